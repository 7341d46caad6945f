using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>
/// Collision queries and trigger detection of one engine on Jitter2's broadphase tree and narrow phase.
/// Colliders whose transform changed are re-synced before each step and before each query, so a query sees
/// objects where they are now. Only a collider that moved, arrived or changed since the last step can begin or end a
/// contact; two colliders at rest keep touching, or not, as they did.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly Engine _engine;
    private readonly DynamicTree _tree;
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _syncQueue = new();
    private readonly List<Collider> _movers = new();
    private const int RestAfterStillSteps = 25;
    // The tree's own reinsertion work per step is a share of its leaves, within these bounds: a few dozen proxies need
    // next to none, thousands of movers need the most to keep ray casts fast.
    private const int LeavesPerOptimizationReinsert = 64;
    private const int MaxOptimizationReinserts = 64;
    // A box query around each changed collider costs about as much as walking this many slots of the tree's pair
    // cache, which has 16k slots however few pairs it holds: a few dozen movers query, a crowd walks the cache.
    private const int PairCacheSlotsPerQuery = 48;
    // Overlapping pairs with a trigger, by pair key (the lower collider id first). The tree forgets pairs of two
    // resting proxies after a while, so a pair missing from its cache walk is tested directly before it counts as over.
    private readonly Dictionary<long, (Collider A, Collider B)> _overlaps = new(1024);
    private readonly HashSet<long> _seenThisStep = new(1024);
    private readonly List<long> _ended = new(64);
    private readonly List<(Collider Self, Collider Other)> _entered = new(256);
    private readonly List<IDynamicTreeProxy> _moverHits = new(256);
    private readonly Action<IDynamicTreeProxy, IDynamicTreeProxy> _pairCallback;
    private int _changedCount;
    private readonly DynamicTree.RayCastFilterPre _rayPreFilter;
    private readonly DynamicTree.RayCastFilterPost _rayCollectAll;
    private readonly DynamicTree.SweepCastFilterPre _sweepPreFilter;
    private readonly List<IDynamicTreeProxy> _queryHits = new(256);
    private int _nextId = 1;

    // State of the query in progress, read by the cached filter delegates.
    private int _queryMask;
    private bool _queryTriggers;
    private Transform? _queryIgnored;
    private RaycastHit[]? _collectInto;
    private int _collectCount;
    private JVector _collectOrigin, _collectDirection;

    internal PhysicsWorld(Engine engine)
    {
        _engine = engine;
        _tree = new DynamicTree(static (a, b) => ((ColliderProxy)a).IsTrigger || ((ColliderProxy)b).IsTrigger)
        {
            // With many movers the tree degrades; a steady optimisation budget keeps ray casts fast (set each step).
            EnableAutomaticOptimization = true,
        };
        _pairCallback = OnCachedPair;
        _rayPreFilter = PassesQueryFilter;
        _sweepPreFilter = PassesQueryFilter;
        _rayCollectAll = CollectRayHit;
    }

    /// <summary>Acceleration applied to non-kinematic rigid bodies that use gravity.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries with <see cref="QueryTriggers.UseGlobal"/> report triggers.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public int ColliderCount => _colliders.Count;

    // --- registration ---

    internal void Register(Collider collider)
    {
        if (collider.Proxy.InTree) return;
        if (collider.Id == 0) collider.Id = _nextId++;
        collider.Proxy.LayerBit = 1 << collider.Owner.Layer;
        collider.Proxy.IsTrigger = collider.IsTrigger;
        collider.SyncShape();
        var box = collider.WorldBox;
        if (!collider.ShapeIsValid || !float.IsFinite(box.Min.X + box.Min.Y + box.Min.Z + box.Max.X + box.Max.Y + box.Max.Z))
        {
            _engine.Log.Error($"{collider}: its size or position is not a finite number; it takes no part in physics until it is re-enabled.", "Physics");
            return;
        }
        try
        {
            _tree.AddProxy(collider.Proxy, false);
        }
        catch (Exception e)
        {
            _engine.Log.Error($"{collider}: the broadphase refused it ({e.Message}); it takes no part in physics.", "Physics");
            return;
        }
        collider.StepCenter = box.Center;
        collider.RegistryIndex = _colliders.Count;
        _colliders.Add(collider);
        collider.Owner.LiveColliderCount++;
        collider.Proxy.InTree = true;
        // A newcomer starts as a mover: the tree prunes pairs of two resting proxies at random steps, which could
        // drop the pair of a collider placed onto a standing one before its overlap is ever reported.
        QueueSync(collider);
    }

    internal void Unregister(Collider collider)
    {
        if (!collider.Proxy.InTree) return;
        RemoveMover(collider);
        _tree.RemoveProxy(collider.Proxy);
        collider.Proxy.InTree = false;
        collider.Owner.LiveColliderCount--;
        int index = collider.RegistryIndex;
        _colliders.SwapRemoveAt(index).RegistryIndex = index;
        collider.RegistryIndex = -1;
    }

    internal void Register(Rigidbody body)
    {
        if (body.RegistryIndex >= 0) return;
        body.RegistryIndex = _bodies.Count;
        _bodies.Add(body);
    }

    internal void Unregister(Rigidbody body)
    {
        int index = body.RegistryIndex;
        if (index < 0) return;
        _bodies.SwapRemoveAt(index).RegistryIndex = index;
        body.RegistryIndex = -1;
    }

    /// <summary>The tree keeps only pairs its filter accepts, so a collider that becomes a trigger goes back in.</summary>
    internal void OnTriggerFlagChanged(Collider collider)
    {
        RemoveMover(collider);
        _tree.RemoveProxy(collider.Proxy);
        collider.SyncShape();
        _tree.AddProxy(collider.Proxy, false);
        QueueSync(collider); // as a newcomer: active until its pairs have been seen
    }

    /// <summary>Called when an object with live colliders moves to another layer.</summary>
    internal void OnLayerChanged(SceneObject owner)
    {
        var components = owner.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { Proxy.InTree: true } collider) collider.Proxy.LayerBit = 1 << owner.Layer;
        }
    }

    internal void QueueSync(Collider collider)
    {
        if (collider.IsQueuedForSync) return;
        collider.IsQueuedForSync = true;
        _syncQueue.Add(collider);
    }

    /// <summary>Called when a transform with live colliders on its object becomes dirty.</summary>
    internal void OnTransformMoved(SceneObject owner)
    {
        var components = owner.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { Proxy.InTree: true } collider) QueueSync(collider);
        }
    }

    /// <summary>
    /// Brings moved colliders' shapes and boxes up to date. A moved collider becomes a mover: an active proxy that
    /// the tree refreshes in its per-step update, fattened along its velocity. For a query between steps the tree
    /// refreshes its movers the same way when any of them has left its node.
    /// </summary>
    internal void SyncPending(bool forStep = false)
    {
        if (_syncQueue.Count == 0) return;
        bool anyLeftItsNode = false;
        for (int i = 0; i < _syncQueue.Count; i++)
        {
            var collider = _syncQueue[i];
            collider.IsQueuedForSync = false;
            if (!collider.Proxy.InTree) continue;
            collider.SyncShape();
            if (!collider.ContactsMayHaveChanged)
            {
                collider.ContactsMayHaveChanged = true;
                _changedCount++;
            }
            if (collider.MoverIndex < 0)
            {
                collider.MoverIndex = _movers.Count;
                collider.StillSteps = 0;
                _movers.Add(collider);
                _tree.ActivateProxy(collider.Proxy);
            }
            // Between steps only nodes the collider has left need reinserting; the step's tree update does the rest.
            if (!forStep && !_tree.Nodes[collider.Proxy.NodePtr].ExpandedBox.Contains(collider.WorldBox)) anyLeftItsNode = true;
        }
        _syncQueue.Clear();
        if (anyLeftItsNode) RefreshMovedNodes();
    }

    // The tree's own update reinserts the movers that left their nodes with room along their velocity, so one moved
    // every frame is reinserted now and then. A single-node update fits the node tightly around the collider, and the
    // next frame's move leaves it again. No reinsertion work for tree quality here: that is the step's.
    private void RefreshMovedNodes()
    {
        _tree.AutomaticOptimizationBudget = 0;
        _tree.Update(false, _engine.Time.FixedDeltaTime);
    }

    /// <summary>Velocities of the movers for the tree's fattening; movers still for a while go back to rest.</summary>
    private void UpdateMovers(float dt)
    {
        float inverse = 1f / dt;
        for (int i = _movers.Count - 1; i >= 0; i--)
        {
            var collider = _movers[i];
            var center = collider.WorldBox.Center;
            var velocity = (center - collider.StepCenter) * inverse;
            collider.StepCenter = center;
            collider.Proxy.Velocity = velocity;
            // One that changed without moving (a new shape or flag) still has its contacts looked at this step.
            if (velocity.LengthSquared() > 1e-8f || collider.ContactsMayHaveChanged)
            {
                collider.StillSteps = 0;
                continue;
            }
            if (++collider.StillSteps < RestAfterStillSteps) continue;
            _tree.DeactivateProxy(collider.Proxy);
            RemoveMover(collider);
        }
    }

    // A collider off the movers' list has no change waiting to be looked at; it gets one again when it is synced.
    private void RemoveMover(Collider collider)
    {
        ForgetChange(collider);
        int index = collider.MoverIndex;
        if (index < 0) return;
        _movers.SwapRemoveAt(index).MoverIndex = index;
        collider.MoverIndex = -1;
        collider.Proxy.Velocity = JVector.Zero;
    }

    // --- the step ---

    /// <summary>One physics step: rigid-body integration, then trigger detection and its callbacks.</summary>

    internal void Step(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            try
            {
                body.Integrate(dt, Gravity);
            }
            catch (Exception e)
            {
                _engine.ReportCallbackFailure(body, "physics integration", e);
            }
        }
        SyncPending(forStep: true);
        UpdateMovers(dt);
        _tree.AutomaticOptimizationBudget = Math.Clamp(_colliders.Count / LeavesPerOptimizationReinsert, 1, MaxOptimizationReinserts);
        _tree.Update(false, dt);
        DetectTriggers();
    }

    private void DetectTriggers()
    {
        _seenThisStep.Clear();
        _entered.Clear();
        bool walkCache = _changedCount * PairCacheSlotsPerQuery >= _tree.HashSetInfo.TotalSize;
        if (walkCache) _tree.EnumerateOverlaps(_pairCallback, false);
        else QueryAroundChangedColliders();
        if (_seenThisStep.Count < _overlaps.Count)
        {
            foreach (var (key, pair) in _overlaps)
            {
                if (_seenThisStep.Contains(key)) continue;
                bool unchanged = !walkCache && !pair.A.ContactsMayHaveChanged && !pair.B.ContactsMayHaveChanged
                    && pair.A.Proxy.InTree && pair.B.Proxy.InTree;
                if (!unchanged && !StillOverlapping(pair.A, pair.B)) _ended.Add(key);
            }
            foreach (long key in _ended) _overlaps.Remove(key);
            _ended.Clear();
        }
        ClearChanges();
        // The movers' order depends on what moved when; contacts begin in the order of the colliders' ids instead.
        SortEnteredByIds();
        // Callbacks run after the search: they may move, hide or destroy colliders.
        for (int i = 0; i < _entered.Count; i++)
        {
            var (a, b) = _entered[i];
            _engine.DispatchTriggerEntered(a, b);
            _engine.DispatchTriggerEntered(b, a);
        }
        _entered.Clear();
    }

    // Every changed collider is a mover (see UpdateMovers). A pair of two changed ones is looked at once, from the one
    // earlier in the list.
    private void QueryAroundChangedColliders()
    {
        for (int i = 0; i < _movers.Count; i++)
        {
            var mover = _movers[i];
            if (!mover.ContactsMayHaveChanged) continue;
            _moverHits.Clear();
            _tree.Query(_moverHits, mover.WorldBox);
            for (int h = 0; h < _moverHits.Count; h++)
            {
                var other = ((ColliderProxy)_moverHits[h]).Collider;
                if (other.ContactsMayHaveChanged && other.MoverIndex < i) continue;
                ConsiderPair(mover, other);
            }
        }
        _moverHits.Clear();
    }

    private void ClearChanges()
    {
        if (_changedCount == 0) return;
        for (int i = 0; i < _movers.Count; i++) _movers[i].ContactsMayHaveChanged = false;
        _changedCount = 0;
    }

    private void ForgetChange(Collider collider)
    {
        if (!collider.ContactsMayHaveChanged) return;
        collider.ContactsMayHaveChanged = false;
        _changedCount--;
    }

    private static bool StillOverlapping(Collider a, Collider b) =>
        a.Proxy.InTree && b.Proxy.InTree && (a.IsTrigger || b.IsTrigger)
        && !JBoundingBox.Disjoint(a.WorldBox, b.WorldBox) && a.Overlaps(b);

    private void OnCachedPair(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        ConsiderPair(((ColliderProxy)a).Collider, ((ColliderProxy)b).Collider);

    private void ConsiderPair(Collider first, Collider second)
    {
        if (!first.IsTrigger && !second.IsTrigger) return;
        if (ReferenceEquals(first.Owner, second.Owner)) return;
        if (JBoundingBox.Disjoint(first.WorldBox, second.WorldBox)) return;
        var (a, b) = first.Id < second.Id ? (first, second) : (second, first);
        if (!a.Overlaps(b)) return;
        long key = PairKey(a, b);
        if (!_overlaps.ContainsKey(key) && SharesRigidbody(a, b)) return;
        _seenThisStep.Add(key);
        if (_overlaps.TryAdd(key, (a, b))) _entered.Add((a, b));
    }

    private static long PairKey(Collider a, Collider b) => ((long)a.Id << 32) | (uint)b.Id;

    // Usually a handful of entries a step; an insertion sort makes no garbage (a comparer-based sort makes a delegate,
    // which only a crowd arriving at once is worth).
    private void SortEnteredByIds()
    {
        if (_entered.Count > 32)
        {
            _entered.Sort(static (x, y) => PairKey(x.Self, x.Other).CompareTo(PairKey(y.Self, y.Other)));
            return;
        }
        for (int i = 1; i < _entered.Count; i++)
        {
            var entry = _entered[i];
            long key = PairKey(entry.Self, entry.Other);
            int j = i - 1;
            while (j >= 0 && PairKey(_entered[j].Self, _entered[j].Other) > key)
            {
                _entered[j + 1] = _entered[j];
                j--;
            }
            _entered[j + 1] = entry;
        }
    }

    // Colliders under one rigid body are parts of one thing and never trigger each other.
    private static bool SharesRigidbody(Collider a, Collider b)
    {
        var body = a.AttachedRigidbody;
        return body is not null && ReferenceEquals(body, b.AttachedRigidbody);
    }

    // --- query filters ---

    private void BeginQuery(int layerMask, QueryTriggers triggers, Transform? ignoredHierarchy = null)
    {
        SyncPending();
        _queryMask = layerMask;
        _queryIgnored = ignoredHierarchy;
        _queryTriggers = triggers == QueryTriggers.Collide || (triggers == QueryTriggers.UseGlobal && QueriesHitTriggers);
    }

    private bool PassesQueryFilter(IDynamicTreeProxy proxy)
    {
        var candidate = (ColliderProxy)proxy;
        return (_queryMask & candidate.LayerBit) != 0 && (_queryTriggers || !candidate.IsTrigger)
            && (_queryIgnored is null || !candidate.Collider.Transform.IsChildOf(_queryIgnored));
    }

    private bool CollectRayHit(DynamicTree.RayCastResult result)
    {
        var results = _collectInto!;
        var collider = ((ColliderProxy)result.Entity!).Collider;
        var hit = new RaycastHit((_collectOrigin + _collectDirection * result.Lambda).ToNumerics(), result.Normal.ToNumerics(), result.Lambda, collider);
        if (_collectCount < results.Length)
        {
            results[_collectCount++] = hit;
        }
        else
        {
            // Full: keep the nearest, replacing the farthest kept hit.
            int farthest = 0;
            for (int i = 1; i < results.Length; i++) if (results[i].Distance > results[farthest].Distance) farthest = i;
            if (results.Length > 0 && results[farthest].Distance > hit.Distance) results[farthest] = hit;
        }
        return false; // keep walking: every hit is wanted
    }
}

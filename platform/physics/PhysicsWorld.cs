using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>
/// The colliders and rigid bodies of one engine: their registry, the physics step and the queries, on Jitter2's
/// narrow phase. Small colliders are listed in a uniform grid (<see cref="ColliderGrid"/>), where a search costs the
/// same in a world of a thousand colliders as in one of a hundred thousand; colliders too big for it (ground meshes,
/// wide zones) sit in Jitter's broadphase tree, and every query asks both. Colliders whose transform changed are
/// re-synced before each step and before each query, so a query sees objects where they are now. Only a collider that
/// moved, arrived or changed since the last step can begin or end a contact (<see cref="TriggerOverlaps"/> keeps
/// those); two colliders at rest keep touching, or not, as they did.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Edge of the grid's cells in world units: about the size of the common small collider, so that one
    /// sits in one to eight cells and a cell holds a handful.</summary>
    public const float GridCellSize = 4f;

    // A collider that moves is listed with room for this many steps of its recent motion ahead, and a little all round,
    // so that it is listed anew (and looks for its neighbours) only every few steps; a wide box would give it more
    // neighbours to test each step.
    private const int ListedStepsAhead = 8;
    private const float ListedMargin = GridCellSize / 64f;
    private const float MostListedTravel = GridCellSize / 2f;

    private readonly Engine _engine;
    private readonly ColliderGrid _grid = new(GridCellSize);
    private readonly DynamicTree _tree;
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _syncQueue = new();
    private readonly List<Collider> _changed = new();
    private readonly List<Collider> _treeMovers = new();
    private const int RestAfterStillSteps = 25;
    // The tree's own reinsertion work per step is a share of its leaves, within these bounds.
    private const int LeavesPerOptimizationReinsert = 64;
    private const int MaxOptimizationReinserts = 64;
    private readonly TriggerOverlaps _triggers;
    private readonly QueryFilter _filter = new();
    private readonly RayHitCollector _rayHits = new();
    private readonly List<IDynamicTreeProxy> _treeHits = new(64);
    private readonly List<Collider> _candidates = new(256);
    private int _nextId = 1;
    private int _treeCount;
    private int _stepCount;

    internal PhysicsWorld(Engine engine)
    {
        _engine = engine;
        // Trigger pairs are found around changed colliders (TriggerOverlaps), so the tree keeps no pair cache.
        _tree = new DynamicTree(static (_, _) => false) { EnableAutomaticOptimization = true };
        _triggers = new TriggerOverlaps(engine, _grid, _tree, () => _treeCount);
    }

    /// <summary>Acceleration applied to non-kinematic rigid bodies that use gravity.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries with <see cref="QueryTriggers.UseGlobal"/> report triggers.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public int ColliderCount => _colliders.Count;

    /// <summary>Pairs with a trigger that touched at the last step.</summary>
    internal int TriggerPairCount => _triggers.Count;

    internal ColliderGrid Grid => _grid;

    // --- registration ---

    internal void Register(Collider collider)
    {
        if (collider.IsInWorld) return;
        if (collider.Id == 0) collider.Id = _nextId++;
        collider.LayerBit = 1 << collider.Owner.Layer;
        collider.SyncShape();
        var box = collider.WorldBox;
        if (!collider.ShapeIsValid || !float.IsFinite(box.Min.X + box.Min.Y + box.Min.Z + box.Max.X + box.Max.Y + box.Max.Z))
        {
            _engine.Log.Error($"{collider}: its size or position is not a finite number; it takes no part in physics until it is re-enabled.", "Physics");
            return;
        }
        if (!_grid.TryAdd(collider, box, exact: true) && !TryAddToTree(collider)) return;
        collider.StepCenter = box.Center;
        collider.ListedCenter = box.Center;
        collider.ListedStep = _stepCount;
        collider.RegistryIndex = _colliders.Count;
        _colliders.Add(collider);
        _triggers.MakeRoom(_colliders.Count);
        (collider.Owner.LiveColliders ??= new List<Collider>(1)).Add(collider);
        collider.IsInWorld = true;
        if (collider.InGrid) _triggers.RefreshNear(collider);
        // A newcomer is looked at in the next step like any collider that moved.
        QueueSync(collider);
    }

    internal void Unregister(Collider collider)
    {
        if (!collider.IsInWorld) return;
        if (collider.InGrid) _grid.Remove(collider);
        else RemoveFromTree(collider);
        _triggers.Forget(collider);
        collider.IsInWorld = false;
        collider.Owner.LiveColliders!.Remove(collider);
        int index = collider.RegistryIndex;
        _colliders.SwapRemoveAt(index).RegistryIndex = index;
        collider.RegistryIndex = -1;
    }

    private bool TryAddToTree(Collider collider)
    {
        try
        {
            _tree.AddProxy(collider.Proxy, false);
        }
        catch (Exception e)
        {
            _engine.Log.Error($"{collider}: the broadphase refused it ({e.Message}); it takes no part in physics.", "Physics");
            return false;
        }
        collider.Proxy.InTree = true;
        _treeCount++;
        return true;
    }

    private void RemoveFromTree(Collider collider)
    {
        if (!collider.Proxy.InTree) return;
        RemoveTreeMover(collider);
        _tree.RemoveProxy(collider.Proxy);
        collider.Proxy.InTree = false;
        _treeCount--;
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

    /// <summary>A collider that becomes a trigger (or stops being one) has its contacts looked at again.</summary>
    internal void OnTriggerFlagChanged(Collider collider) => QueueSync(collider);

    /// <summary>Called when an object with live colliders moves to another layer.</summary>
    internal void OnLayerChanged(SceneObject owner)
    {
        var colliders = owner.LiveColliders;
        if (colliders is null) return;
        for (int i = 0; i < colliders.Count; i++)
        {
            colliders[i].LayerBit = 1 << owner.Layer;
            QueueSync(colliders[i]); // the grid keeps a copy of the layer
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
        var colliders = owner.LiveColliders;
        if (colliders is null) return;
        for (int i = 0; i < colliders.Count; i++) QueueSync(colliders[i]);
    }

    /// <summary>
    /// Brings moved colliders' shapes, boxes and grid cells up to date and marks them changed for the next step. A
    /// collider that outgrows the grid moves to the tree, and one that shrinks back to it; one that moves in the tree
    /// becomes an active proxy there, refreshed by the tree's per-step update and fattened along its velocity. For a
    /// query between steps the tree refreshes its movers the same way when any of them has left its node.
    /// </summary>
    internal void SyncPending(bool forStep = false)
    {
        if (_syncQueue.Count == 0) return;
        bool anyLeftItsNode = false;
        for (int i = 0; i < _syncQueue.Count; i++)
        {
            // A crowd's colliders and transforms lie all over the heap: ask for those a few places on while this one syncs.
            if (i + 8 < _syncQueue.Count) CacheHint.Prefetch(_syncQueue[i + 8]);
            if (i + 4 < _syncQueue.Count) CacheHint.Prefetch(_syncQueue[i + 4].Transform);
            var collider = _syncQueue[i];
            collider.IsQueuedForSync = false;
            if (!collider.IsInWorld) continue;
            collider.SyncShape();
            MarkChanged(collider);
            if (collider.InGrid)
            {
                if (ColliderGrid.IsListingCurrent(collider)) continue;
                if (_grid.TryRelist(collider, ListedBox(collider)))
                {
                    _triggers.RefreshNear(collider);
                    continue;
                }
                _triggers.DropNear(collider);
                if (!TryAddToTree(collider))
                {
                    Unregister(collider);
                    continue;
                }
            }
            else if (_grid.TryAdd(collider, ListedBox(collider), exact: false))
            {
                RemoveFromTree(collider);
                _triggers.RefreshNear(collider);
                continue;
            }
            if (collider.MoverIndex < 0)
            {
                collider.MoverIndex = _treeMovers.Count;
                collider.StillSteps = 0;
                _treeMovers.Add(collider);
                _tree.ActivateProxy(collider.Proxy);
            }
            // Between steps only nodes the collider has left need reinserting; the step's tree update does the rest.
            if (!forStep && !_tree.Nodes[collider.Proxy.NodePtr].ExpandedBox.Contains(collider.WorldBox)) anyLeftItsNode = true;
        }
        _syncQueue.Clear();
        if (anyLeftItsNode) RefreshMovedNodes();
    }

    // The collider's box, the same box moved on by its travel per step since it was last listed times the steps ahead
    // (at most half a cell along each axis: one that leapt is not listed across the world), and a margin.
    private JBoundingBox ListedBox(Collider collider)
    {
        var box = collider.WorldBox;
        var center = box.Center;
        int steps = Math.Max(1, _stepCount - collider.ListedStep);
        var travel = (center - collider.ListedCenter) * ((float)ListedStepsAhead / steps);
        travel = JVector.Max(JVector.Min(travel, new JVector(MostListedTravel)), new JVector(-MostListedTravel));
        collider.ListedCenter = center;
        collider.ListedStep = _stepCount;
        var ahead = new JBoundingBox(box.Min + travel, box.Max + travel);
        var margin = new JVector(ListedMargin);
        return new JBoundingBox(JVector.Min(box.Min, ahead.Min) - margin, JVector.Max(box.Max, ahead.Max) + margin);
    }

    private void MarkChanged(Collider collider)
    {
        if (collider.ChangedIndex >= 0) return;
        collider.ChangedIndex = _changed.Count;
        _changed.Add(collider);
    }

    // The tree's own update reinserts the movers that left their nodes with room along their velocity, so one moved
    // every frame is reinserted now and then. A single-node update fits the node tightly around the collider, and the
    // next frame's move leaves it again. No reinsertion work for tree quality here: that is the step's.
    private void RefreshMovedNodes()
    {
        _tree.AutomaticOptimizationBudget = 0;
        _tree.Update(false, _engine.Time.FixedDeltaTime);
    }

    /// <summary>Velocities of the tree's movers for its fattening; movers still for a while go back to rest.</summary>
    private void UpdateTreeMovers(float dt)
    {
        float inverse = 1f / dt;
        for (int i = _treeMovers.Count - 1; i >= 0; i--)
        {
            var collider = _treeMovers[i];
            var center = collider.WorldBox.Center;
            var velocity = (center - collider.StepCenter) * inverse;
            collider.StepCenter = center;
            collider.Proxy.Velocity = velocity;
            if (velocity.LengthSquared() > 1e-8f || collider.ChangedIndex >= 0)
            {
                collider.StillSteps = 0;
                continue;
            }
            if (++collider.StillSteps < RestAfterStillSteps) continue;
            _tree.DeactivateProxy(collider.Proxy);
            RemoveTreeMover(collider);
        }
    }

    private void RemoveTreeMover(Collider collider)
    {
        int index = collider.MoverIndex;
        if (index < 0) return;
        _treeMovers.SwapRemoveAt(index).MoverIndex = index;
        collider.MoverIndex = -1;
        collider.Proxy.Velocity = JVector.Zero;
    }

    // --- the step ---

    /// <summary>One physics step: rigid-body integration, then trigger detection and its callbacks.</summary>
    internal void Step(float dt)
    {
        _stepCount++;
        var step = (Dt: dt, Gravity);
        for (int i = 0; i < _bodies.Count; i++)
            _engine.CallGuarded(_bodies[i], nameof(Rigidbody.Integrate), step, static (body, step) => ((Rigidbody)body).Integrate(step.Dt, step.Gravity));
        SyncPending(forStep: true);
        if (_treeMovers.Count > 0)
        {
            UpdateTreeMovers(dt);
            _tree.AutomaticOptimizationBudget = Math.Clamp(_treeCount / LeavesPerOptimizationReinsert, 1, MaxOptimizationReinserts);
            _tree.Update(false, dt);
        }
        _triggers.Step(_changed);
        for (int i = 0; i < _changed.Count; i++) _changed[i].ChangedIndex = -1;
        _changed.Clear();
        // Callbacks run after the search: they may move, hide or destroy colliders.
        _triggers.DispatchEntered();
    }

    // --- query helpers ---

    private QueryFilter.Settings BeginQuery(int layerMask, QueryTriggers triggers, Transform? ignoredHierarchy = null)
    {
        SyncPending();
        return new QueryFilter.Settings(layerMask,
            triggers == QueryTriggers.Collide || (triggers == QueryTriggers.UseGlobal && QueriesHitTriggers), ignoredHierarchy);
    }

    /// <summary>Every collider passing the filter whose box overlaps <paramref name="box"/>, from the grid and the tree,
    /// each once.</summary>
    private void CollectCandidates(in JBoundingBox box, in QueryFilter.Settings settings, List<Collider> into)
    {
        int first = into.Count;
        _grid.CollectOverlapping(box, settings.Grid, into);
        // The grid compares listed boxes, which may be a little larger than the colliders.
        for (int i = into.Count - 1; i >= first; i--)
        {
            var collider = into[i];
            if (JBoundingBox.Disjoint(collider.WorldBox, box) || !settings.OutsideIgnored(collider)) into.SwapRemoveAt(i);
        }
        if (_treeCount == 0) return;
        _treeHits.Clear();
        _tree.Query(_treeHits, box);
        for (int i = 0; i < _treeHits.Count; i++)
        {
            var collider = ((ColliderProxy)_treeHits[i]).Collider;
            if (settings.Passes(collider) && !JBoundingBox.Disjoint(collider.WorldBox, box)) into.Add(collider);
        }
        _treeHits.Clear();
    }
}

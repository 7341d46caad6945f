using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>
/// The colliders and rigid bodies of one engine on Jitter2's broadphase tree and narrow phase: their registry, the
/// physics step and the queries. Colliders whose transform changed are re-synced before each step and before each
/// query, so a query sees objects where they are now. Only a collider that moved, arrived or changed since the last
/// step can begin or end a contact (<see cref="TriggerOverlaps"/> keeps those); two colliders at rest keep touching,
/// or not, as they did.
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
    private readonly TriggerOverlaps _triggers;
    private readonly QueryFilter _filter = new();
    private readonly RayHitCollector _rayHits = new();
    // Colliders whose contacts may have changed since the last step (each is a mover).
    private int _changedCount;
    private readonly List<IDynamicTreeProxy> _queryHits = new(256);
    private int _nextId = 1;

    internal PhysicsWorld(Engine engine)
    {
        _engine = engine;
        _tree = new DynamicTree(static (a, b) => ((ColliderProxy)a).IsTrigger || ((ColliderProxy)b).IsTrigger)
        {
            // With many movers the tree degrades; a steady optimisation budget keeps ray casts fast (set each step).
            EnableAutomaticOptimization = true,
        };
        _triggers = new TriggerOverlaps(engine, _tree);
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
    internal static void OnLayerChanged(SceneObject owner)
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
        var step = (Dt: dt, Gravity);
        for (int i = 0; i < _bodies.Count; i++)
            _engine.CallGuarded(_bodies[i], nameof(Rigidbody.Integrate), step, static (body, step) => ((Rigidbody)body).Integrate(step.Dt, step.Gravity));
        SyncPending(forStep: true);
        UpdateMovers(dt);
        _tree.AutomaticOptimizationBudget = Math.Clamp(_colliders.Count / LeavesPerOptimizationReinsert, 1, MaxOptimizationReinserts);
        _tree.Update(false, dt);
        _triggers.Step(_movers, _changedCount);
        ClearChanges();
        _triggers.DispatchEntered();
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

    // --- queries ---

    private QueryFilter.Scope BeginQuery(int layerMask, QueryTriggers triggers, Transform? ignoredHierarchy = null)
    {
        SyncPending();
        return _filter.Begin(layerMask, triggers == QueryTriggers.Collide || (triggers == QueryTriggers.UseGlobal && QueriesHitTriggers),
            ignoredHierarchy);
    }
}

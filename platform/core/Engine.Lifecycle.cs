/*
 * Moves components through creation, going live, going dormant and destruction, and keeps the
 * callback lists in step with that state. AttachComponent creates a component at once, EndBuild
 * does so when the outermost build closes, and ApplyActivity when its object is first shown.
 * GoLive queues a component for its first-frame call, after which RunFirstFrameCalls enters it in
 * the lists the frame loop walks; GoDormant takes it out. Destroy requests gather until
 * ProcessDestroys. Callbacks may re-enter these methods, so IsCreated, IsLive and IsStarted are
 * set before the calls they cover and state is checked again afterwards.
 */
namespace Platform;

// Creation, activity and destruction of objects and components.
public sealed partial class Engine
{
    /// <summary>
    /// Indexed by the number of the CallbackKind, which is also the bit position in
    /// ComponentTypeInfo.Listed.
    /// </summary>
    private readonly CallbackList[] _lists = new CallbackList[Callbacks.Count];
    private List<Component> _startQueue = new();
    private List<Component> _startQueueInProgress = new();
    private readonly List<Component> _deferredCreation = new();
    private readonly List<SceneObject> _pendingObjectDestroys = new();
    private readonly List<Component> _pendingComponentDestroys = new();
    private int _buildDepth;

    /// <summary>Components that have their first-frame call still ahead of them.</summary>
    internal int PendingStartCount => _startQueue.Count;

    /// <summary>While a scene build or template copy runs, creation callbacks wait until the outermost ends.</summary>
    internal void BeginBuild() => _buildDepth++;

    internal void EndBuild()
    {
        // Builds nest: with a depth of 2 the inner end leaves 1 and returns, and the outer one
        // reaches 0 and runs the callbacks.
        if (--_buildDepth > 0) return;
        // Components added by these callbacks are outside the build and are created at once.
        var deferred = _deferredCreation.ToArray();
        // Copied and cleared before any callback, because an OnCreated may open a build of its own
        // that fills this list again.
        _deferredCreation.Clear();
        foreach (var component in deferred)
        {
            // Until this is cleared, ApplyActivity passes the component over, so an earlier
            // callback that shows its object cannot create it ahead of its turn. If the object is
            // hidden now, the cleared flag lets a later showing create it.
            component.IsDeferred = false;
            if (!component.IsDestroyed && !component.IsCreated && component.Owner.ActiveInHierarchy) Awaken(component);
        }
    }

    internal void AttachComponent(SceneObject owner, Component component, Action<Component>? configure)
    {
        if (owner.IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{owner.Name}'.");
        component.Attach(owner, TypeInfoOf(component.GetType()));
        owner.AddComponentToList(component);
        try
        {
            // Runs before OnCreated, so that callback already sees the configured values.
            configure?.Invoke(component);
        }
        catch
        {
            // A component whose set-up failed is not left half-made on the object.
            owner.RemoveComponentFromList(component);
            component.IsDestroyed = true;
            throw;
        }
        if (_buildDepth > 0)
        {
            component.IsDeferred = true;
            _deferredCreation.Add(component);
        }
        else if (owner.ActiveInHierarchy && !component.IsDestroyed)
        {
            Awaken(component);
        }
    }

    private void Awaken(Component component)
    {
        // Set before the call, so that hiding and showing the object from inside OnCreated does
        // not run OnCreated a second time.
        component.IsCreated = true;
        CallGuarded(component, nameof(Component.OnCreated), static c => c.OnCreated());
        // OnCreated may have disabled or destroyed the component or hidden its object. One that
        // threw still goes live, since the guard's result is not used.
        if (component.Enabled && !component.IsDestroyed && component.Owner.ActiveInHierarchy) GoLive(component);
    }

    internal void GoLive(Component component)
    {
        if (component.IsLive || component.IsDestroyed) return;
        component.IsLive = true;
        CallGuarded(component, nameof(Component.OnLiveInternal), static c => c.OnLiveInternal());
        CallGuarded(component, nameof(Component.OnEnabled), static c => c.OnEnabled());
        // OnEnabled may have disabled the component again; GoDormant has then run already, and
        // listing it here would leave a dormant component receiving callbacks.
        if (!component.IsLive) return;
        if (!component.IsStarted)
        {
            // Going dormant does not take a component off the queue, so one that is hidden and
            // shown again before the next step keeps its single entry.
            if (!component.IsStartQueued)
            {
                component.IsStartQueued = true;
                _startQueue.Add(component);
            }
        }
        else
        {
            AddToLists(component);
        }
    }

    internal void GoDormant(Component component, bool hiding)
    {
        // Comes before the IsLive check, so hiding stops the scheduled work of a component that is
        // already dormant too.
        if (hiding) Scheduler.StopAll(component);
        if (!component.IsLive) return;
        component.IsLive = false;
        // Delisted before OnDisabled runs, so a pass in progress finds a hole in its place and
        // does not call it again.
        RemoveFromLists(component);
        CallGuarded(component, nameof(Component.OnDisabled), static c => c.OnDisabled());
        CallGuarded(component, nameof(Component.OnDormantInternal), static c => c.OnDormantInternal());
    }

    private void AddToLists(Component component)
    {
        // For a type overriding OnFrame (bit 0) and OnPhysicsStep (bit 2) Listed is 5: the loop
        // adds to lists 0 and 2, then stops as no bits remain.
        int listed = component.TypeInfo.Listed;
        for (int kind = 0; listed != 0; kind++, listed >>= 1)
        {
            if ((listed & 1) != 0) _lists[kind].Add(component);
        }
    }

    private void RemoveFromLists(Component component)
    {
        int listed = component.TypeInfo.Listed;
        for (int kind = 0; listed != 0; kind++, listed >>= 1)
        {
            if ((listed & 1) != 0) _lists[kind].Remove(component);
        }
    }

    /// <summary>First-frame calls of the components that went live since the last frame step.</summary>
    private void RunFirstFrameCalls()
    {
        if (_startQueue.Count == 0) return;
        (_startQueue, _startQueueInProgress) = (_startQueueInProgress, _startQueue);
        // Components that go live during these calls land in the other queue, which keeps this
        // walk valid and leaves them for the next step.
        foreach (var component in _startQueueInProgress)
        {
            component.IsStartQueued = false;
            // One that is dormant now is dropped without being started; with its queued flag
            // cleared, its next GoLive queues it afresh.
            if (component.IsDestroyed || !component.IsLive || component.IsStarted) continue;
            component.IsStarted = true;
            CallGuarded(component, nameof(Component.OnBeforeFirstFrame), static c => c.OnBeforeFirstFrame());
            // Listed only now, so no per-frame callback can precede OnBeforeFirstFrame. A repeated
            // add is harmless, as CallbackList ignores a component it already holds.
            if (component.IsLive && !component.IsDestroyed) AddToLists(component);
        }
        _startQueueInProgress.Clear();
    }

    // Lists for the objects an activity change reaches, reused: showing and hiding happen every few frames in a run,
    // and a component's OnEnabled or OnDisabled may show or hide others while a list is being walked, so each
    // change in progress takes its own.
    private readonly Stack<List<SceneObject>> _activityLists = new();

    internal void ApplyActivity(SceneObject root, bool active)
    {
        var changed = _activityLists.TryPop(out var reused) ? reused : new List<SceneObject>();
        try
        {
            // The flags of the whole subtree are settled before the first callback, so callbacks
            // see a consistent hierarchy.
            CollectActivityChange(root, active, changed);
            ApplyActivity(changed, active);
        }
        finally
        {
            changed.Clear();
            _activityLists.Push(changed);
        }
    }

    private void ApplyActivity(List<SceneObject> changed, bool active)
    {
        foreach (var o in changed)
        {
            // An earlier callback may have switched this object back; that nested change has
            // already dealt with its components.
            if (o.IsDestroyed || o.ActiveInHierarchy != active) continue;
            var components = o.Components;
            // Components added by the callbacks are handled by AttachComponent, so the walk stops
            // at the starting count, or sooner if the list shrinks.
            int count = components.Count;
            for (int i = 0; i < count && i < components.Count; i++)
            {
                var component = components[i];
                if (component.IsDestroyed) continue;
                if (!o.ActiveInHierarchy && active) break;
                if (active)
                {
                    if (!component.IsCreated)
                    {
                        if (!component.IsDeferred) Awaken(component);
                    }
                    else if (component.Enabled)
                    {
                        GoLive(component);
                    }
                }
                else
                {
                    GoDormant(component, hiding: true);
                }
            }
        }
    }

    // Walks down while the stored flag differs from the computed one; a child hidden by itself keeps its
    // subtree out of the change.
    private static void CollectActivityChange(SceneObject o, bool active, List<SceneObject> changed)
    {
        var parent = o.Transform.Parent;
        bool now = o.ActiveSelf && (parent is null || parent.Owner.ActiveInHierarchy);
        if (now == o.ActiveInHierarchy) return;
        // Must precede the children, whose own state is computed from this flag.
        o.SetActiveInHierarchyFlag(now);
        changed.Add(o);
        foreach (var child in o.Transform.Children) CollectActivityChange(child.Owner, active, changed);
    }

    internal void RequestDestroy(SceneObject target)
    {
        if (target.IsDestroyed || target.IsDestroyPending) return;
        // The object stays usable until the end of the frame; the flag keeps a second request from
        // queuing it twice.
        target.IsDestroyPending = true;
        _pendingObjectDestroys.Add(target);
    }

    internal void RequestDestroy(Component target)
    {
        if (target.IsDestroyed || target.IsDestroyPending) return;
        target.IsDestroyPending = true;
        _pendingComponentDestroys.Add(target);
    }

    private void ProcessDestroys()
    {
        // OnDestroyed may ask for more destruction; those run in this same pass.
        for (int i = 0; i < _pendingComponentDestroys.Count; i++) DestroyNow(_pendingComponentDestroys[i]);
        _pendingComponentDestroys.Clear();
        for (int i = 0; i < _pendingObjectDestroys.Count; i++) DestroyNow(_pendingObjectDestroys[i]);
        _pendingObjectDestroys.Clear();
        // Destroying objects may have queued components after the first loop emptied this list.
        for (int i = 0; i < _pendingComponentDestroys.Count; i++) DestroyNow(_pendingComponentDestroys[i]);
        _pendingComponentDestroys.Clear();
    }

    internal void DestroyNow(Component component)
    {
        if (component.IsDestroyed) return;
        GoDormant(component, hiding: true);
        // A component whose object was never shown had no OnCreated, so it gets no OnDestroyed
        // either.
        if (component.IsCreated) CallGuarded(component, nameof(Component.OnDestroyed), static c => c.OnDestroyed());
        component.IsDestroyed = true;
        component.Owner.RemoveComponentFromList(component);
    }

    /// <summary>Destroys the object and its tree now, with OnDisabled and OnDestroyed calls.</summary>
    internal void DestroyNow(SceneObject target)
    {
        if (target.IsDestroyed) return;
        var tree = new List<SceneObject>();
        CollectTree(target, tree);
        // Separate walks, so the whole tree is dormant before the first OnDestroyed. Each takes a
        // copy of the components because callbacks may change the list.
        foreach (var o in tree)
        {
            foreach (var component in o.Components.ToArray()) GoDormant(component, hiding: true);
        }
        foreach (var o in tree)
        {
            foreach (var component in o.Components.ToArray())
            {
                if (component.IsDestroyed || !component.IsCreated) continue;
                CallGuarded(component, nameof(Component.OnDestroyed), static c => c.OnDestroyed());
            }
        }
        var parent = target.Transform.Parent;
        if (parent is null) target.Scene.RemoveRoot(target);
        else parent.Children.Remove(target.Transform);
        // Marked after the callbacks, so OnDestroyed can still use the other objects and
        // components of the tree.
        foreach (var o in tree)
        {
            foreach (var component in o.Components) component.IsDestroyed = true;
            o.IsDestroyed = true;
            o.Transform.IsDestroyed = true;
            o.Scene.Unregister(o);
        }
    }

    private static void CollectTree(SceneObject o, List<SceneObject> tree)
    {
        tree.Add(o);
        foreach (var child in o.Transform.Children) CollectTree(child.Owner, tree);
    }
}

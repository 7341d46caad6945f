namespace Platform;

/// <summary>
/// A named object in a scene with a transform and components. Create it with <see cref="Scene.CreateObject(string, Transform?)"/>.
/// </summary>
public sealed class SceneObject : EngineObject
{
    public const string DefaultTag = "Untagged";

    private readonly List<Component> _components = new();
    private string _tag = DefaultTag;
    private int _layer;
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public Transform Transform { get; }
    public Scene Scene { get; private set; }
    public Engine Engine => Scene.Engine;

    internal int SceneIndex = -1;
    internal bool IsDestroyPending;
    internal bool IsKeptAcrossLoads;

    /// <summary>Colliders of this object now in the physics tree; a moved transform re-syncs them.</summary>
    // Its colliders registered with the physics world, for the transform's moves and layer changes to reach them
    // without visiting every component; made on the first registration and kept.
    internal List<Physics.Collider>? LiveColliders;
    internal int LiveColliderCount => LiveColliders?.Count ?? 0;
    internal IReadOnlyList<Component> Components => _components;

    public string Tag
    {
        get => _tag;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (_tag == value) return;
            Scene.Retag(this, _tag, value);
            _tag = value;
        }
    }

    /// <summary>Layer index 0..31 (see <see cref="LayerRegistry"/>).</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0..31.");
            _layer = value;
            if (LiveColliderCount > 0) Engine.Physics.OnLayerChanged(this);
        }
    }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    public bool CompareTag(string tag) => _tag == tag;

    /// <summary>
    /// Shows or hides the object and everything below it. Showing runs OnCreated for components that never had
    /// it, then OnEnabled; hiding runs OnDisabled and ends the components' routines for good.
    /// </summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        bool was = _activeInHierarchy;
        _activeSelf = active;
        OnHierarchyActivityMayHaveChanged(was);
    }

    internal void OnHierarchyActivityMayHaveChanged(bool wasActive)
    {
        var parent = Transform.Parent;
        bool now = _activeSelf && (parent is null || parent.Owner._activeInHierarchy);
        if (now == wasActive) return;
        Engine.ApplyActivity(this, now);
    }

    internal void SetActiveInHierarchyFlag(bool value) => _activeInHierarchy = value;

    // --- components ---

    /// <summary>
    /// Adds a component. <paramref name="configure"/> runs first, then (on an active object, outside a scene
    /// build or template copy) OnCreated and OnEnabled at once; OnBeforeFirstFrame follows at the next frame step.
    /// </summary>
    public T AddComponent<T>(Action<T>? configure = null) where T : Component, new()
    {
        var component = new T();
        Engine.AttachComponent(this, component, configure is null ? null : c => configure((T)c));
        return component;
    }

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.Name}' is not a concrete Component type.", nameof(type));
        var component = (Component)(Activator.CreateInstance(type)
            ?? throw new ArgumentException($"'{type.Name}' has no parameterless constructor.", nameof(type)));
        Engine.AttachComponent(this, component, null);
        return component;
    }

    internal void AddComponentToList(Component component) => _components.Add(component);
    internal void RemoveComponentFromList(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (!c.IsDestroyed && c is T match) return match;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (!c.IsDestroyed && type.IsInstanceOfType(c)) return c;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var found = GetComponent<T>();
        component = found!;
        return found is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        AppendComponents(results);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        AppendComponents(list);
        return list.ToArray();
    }

    private void AppendComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (!c.IsDestroyed && c is T match) results.Add(match);
        }
    }

    /// <summary>On this object or below it, depth first; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.Owner.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    internal void GetComponentsInChildrenAppend<T>(List<T> results, bool includeInactive) where T : class =>
        CollectInChildren(results, includeInactive);

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        AppendComponents(results);
        foreach (var child in Transform.Children) child.Owner.CollectInChildren(results, includeInactive);
    }

    /// <summary>On this object or above it, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.Owner._activeInHierarchy) continue;
            var found = t.Owner.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInParent(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInParent<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.Owner._activeInHierarchy) continue;
            t.Owner.AppendComponents(results);
        }
    }

    // --- messages ---

    /// <summary>
    /// Calls the method named <paramref name="methodName"/> (no parameter or one, any visibility) on every
    /// component of this object that has one, disabled components included; a hidden object receives nothing.
    /// A throwing receiver is logged and the others still run. With <paramref name="requireReceiver"/>, finding
    /// none is an Error line.
    /// </summary>
    public void SendMessage(string methodName, object? argument = null, bool requireReceiver = false)
    {
        if (!Engine.DeliverMessage(this, methodName, argument) && requireReceiver)
            Engine.Log.Error($"SendMessage '{methodName}' on '{Name}' has no receiver.", "Engine");
    }

    /// <summary>Like <see cref="SendMessage"/> for this object and every active object below it.</summary>
    public void BroadcastMessage(string methodName, object? argument = null, bool requireReceiver = false)
    {
        if (!Broadcast(methodName, argument) && requireReceiver)
            Engine.Log.Error($"BroadcastMessage '{methodName}' on '{Name}' has no receiver.", "Engine");
    }

    /// <summary>Like <see cref="SendMessage"/> for this object and every object above it.</summary>
    public void SendMessageUpwards(string methodName, object? argument = null, bool requireReceiver = false)
    {
        bool received = false;
        for (var t = Transform; t is not null; t = t.Parent) received |= Engine.DeliverMessage(t.Owner, methodName, argument);
        if (!received && requireReceiver)
            Engine.Log.Error($"SendMessageUpwards '{methodName}' on '{Name}' has no receiver.", "Engine");
    }

    private bool Broadcast(string methodName, object? argument)
    {
        if (!_activeInHierarchy) return false;
        bool received = Engine.DeliverMessage(this, methodName, argument);
        for (int i = 0; i < Transform.ChildCount; i++) received |= Transform.GetChild(i).Owner.Broadcast(methodName, argument);
        return received;
    }

    // --- lifetime ---

    /// <summary>Keeps this object's whole tree when another scene loads (it must be a root; its root is kept otherwise).</summary>
    public void KeepAcrossSceneLoads()
    {
        var root = Transform.Root.Owner;
        if (!ReferenceEquals(root, this))
            Engine.Log.Warning($"KeepAcrossSceneLoads on '{Name}', which is not a root; keeping its root '{root.Name}'.", "Engine");
        root.IsKeptAcrossLoads = true;
    }

    /// <summary>Destroys this object, its children and their components at the end of the frame.</summary>
    public void Destroy() => Engine.RequestDestroy(this);

    /// <summary>Destroys this object after <paramref name="delaySeconds"/> of game time (at the end of that frame).</summary>
    public void Destroy(float delaySeconds)
    {
        if (delaySeconds <= 0f) Destroy();
        else Engine.Scheduler.DestroyLater(this, delaySeconds);
    }

    internal void MoveToScene(Scene scene)
    {
        if (ReferenceEquals(scene, Scene)) return;
        Scene.Unregister(this);
        Scene = scene;
        scene.Register(this);
        foreach (var child in Transform.Children) child.Owner.MoveToScene(scene);
    }

    public override string ToString() => $"SceneObject({Name})";
}

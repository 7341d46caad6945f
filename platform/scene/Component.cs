using System.Collections;
using Platform.Physics;

namespace Platform;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. The engine calls the virtual callbacks below, each inside
/// its own guard: a callback that throws is logged as an Error (object, component, callback) and the frame goes
/// on with the other components. Components on inactive objects, and disabled components, get no frame,
/// physics, drawing, pause or quit calls; trigger-entry calls reach disabled components too.
/// See <see cref="Engine.Step"/> for the order within a frame.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    private SceneObject _owner = null!;
    // An object's transform and engine never change: kept here, a component's per-frame reads of them skip a visit
    // to its object, which a crowd's frame pays for every member.
    private Transform _transform = null!;
    private Engine _engine = null!;

    /// <summary>Position in each <see cref="CallbackList"/>, indexed by <see cref="CallbackKind"/>; -1 when absent.</summary>
    internal readonly int[] Slots = Callbacks.NewSlots();

    internal ComponentTypeInfo TypeInfo = null!;

    /// <summary>OnCreated has run.</summary>
    internal bool IsCreated;

    /// <summary>OnBeforeFirstFrame has run.</summary>
    internal bool IsStarted;

    internal bool IsStartQueued;

    /// <summary>Enabled on an object active in the hierarchy, with OnEnabled delivered.</summary>
    internal bool IsLive;

    internal bool IsDestroyPending;

    /// <summary>Added during a scene build or template copy; created when the outermost one ends.</summary>
    internal bool IsDeferred;

    public SceneObject Owner => _owner;
    public Transform Transform => _transform;
    public Scene Scene => _owner.Scene;
    public Engine Engine => _engine;
    public string Name => _owner.Name;

    public GameClock Time => Engine.Time;
    public InputState Input => Engine.Input;
    public EngineLog Log => Engine.Log;
    public EngineRandom Random => Engine.Random;
    public PhysicsWorld Physics => Engine.Physics;
    public ScreenInfo Screen => Engine.Screen;

    /// <summary>
    /// A disabled component keeps its state and its delayed calls and routines but gets no frame, physics or
    /// drawing calls. Switching calls OnEnabled / OnDisabled at once when its object is active.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed || !IsCreated) return;
            if (value && _owner.ActiveInHierarchy) Engine.GoLive(this);
            else if (!value) Engine.GoDormant(this, hiding: false);
        }
    }

    public bool IsActiveAndEnabled => IsLive;

    public bool CompareTag(string tag) => _owner.CompareTag(tag);
    public T? GetComponent<T>() where T : class => _owner.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => _owner.TryGetComponent(out component);

    /// <summary>Destroys this component (not its object) at the end of the frame.</summary>
    public void DestroyComponent() => Engine.RequestDestroy(this);

    // --- callbacks, in the order a component meets them ---

    /// <summary>Once, when the component exists on an active object (for a scene build or template copy: once the
    /// whole tree exists). An object that starts inactive gets it when first shown.</summary>
    protected internal virtual void OnCreated() { }

    /// <summary>Each time the component goes live (enabled, object active), after OnCreated the first time.</summary>
    protected internal virtual void OnEnabled() { }

    /// <summary>Each time it stops being live: disabled, object hidden, or before OnDestroyed.</summary>
    protected internal virtual void OnDisabled() { }

    /// <summary>Once, at the start of the first frame step after the component went live, after every object
    /// created in the previous frame exists.</summary>
    protected internal virtual void OnBeforeFirstFrame() { }

    /// <summary>Every frame, after the physics steps.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>Every frame, after OnFrame, the routine phase and the systems' after-frame work.</summary>
    protected internal virtual void OnLateFrame() { }

    /// <summary>Every fixed physics step (game time; none while the time scale is 0).</summary>
    protected internal virtual void OnPhysicsStep() { }

    /// <summary>When <paramref name="other"/> begins to overlap a collider of this object and one of the two is a
    /// trigger. Reaches disabled components too.</summary>
    protected internal virtual void OnTriggerEntered(Collider other) { }

    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>When the component or its object is destroyed, if OnCreated ran.</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>When the host collects on-screen drawing (once per drawn frame).</summary>
    protected internal virtual void OnImmediateGui(ImmediateGui gui) { }

    /// <summary>When debug drawing is collected and <see cref="DebugDraw.Enabled"/>.</summary>
    protected internal virtual void OnDebugDraw(DebugDraw draw) { }

    // --- engine hooks for engine-defined components (colliders, bodies), independent of user overrides ---

    internal virtual void OnLiveInternal() { }
    internal virtual void OnDormantInternal() { }

    // --- delayed calls ---

    /// <summary>Calls the named method of this component (0 or 1 parameter, any visibility) after
    /// <paramref name="delaySeconds"/> of game time.</summary>
    public void InvokeLater(string methodName, float delaySeconds) =>
        Engine.Scheduler.InvokeLater(this, methodName, delaySeconds, 0f);

    public void InvokeRepeating(string methodName, float delaySeconds, float periodSeconds)
    {
        if (!(periodSeconds > 0f))
            throw new ArgumentOutOfRangeException(nameof(periodSeconds), periodSeconds, "A repeating call needs a period above 0 s.");
        Engine.Scheduler.InvokeLater(this, methodName, delaySeconds, periodSeconds);
    }

    public void CancelInvoke() => Engine.Scheduler.Cancel(this, null);
    public void CancelInvoke(string methodName) => Engine.Scheduler.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => Engine.Scheduler.IsInvoking(this, methodName);
    public bool IsInvoking() => Engine.Scheduler.IsInvoking(this, null);

    // --- routines ---

    /// <summary>Starts a routine owned by this component and runs it up to its first yield. It ends with the
    /// component, and for good when the object is hidden. On a hidden object nothing starts (a Warning).</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed || !_owner.ActiveInHierarchy)
        {
            Log.Warning($"{_owner.Name}/{GetType().Name}: cannot start a routine while the object is inactive.", "Engine");
            return new Routine(this, routine) { IsDone = true };
        }
        return Engine.Scheduler.Start(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.Owner, this)) Scheduler.Stop(routine);
    }

    public void StopAllRoutines() => Engine.Scheduler.StopAll(this);

    internal void Attach(SceneObject owner, ComponentTypeInfo info)
    {
        _owner = owner;
        _transform = owner.Transform;
        _engine = owner.Engine;
        TypeInfo = info;
    }

    public override string ToString() => $"{(_owner is null ? "?" : _owner.Name)}/{GetType().Name}";
}

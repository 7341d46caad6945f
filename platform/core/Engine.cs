using Platform.Physics;

namespace Platform;

/// <summary>
/// One running engine: its clock, input, log, random numbers, physics, scenes and subsystems. All engine state
/// lives here (no statics), so tests may run many engines side by side. Everything runs on the thread that
/// calls <see cref="Step"/>.
/// </summary>
public sealed partial class Engine
{
    private readonly Dictionary<Type, ComponentTypeInfo> _typeInfos = new();
    private readonly Dictionary<Type, EngineSystem> _systemsByType = new();
    private readonly List<EngineSystem> _systems = new();

    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Time = new GameClock(Options.FixedDeltaTime, Options.MaximumDeltaTime);
        Log = new EngineLog(() => Time.RealTimeAsDouble, Options.MemoryLogCapacity);
        if (Options.ConsoleSink is not null) Log.AddSink(Options.ConsoleSink);
        else if (Options.ConsoleLevel != LogLevel.None) Log.AddSink(new ConsoleLogSink(Options.ConsoleLevel));
        Random = new EngineRandom(Options.Seed ?? Environment.TickCount);
        Input = new InputState();
        Layers = new LayerRegistry();
        Screen = new ScreenInfo();
        DebugDraw = new DebugDraw();
        Gui = new ImmediateGui();
        Methods = new MethodCache();
        Scheduler = new Scheduler(this);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Application = new AppServices(this, Options);
        for (int kind = 0; kind < _lists.Length; kind++) _lists[kind] = new CallbackList((CallbackKind)kind);
    }

    public EngineOptions Options { get; }
    public GameClock Time { get; }
    public InputState Input { get; }
    public EngineLog Log { get; }
    public EngineRandom Random { get; }
    public PhysicsWorld Physics { get; }
    public SceneManager Scenes { get; }
    public Scene ActiveScene => Scenes.Active;
    public AppServices Application { get; }
    public LayerRegistry Layers { get; }
    public ScreenInfo Screen { get; }
    public DebugDraw DebugDraw { get; }

    /// <summary>The on-screen drawing collected by the last <see cref="CollectImmediateGui"/>.</summary>
    public ImmediateGui Gui { get; }

    /// <summary>Delayed calls waiting to run: a number that keeps growing means something schedules every frame.</summary>
    public int PendingDelayedCalls => Scheduler.PendingCallCount;

    /// <summary>Timed routines still running.</summary>
    public int RunningRoutines => Scheduler.ActiveRoutineCount;

    internal MethodCache Methods { get; }
    internal Scheduler Scheduler { get; }

    /// <summary>The engine's single instance of a subsystem, made (and attached) on first use.</summary>
    public T GetSystem<T>() where T : EngineSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var system = new T();
        _systemsByType[typeof(T)] = system;
        _systems.Add(system);
        system.Attach(this);
        return system;
    }

    /// <summary>The subsystem if it exists, without making it.</summary>
    public T? FindSystem<T>() where T : EngineSystem =>
        _systemsByType.TryGetValue(typeof(T), out var existing) ? (T)existing : null;

    internal ComponentTypeInfo TypeInfoOf(Type type)
    {
        if (!_typeInfos.TryGetValue(type, out var info))
        {
            info = new ComponentTypeInfo(type);
            _typeInfos[type] = info;
        }
        return info;
    }

    /// <summary>Calls the named method on each component of <paramref name="target"/>, disabled ones included;
    /// true if any had it. A hidden object receives nothing.</summary>
    internal bool DeliverMessage(SceneObject target, string methodName, object? argument)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return false;
        bool received = false;
        var components = target.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed) continue;
            var invoker = Methods.GetInvoker(component.GetType(), methodName);
            if (invoker is null) continue;
            received = true;
            CallGuarded(component, methodName, argument, invoker);
        }
        return received;
    }

    internal void NotifySceneUnloading(Scene scene)
    {
        foreach (var system in _systems)
            CallGuarded(system, nameof(EngineSystem.OnSceneUnloading), scene, static (s, scene) => s.OnSceneUnloading(scene));
    }
}

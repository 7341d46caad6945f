using Platform.Physics;

namespace Platform;

// The frame loop.
public sealed partial class Engine
{
    private double _physicsAccumulator;
    private bool _inStep;
    private bool _quitRaised;

    /// <summary>
    /// Runs one frame of <paramref name="deltaSeconds"/> real seconds, in this order:
    /// <list type="number">
    /// <item>advance the clocks (game time scaled by <see cref="GameClock.TimeScale"/>, capped per frame);</item>
    /// <item>poll input (<see cref="InputState.Source"/>), then the systems' <c>AfterInput</c>;</item>
    /// <item><c>OnBeforeFirstFrame</c> of components that went live since the last step (every object created
    /// then already exists; components created during these calls get theirs next step);</item>
    /// <item>fixed physics steps of <see cref="GameClock.FixedDeltaTime"/> from an accumulator of game time (none at
    /// time scale 0; at most <see cref="EngineOptions.MaxPhysicsStepsPerFrame"/>, the rest dropped), each:
    /// systems' <c>BeforePhysicsStep</c>, <c>OnPhysicsStep</c>, rigid-body integration, trigger detection with
    /// <c>OnTriggerEntered</c>, systems' <c>AfterPhysicsStep</c>;</item>
    /// <item><c>OnFrame</c>;</item>
    /// <item>due delayed calls, then routines whose wait is over;</item>
    /// <item>systems' <c>AfterFrame</c>, <c>OnLateFrame</c>, systems' <c>AfterLateFrame</c>;</item>
    /// <item>end of frame: destructions, then a requested scene load, then a requested quit
    /// (<c>OnApplicationQuit</c>).</item>
    /// </list>
    /// The host draws after this returns and collects <c>OnImmediateGui</c> with <see cref="CollectImmediateGui"/>.
    /// Every callback runs inside its own guard: an exception is logged as an Error and the frame goes on.
    /// </summary>
    public void Step(float deltaSeconds)
    {
        if (_inStep) throw new InvalidOperationException("Engine.Step was called from inside a frame.");
        _inStep = true;
        try
        {
            DebugDraw.Clear();
            Time.Advance(deltaSeconds);
            Input.BeginFrame();
            RunSystems(SystemHook.AfterInput, 0f);
            RunFirstFrameCalls();
            RunPhysicsSteps();
            RunList(CallbackKind.Frame);
            Scheduler.RunDue();
            RunSystems(SystemHook.AfterFrame, 0f);
            RunList(CallbackKind.LateFrame);
            RunSystems(SystemHook.AfterLateFrame, 0f);
            ProcessDestroys();
            Scenes.ProcessEndOfFrame();
            if (Application.QuitRequested) RaiseQuit();
        }
        finally
        {
            _inStep = false;
        }
    }

    /// <summary>Steps frames of <paramref name="frameTime"/> until exactly <paramref name="seconds"/> have passed
    /// (the last frame is shorter when the time does not divide evenly).</summary>
    public void RunFor(float seconds, float frameTime = 1f / 60f)
    {
        if (!(frameTime > 0f)) throw new ArgumentOutOfRangeException(nameof(frameTime), frameTime, "A frame lasts more than 0 s.");
        double elapsed = 0;
        while (seconds - elapsed > 1e-6)
        {
            float step = (float)Math.Min(frameTime, seconds - elapsed);
            Step(step);
            elapsed += step;
        }
    }

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="frameTime"/>.</summary>
    public void RunFrames(int frames, float frameTime = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(frameTime);
    }

    /// <summary>
    /// The host's signal that the application lost or regained the foreground: <c>OnApplicationPause</c> of every live
    /// component, then the systems' <c>AfterApplicationPause</c>.
    /// </summary>
    public void RaisePause(bool paused)
    {
        RunList(CallbackKind.ApplicationPause, paused);
        RunSystems(SystemHook.AfterApplicationPause, 0f, paused);
    }

    /// <summary>
    /// Delivers <c>OnApplicationQuit</c> once to every live component, then the systems' <c>AfterApplicationQuit</c>,
    /// and marks the application quitting; then the log's sinks write out what they held back.
    /// </summary>
    public void RaiseQuit()
    {
        if (_quitRaised) return;
        _quitRaised = true;
        Application.MarkQuitting();
        RunList(CallbackKind.ApplicationQuit);
        RunSystems(SystemHook.AfterApplicationQuit, 0f);
        Log.Flush();
    }

    /// <summary>Runs <c>OnImmediateGui</c> of the live components into a cleared <see cref="Gui"/> and returns it.</summary>
    public ImmediateGui CollectImmediateGui()
    {
        Gui.Clear();
        RunList(CallbackKind.ImmediateGui);
        return Gui;
    }

    /// <summary>Runs <c>OnDebugDraw</c> when <see cref="DebugDraw.Enabled"/>; the shapes add to those of this frame.</summary>
    public DebugDraw CollectDebugDraw()
    {
        if (DebugDraw.Enabled) RunList(CallbackKind.DebugDraw);
        return DebugDraw;
    }

    private void RunPhysicsSteps()
    {
        float fixedStep = Time.FixedDeltaTime;
        if (!(fixedStep > 0f)) return;
        _physicsAccumulator += Time.DeltaTime;
        int steps = 0;
        int maxSteps = Math.Max(1, Options.MaxPhysicsStepsPerFrame);
        // A hair of tolerance: 0.02 summed from float frame times lands just below whole steps.
        while (_physicsAccumulator + 1e-6 >= fixedStep)
        {
            if (steps == maxSteps)
            {
                _physicsAccumulator = 0;
                break;
            }
            _physicsAccumulator -= fixedStep;
            steps++;
            Time.InPhysicsStep = true;
            try
            {
                RunSystems(SystemHook.BeforePhysicsStep, fixedStep);
                RunList(CallbackKind.PhysicsStep);
                Physics.Step(fixedStep);
                RunSystems(SystemHook.AfterPhysicsStep, fixedStep);
            }
            finally
            {
                Time.InPhysicsStep = false;
            }
        }
    }

    private void RunList(CallbackKind kind, bool flag = false)
    {
        var callback = Callbacks.Of(kind);
        var list = _lists[(int)kind];
        list.BeginPass();
        try
        {
            CallEachGuarded(list, callback.Name, new CallbackPass(this, flag), callback.Invoke);
        }
        finally
        {
            list.EndPass();
        }
    }

    /// <summary>Trigger entry for the components of <paramref name="self"/>'s object, disabled ones included.</summary>
    internal void DispatchTriggerEntered(Collider self, Collider other)
    {
        var target = self.Owner;
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        var components = target.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed || !component.IsCreated || !component.TypeInfo.HasTriggerEntered) continue;
            CallGuarded(component, nameof(Component.OnTriggerEntered), other, static (c, other) => c.OnTriggerEntered(other));
        }
    }

    private void RunSystems(SystemHook hook, float dt, bool flag = false)
    {
        var call = (Dt: dt, Flag: flag, Invoke: hook.Invoke);
        for (int i = 0; i < _systems.Count; i++)
            CallGuarded(_systems[i], hook.Name, call, static (s, call) => call.Invoke(s, call.Dt, call.Flag));
    }
}

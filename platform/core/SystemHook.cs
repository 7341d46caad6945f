namespace Platform;

/// <summary>
/// One point of the frame where engine systems are called (see <see cref="Engine.Step"/>): the hook's name, which
/// error lines give, and how it is called with the step's time and the pass's flag (paused or resumed).
/// </summary>
internal sealed record SystemHook(string Name, Action<EngineSystem, float, bool> Invoke)
{
    public static readonly SystemHook AfterInput = new(nameof(EngineSystem.AfterInput), static (s, _, _) => s.AfterInput());
    public static readonly SystemHook BeforePhysicsStep = new(nameof(EngineSystem.BeforePhysicsStep), static (s, dt, _) => s.BeforePhysicsStep(dt));
    public static readonly SystemHook AfterPhysicsStep = new(nameof(EngineSystem.AfterPhysicsStep), static (s, dt, _) => s.AfterPhysicsStep(dt));
    public static readonly SystemHook AfterFrame = new(nameof(EngineSystem.AfterFrame), static (s, _, _) => s.AfterFrame());
    public static readonly SystemHook AfterLateFrame = new(nameof(EngineSystem.AfterLateFrame), static (s, _, _) => s.AfterLateFrame());
    public static readonly SystemHook AfterApplicationPause = new(nameof(EngineSystem.AfterApplicationPause), static (s, _, paused) => s.AfterApplicationPause(paused));
    public static readonly SystemHook AfterApplicationQuit = new(nameof(EngineSystem.AfterApplicationQuit), static (s, _, _) => s.AfterApplicationQuit());
}

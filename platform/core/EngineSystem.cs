namespace Platform;

/// <summary>
/// A per-engine subsystem (navigation, animation, audio, UI...) made by <see cref="Engine.GetSystem{T}"/> and
/// hooked into the frame at the points named below (see <see cref="Engine.Step"/>). Hooks are guarded like
/// component callbacks.
/// </summary>
public abstract class EngineSystem
{
    public Engine Engine { get; private set; } = null!;

    internal void Attach(Engine engine)
    {
        Engine = engine;
        OnAttached(engine);
    }

    protected internal virtual void OnAttached(Engine engine) { }
    protected internal virtual void AfterInput() { }
    protected internal virtual void BeforePhysicsStep(float dt) { }
    protected internal virtual void AfterPhysicsStep(float dt) { }
    protected internal virtual void AfterFrame() { }
    protected internal virtual void AfterLateFrame() { }
    protected internal virtual void OnSceneUnloading(Scene scene) { }

    /// <summary>After every live component's <c>OnApplicationPause</c> of this pause or resume.</summary>
    protected internal virtual void AfterApplicationPause(bool paused) { }

    /// <summary>After every live component's <c>OnApplicationQuit</c>.</summary>
    protected internal virtual void AfterApplicationQuit() { }
}

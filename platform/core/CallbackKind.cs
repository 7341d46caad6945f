namespace Platform;

/// <summary>
/// The engine callbacks that keep a list of their receivers, so each phase touches only those. Each kind has its row
/// in <see cref="Callbacks.Table"/>, in this order.
/// </summary>
internal enum CallbackKind
{
    Frame,
    LateFrame,
    PhysicsStep,
    ImmediateGui,
    DebugDraw,
    ApplicationPause,
    ApplicationQuit,
}

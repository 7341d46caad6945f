namespace Platform;

/// <summary>
/// What one listed callback kind is: the <see cref="Component"/> method a type must override to be listed (its name
/// and parameters, which the type scanner looks for and error lines name) and how a pass calls it.
/// </summary>
internal sealed record CallbackDescriptor(CallbackKind Kind, string Name, Type[] Parameters, Action<Component, CallbackPass> Invoke);

/// <summary>What a pass over one callback list hands each call: the engine (for the drawing lists) and the pause flag.</summary>
internal readonly record struct CallbackPass(Engine Engine, bool Paused);

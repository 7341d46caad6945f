namespace Mindloom;

/// <summary>One change of state: when (game seconds), from which state (none for the first), to which, and why.</summary>
public readonly record struct StateChangeRecord(float Time, BaseState? From, BaseState To, StateChangeCause Cause);

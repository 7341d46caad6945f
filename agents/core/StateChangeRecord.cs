namespace Mindloom;

/// <summary>
/// One change of state: when (game seconds), from which state (none for the first), to which, and why.
/// <paramref name="DuringEntry"/> marks a change asked for while <paramref name="From"/> was still being entered (a
/// state that hands over at once, as the invisibility does): that state was never current at the end of a frame.
/// </summary>
public readonly record struct StateChangeRecord(float Time, BaseState? From, BaseState To, StateChangeCause Cause, bool DuringEntry = false);

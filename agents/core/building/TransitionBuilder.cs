namespace Mindloom;

/// <summary>A trigger or hand-over field waiting for the state it leads to; <see cref="GoTo"/> names it.</summary>
public sealed class TransitionBuilder<TNext>
{
    private readonly TNext _next;
    private readonly Action<string> _setTarget;

    internal TransitionBuilder(TNext next, Action<string> setTarget)
    {
        _next = next;
        _setTarget = setTarget;
    }

    /// <summary>Leads to the state of that name, which may be named further down the chain.</summary>
    public TNext GoTo(string stateName)
    {
        ArgumentException.ThrowIfNullOrEmpty(stateName);
        _setTarget(stateName);
        return _next;
    }
}

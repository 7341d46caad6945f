namespace Mindloom;

public partial class Zoziruzav
{
    private StateChangeCause _changeCause = StateChangeCause.Outside;

    // How many entries are under way: a change asked for during one hands over from the state being entered.
    private int _entering;

    /// <summary>The agent's recent changes of state with their time and cause, for tools that show why it acts.</summary>
    public StateHistory History { get; } = new();

    /// <summary>
    /// What asked for the change being reported to <see cref="onStateChanged"/> observers (and, afterwards, for the
    /// last one).
    /// </summary>
    public StateChangeCause LastChangeCause { get; private set; } = StateChangeCause.Outside;

    /// <summary>
    /// Names what asks for changes of state until the returned scope is disposed; scopes nest, and changes asked
    /// for outside any are from <see cref="StateChangeCauseKind.Outside"/>.
    /// </summary>
    public ChangeCauseScope CausedBy(StateChangeCauseKind kind, AIComponent? source) => new(this, new StateChangeCause(kind, source));

    /// <summary>Restores the cause that was in force before it began; a struct, so naming a cause allocates nothing.</summary>
    public readonly struct ChangeCauseScope : IDisposable
    {
        private readonly Zoziruzav _agent;
        private readonly StateChangeCause _outer;

        internal ChangeCauseScope(Zoziruzav agent, StateChangeCause cause)
        {
            _agent = agent;
            _outer = agent._changeCause;
            agent._changeCause = cause;
        }

        public void Dispose()
        {
            if (_agent is not null) _agent._changeCause = _outer;
        }
    }
}

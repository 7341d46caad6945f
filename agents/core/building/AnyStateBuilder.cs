namespace Mindloom;

/// <summary>
/// The part of an <see cref="AgentBuilder"/> chain that names transitions watched in every state (the agent's global
/// triggers, evaluated each tick before the current state reasons).
/// </summary>
public sealed class AnyStateBuilder
{
    private readonly AgentBuilder _agent;

    internal AnyStateBuilder(AgentBuilder agent) => _agent = agent;

    /// <summary>A trigger watched in every state, with its settings; <c>GoTo</c> names the state it leads to.</summary>
    public TransitionBuilder<AnyStateBuilder> When<TTrigger>(Action<TTrigger>? configure = null) where TTrigger : BaseTrigger, new()
    {
        var trigger = TriggerPlan.For(configure);
        _agent.AddAnyStateTrigger(trigger);
        return new TransitionBuilder<AnyStateBuilder>(this, target => trigger.Target = target);
    }

    /// <inheritdoc cref="AgentBuilder.State{TState}"/>
    public StateBuilder<TState> State<TState>(string name, Action<TState>? configure = null) where TState : BaseState, new() =>
        _agent.State(name, configure);

    /// <inheritdoc cref="AgentBuilder.StartIn"/>
    public AgentBuilder StartIn(string stateName) => _agent.StartIn(stateName);

    /// <inheritdoc cref="AgentBuilder.Configure"/>
    public AgentBuilder Configure(Action<Zoziruzav> configure) => _agent.Configure(configure);

    /// <inheritdoc cref="AgentBuilder.Build"/>
    public Zoziruzav Build() => _agent.Build();
}

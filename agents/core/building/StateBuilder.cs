using System.Linq.Expressions;
using System.Reflection;

namespace Mindloom;

/// <summary>
/// The part of an <see cref="AgentBuilder"/> chain that belongs to one state: its triggers (<see cref="When"/>) and its
/// own hand-over fields (<see cref="On"/>). The next <c>State</c> starts the next state; <see cref="Build"/> ends the chain.
/// </summary>
public sealed class StateBuilder<TState> where TState : BaseState
{
    private readonly AgentBuilder _agent;
    private readonly StatePlan _plan;

    internal StateBuilder(AgentBuilder agent, StatePlan plan)
    {
        _agent = agent;
        _plan = plan;
    }

    /// <summary>A trigger of this state, with its settings; <c>GoTo</c> names the state it leads to. Triggers are
    /// evaluated in the order named, and the first that fires wins.</summary>
    public TransitionBuilder<StateBuilder<TState>> When<TTrigger>(Action<TTrigger>? configure = null) where TTrigger : BaseTrigger, new()
    {
        var trigger = TriggerPlan.For(configure);
        _plan.Triggers.Add(trigger);
        return new TransitionBuilder<StateBuilder<TState>>(this, target => trigger.Target = target);
    }

    /// <summary>
    /// One of the state's own hand-over fields, such as <c>s => s.seekTargetReachedState</c> or
    /// <c>s => s.reloadState</c>; <c>GoTo</c> names the state it is set to.
    /// </summary>
    public TransitionBuilder<StateBuilder<TState>> On(Expression<Func<TState, BaseState?>> stateField)
    {
        var field = FieldOf(stateField);
        var exit = new ExitPlan(field);
        _plan.Exits.Add(exit);
        return new TransitionBuilder<StateBuilder<TState>>(this, target => exit.Target = target);
    }

    /// <inheritdoc cref="AgentBuilder.State{TState}"/>
    public StateBuilder<TNext> State<TNext>(string name, Action<TNext>? configure = null) where TNext : BaseState, new() =>
        _agent.State(name, configure);

    /// <inheritdoc cref="AgentBuilder.AnyState"/>
    public AnyStateBuilder AnyState() => _agent.AnyState();

    /// <inheritdoc cref="AgentBuilder.StartIn"/>
    public AgentBuilder StartIn(string stateName) => _agent.StartIn(stateName);

    /// <inheritdoc cref="AgentBuilder.Configure"/>
    public AgentBuilder Configure(Action<Zoziruzav> configure) => _agent.Configure(configure);

    /// <inheritdoc cref="AgentBuilder.Build"/>
    public Zoziruzav Build() => _agent.Build();

    private static FieldInfo FieldOf(Expression<Func<TState, BaseState?>> stateField)
    {
        ArgumentNullException.ThrowIfNull(stateField);
        var body = stateField.Body is UnaryExpression { NodeType: ExpressionType.Convert } convert ? convert.Operand : stateField.Body;
        if (body is MemberExpression { Member: FieldInfo field, Expression: ParameterExpression }
            && typeof(BaseState).IsAssignableFrom(field.FieldType) && !field.IsStatic)
            return field;
        throw new ArgumentException(
            $"Name a state field of {typeof(TState).Name} itself, as in s => s.{ExampleField()}; got {stateField.Body}.", nameof(stateField));
    }

    private static string ExampleField() =>
        SetupGraph.StateFields(typeof(TState)).Select(f => f.Name).FirstOrDefault() ?? "seekTargetReachedState";
}

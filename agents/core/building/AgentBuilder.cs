using Platform;

namespace Mindloom;

/// <summary>
/// Wires an agent in one expression: its states with their settings, the triggers that move it between them, the
/// states' own hand-over fields and the triggers watched in every state. <see cref="Build"/> adds exactly the
/// components a hand set-up would (states, then triggers, on a child object of the body, then the agent on the body)
/// and fills every list and transition field; the components are the ordinary ones, to read or change afterwards.
/// </summary>
/// <example>
/// <code>
/// var guard = new AgentBuilder(body)
///     .Configure(a => a.sightDistance = 14f)
///     .State&lt;PatrolState&gt;("Patrol", s => s.patrolPointsGroup = route)
///         .When&lt;LineOfSightTrigger&gt;().GoTo("Seek")
///     .State&lt;SeekState&gt;("Seek")
///         .On(s => s.seekTargetReachedState).GoTo("Patrol")
///     .Build();
/// </code>
/// </example>
/// <remarks>
/// The first state named is the initial one unless <see cref="StartIn"/> says otherwise. Names are the states'
/// <c>name</c> settings and must be unique; a transition to a name that no state has is refused when building, with
/// the names there are. Each <c>When</c> makes a trigger of its own, so no two states share one.
/// </remarks>
public sealed class AgentBuilder
{
    private readonly SceneObject _body;
    private readonly SceneObject? _statesObject;
    private readonly string _statesObjectName;
    private readonly List<StatePlan> _states = new();
    private readonly List<TriggerPlan> _anyStateTriggers = new();
    private readonly List<Action<Zoziruzav>> _agentSettings = new();
    private string? _initialState;
    private bool _built;

    /// <summary>Builds on <paramref name="body"/>, with the states and triggers on a new child named "&lt;body&gt; States".</summary>
    public AgentBuilder(SceneObject body) : this(body, null, body?.Name + " States")
    {
    }

    /// <summary>Builds on <paramref name="body"/>, with the states and triggers on a new child of that name.</summary>
    public AgentBuilder(SceneObject body, string statesObjectName) : this(body, null, statesObjectName)
    {
    }

    /// <summary>Builds on <paramref name="body"/>, with the states and triggers on <paramref name="statesObject"/>
    /// (the body itself, say).</summary>
    public AgentBuilder(SceneObject body, SceneObject statesObject) : this(body, statesObject, statesObject?.Name ?? "")
    {
        ArgumentNullException.ThrowIfNull(statesObject);
    }

    private AgentBuilder(SceneObject body, SceneObject? statesObject, string statesObjectName)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentException.ThrowIfNullOrEmpty(statesObjectName);
        _body = body;
        _statesObject = statesObject;
        _statesObjectName = statesObjectName;
    }

    /// <summary>Settings of the agent component itself (sight, health, finder tags...); several calls add up, in order.</summary>
    public AgentBuilder Configure(Action<Zoziruzav> configure)
    {
        ArgumentNullException.ThrowIfNull(configure);
        _agentSettings.Add(configure);
        return this;
    }

    /// <summary>A state named <paramref name="name"/>, with its settings; what follows up to the next state belongs to it.</summary>
    public StateBuilder<TState> State<TState>(string name, Action<TState>? configure = null) where TState : BaseState, new()
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var plan = new StatePlan(name, typeof(TState), holder => holder.AddComponent<TState>(state =>
        {
            state.name = name;
            configure?.Invoke(state);
        }));
        _states.Add(plan);
        return new StateBuilder<TState>(this, plan);
    }

    /// <summary>Starts the agent in the named state instead of the first one.</summary>
    public AgentBuilder StartIn(string stateName)
    {
        ArgumentException.ThrowIfNullOrEmpty(stateName);
        _initialState = stateName;
        return this;
    }

    /// <summary>Transitions watched in every state: the agent's global triggers.</summary>
    public AnyStateBuilder AnyState() => new(this);

    /// <summary>
    /// Adds the components and returns the agent. The states object, states and triggers are created first, in the
    /// order named, then the agent, which goes live like any other (its set-up checks run before its first frame).
    /// </summary>
    public Zoziruzav Build()
    {
        if (_built) throw new InvalidOperationException("This builder has built its agent already; make a new AgentBuilder for another.");
        CheckNames();
        _built = true;

        var holder = _statesObject ?? _body.Scene.CreateObject(_statesObjectName, _body.Transform);
        var byName = new Dictionary<string, BaseState>(StringComparer.Ordinal);
        var states = new BaseState[_states.Count];
        for (int i = 0; i < _states.Count; i++)
        {
            states[i] = _states[i].Create(holder);
            byName[_states[i].Name] = states[i];
        }
        for (int i = 0; i < _states.Count; i++)
        {
            var plan = _states[i];
            states[i].triggers = plan.Triggers.Select(t => t.Create(holder, byName)).ToArray();
            foreach (var exit in plan.Exits) exit.Apply(states[i], byName);
        }
        var anyState = _anyStateTriggers.Select(t => t.Create(holder, byName)).ToArray();
        var initial = byName[_initialState ?? _states[0].Name];

        return _body.AddComponent<Zoziruzav>(agent =>
        {
            agent.states = states;
            agent.initialState = initial;
            agent.triggers = anyState;
            agent.statesGameObject = holder;
            foreach (var configure in _agentSettings) configure(agent);
        });
    }

    internal void AddAnyStateTrigger(TriggerPlan plan) => _anyStateTriggers.Add(plan);

    private void CheckNames()
    {
        if (_states.Count == 0) throw new InvalidOperationException($"The agent on '{_body.Name}' has no states; name at least one with State<T>(name).");
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var state in _states)
            if (!names.Add(state.Name))
                throw new InvalidOperationException($"Two states of the agent on '{_body.Name}' are named '{state.Name}'; give each its own name.");

        StatePlan Known(string? name, string where)
        {
            if (name is null)
                throw new InvalidOperationException($"{where} of the agent on '{_body.Name}' has no GoTo; name the state it leads to.");
            return _states.Find(s => s.Name == name) ?? throw new InvalidOperationException(
                $"{where} of the agent on '{_body.Name}' leads to '{name}', which no state is named; the states are "
                + string.Join(", ", _states.Select(s => $"'{s.Name}'")) + ".");
        }

        if (_initialState is not null) Known(_initialState, "StartIn");
        foreach (var state in _states)
        {
            foreach (var trigger in state.Triggers) Known(trigger.Target, $"When<{trigger.TriggerType.Name}> of state '{state.Name}'");
            foreach (var exit in state.Exits)
            {
                var target = Known(exit.Target, $"On({exit.Field.Name}) of state '{state.Name}'");
                if (!exit.Field.FieldType.IsAssignableFrom(target.StateType))
                    throw new InvalidOperationException(
                        $"{exit.Field.Name} of state '{state.Name}' holds a {exit.Field.FieldType.Name}, but '{target.Name}' is a "
                        + $"{target.StateType.Name}; lead it to a state of that kind.");
            }
        }
        foreach (var trigger in _anyStateTriggers) Known(trigger.Target, $"AnyState().When<{trigger.TriggerType.Name}>");
    }
}

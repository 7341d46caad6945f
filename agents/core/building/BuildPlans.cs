using System.Reflection;
using Platform;

namespace Mindloom;

/// <summary>A state to build: its name, its class and how to add it with its settings.</summary>
internal sealed class StatePlan(string name, Type stateType, Func<SceneObject, BaseState> create)
{
    public string Name { get; } = name;
    public Type StateType { get; } = stateType;
    public List<TriggerPlan> Triggers { get; } = new();
    public List<ExitPlan> Exits { get; } = new();

    public BaseState Create(SceneObject holder) => create(holder);
}

/// <summary>A trigger to build: its class, how to add it with its settings, and the state it leads to.</summary>
internal sealed class TriggerPlan
{
    private readonly Func<SceneObject, BaseState?, BaseTrigger> _create;

    private TriggerPlan(Type triggerType, Func<SceneObject, BaseState?, BaseTrigger> create)
    {
        TriggerType = triggerType;
        _create = create;
    }

    public Type TriggerType { get; }

    /// <summary>The name of the state it leads to; null until <c>GoTo</c>.</summary>
    public string? Target { get; set; }

    public static TriggerPlan For<TTrigger>(Action<TTrigger>? configure) where TTrigger : BaseTrigger, new() =>
        new(typeof(TTrigger), (holder, target) => holder.AddComponent<TTrigger>(trigger =>
        {
            configure?.Invoke(trigger);
            if (target is not null) trigger.transitionState = target;
        }));

    /// <summary>Adds the trigger, its transition set before its creation step as a scene's data would have it.</summary>
    public BaseTrigger Create(SceneObject holder, IReadOnlyDictionary<string, BaseState> states) =>
        _create(holder, Target is null ? null : states[Target]);
}

/// <summary>One of a state's own hand-over fields and the name of the state it is set to.</summary>
internal sealed class ExitPlan(FieldInfo field)
{
    public FieldInfo Field { get; } = field;
    /// <summary>The name of the state it is set to; null until <c>GoTo</c>.</summary>
    public string? Target { get; set; }

    public void Apply(BaseState state, IReadOnlyDictionary<string, BaseState> states) => Field.SetValue(state, states[Target!]);
}

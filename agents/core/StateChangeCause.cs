namespace Mindloom;

/// <summary>What asked an agent to change state.</summary>
public enum StateChangeCauseKind
{
    /// <summary>Code outside the agent's own reasoning (a game script, a test, the first frame).</summary>
    Outside = 0,

    /// <summary>A trigger of the agent or of its current state fired.</summary>
    Trigger = 1,

    /// <summary>The current state decided by itself, in its reasoning or its action.</summary>
    State = 2,

    /// <summary>The agent took damage and entered its got-hit state.</summary>
    Damage = 3,

    /// <summary>Another agent's state asked for it (a call for help).</summary>
    Call = 4,
}

/// <summary>What asked for a change of state, and which trigger or state it was when there is one.</summary>
public readonly record struct StateChangeCause(StateChangeCauseKind Kind, AIComponent? Source)
{
    public static readonly StateChangeCause Outside = new(StateChangeCauseKind.Outside, null);

    /// <summary>A short description for tools: the trigger's display name, the state that decided, or the kind.</summary>
    public string Describe()
    {
        string source = Source is null ? "" : Source.GetDisplayName();
        return Kind switch
        {
            StateChangeCauseKind.Trigger => source,
            StateChangeCauseKind.State => "by " + source,
            StateChangeCauseKind.Damage => "damage",
            StateChangeCauseKind.Call => Source is null ? "a call" : "call from " + CallerName(Source),
            _ => "outside call",
        };
    }

    /// <summary>States usually sit on a child of their agent's object: the caller is named by its agent.</summary>
    private static string CallerName(AIComponent source)
    {
        var agent = source.Owner.GetComponentInParent<Zoziruzav>();
        return agent is null ? source.Owner.Name : agent.Owner.Name;
    }
}

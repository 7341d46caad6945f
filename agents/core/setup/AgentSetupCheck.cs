using static Mindloom.EngineRefs;

namespace Mindloom;

/// <summary>
/// Looks an agent's set-up over for the traps that make a correct-looking agent stand still, never attack, or ignore a
/// setting, and says for each what to do. It reads settings only and changes nothing.
/// </summary>
/// <remarks>
/// Each rule is one method adding to the list; the wording names the agent by its object, then the state or trigger,
/// then the problem and the fix, so that a log line alone is enough to find and mend it.
/// </remarks>
internal sealed partial class AgentSetupCheck
{
    private readonly SetupGraph _graph;
    private readonly List<SetupProblem> _problems = new();

    private AgentSetupCheck(Zoziruzav agent) => _graph = new SetupGraph(agent);

    private Zoziruzav Agent => _graph.Agent;

    public static List<SetupProblem> Run(Zoziruzav agent)
    {
        var check = new AgentSetupCheck(agent);
        check.CheckStates();
        check.CheckExits();
        check.CheckTriggers();
        check.CheckFinders();
        check.CheckPatrols();
        check.CheckAttacks();
        check.CheckNavigation();
        return check._problems;
    }

    private void CheckStates()
    {
        var agent = Agent;
        if (!IsSet(agent.initialState))
            Add(SetupProblemKind.NoInitialState, agent, $"{AgentName}: no initialState, so it never enters a state and does nothing.",
                "set initialState to the state it starts in (the builder starts in the first state you name).");

        var listed = new Dictionary<BaseState, int>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < agent.states.Length; i++)
        {
            var state = agent.states[i];
            if (!IsSet(state))
            {
                Add(SetupProblemKind.UnsetListEntry, agent, $"{AgentName}: states[{i}] is unset.",
                    "remove the entry or put a state there; indexes count from 0 over the whole list.");
                continue;
            }
            if (listed.TryGetValue(state, out int first))
                Add(SetupProblemKind.StateListedTwice, state,
                    $"{AgentName}, {Describe(state)}: listed twice in states (at {first} and {i}); look-ups by name or kind find only the first.",
                    "list each state once.");
            else listed[state] = i;
        }

        foreach (var state in _graph.States)
        {
            if (listed.ContainsKey(state)) continue;
            var by = _graph.ReachedBy(state);
            Add(SetupProblemKind.StateNotListed, state,
                $"{AgentName}, {Describe(state)}: reached through {Where(by)} but missing from states, so ChangeActiveStateByName, "
                + "ChangeActiveStateByIndex, GetState and Damage (which looks for a GotHitState there) do not see it.",
                "add it to the agent's states.");
        }

        var inGraph = new HashSet<BaseState>(_graph.States, ReferenceEqualityComparer.Instance);
        foreach (var component in _graph.Components)
        {
            if (component is not BaseState state || inGraph.Contains(state)) continue;
            Add(SetupProblemKind.StateInNoList, state,
                $"{AgentName}, {Describe(state)} on '{state.Owner.Name}': no list or transition leads to it, so the agent never enters it.",
                "add it to the agent's states and lead a trigger or a transition field to it, or remove the component.");
        }
    }

    private void Add(SetupProblemKind kind, AIComponent subject, string problem, string fix) =>
        _problems.Add(new SetupProblem(kind, Agent, subject, problem, fix));

    private string AgentName => $"Agent '{Agent.Owner.Name}'";

    /// <summary>"state 'Reload' (IdleState)": the state's name, or its display name, and its class when that says more.</summary>
    private static string Describe(BaseState state) => "state " + Label(string.IsNullOrEmpty(state.name) ? state.GetDisplayName() : state.name, state);

    private static string Describe(BaseTrigger trigger) => "trigger " + Label(trigger.GetDisplayName(), trigger);

    private static string Describe(AIComponent component) => component switch
    {
        BaseState state => Describe(state),
        BaseTrigger trigger => Describe(trigger),
        Zoziruzav => "the agent",
        _ => component.GetDisplayName(),
    };

    private static string Label(string name, AIComponent component)
    {
        string type = component.GetType().Name;
        return string.Equals(name, type, StringComparison.Ordinal) ? $"'{name}'" : $"'{name}' ({type})";
    }

    /// <summary>"reloadState of state 'Attack' (AttackState)", "the agent's initialState": where a field sits.</summary>
    private static string Where(StateReference by, string? index = null) => by.From switch
    {
        Zoziruzav => $"the agent's {by.Field}{index}",
        BaseState state => $"{by.Field}{index} of {Describe(state)}",
        BaseTrigger trigger => $"{by.Field}{index} of {Describe(trigger)}",
        _ => by.Field + index,
    };

    /// <summary>"the agent's triggers", "triggers of state 'Seek'", "subTriggers of trigger 'Group'".</summary>
    private static string Where(TriggerList list) => Where(new StateReference(list.Owner, list.Field));

    /// <summary>"triggers[1] of state 'Seek'": one entry of a list.</summary>
    private static string Where(TriggerList list, int index) => Where(new StateReference(list.Owner, list.Field), $"[{index}]");

    /// <summary>A state's name as the log shows it, for a sentence ("stays in 'Seek'").</summary>
    private static string NameOf(BaseState state) => $"'{(string.IsNullOrEmpty(state.name) ? state.GetDisplayName() : state.name)}'";
}

namespace Mindloom;

public partial class Zoziruzav
{
    /// <summary>
    /// Whether the agent checks its set-up when it goes live (before entering its initial state) and logs one warning
    /// per problem found (see <see cref="Validate"/>). Off for an agent whose reported problems are meant so.
    /// </summary>
    public bool logSetupProblems = true;

    /// <summary>
    /// Kinds of set-up problem this agent has on purpose (a state that stays put when it arrives, say): they are
    /// neither logged nor returned by <see cref="Validate"/>.
    /// </summary>
    public SetupProblemKind[] acceptedSetupProblems = Array.Empty<SetupProblemKind>();

    /// <summary>
    /// Looks the agent's set-up over and returns its problems, each naming the agent, the state or trigger and the fix:
    /// states that would stand still for want of a transition, an attack that will stop for want of a reload, triggers
    /// never evaluated or shared where their timing leaks, settings the library replaces (navigation speed and turning,
    /// finder tags), a navigation stopping distance the states can never arrive within, and the like. Reads settings
    /// only: calling it changes nothing. A game's tests can assert that it returns nothing.
    /// </summary>
    /// <remarks>
    /// States and triggers are followed through every public field that holds a state or triggers, so states and
    /// triggers of classes written later are covered too. Components are looked for on the agent's object, its body
    /// and <see cref="statesGameObject"/>, with their children.
    /// </remarks>
    public IReadOnlyList<SetupProblem> Validate()
    {
        var problems = AgentSetupCheck.Run(this);
        if (acceptedSetupProblems.Length > 0) problems.RemoveAll(p => Array.IndexOf(acceptedSetupProblems, p.Kind) >= 0);
        return problems;
    }

    private void LogSetupProblems() => Engine.GetSystem<SetupProblemLog>().Write(Validate(), displayName);
}

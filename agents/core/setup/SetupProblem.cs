namespace Mindloom;

/// <summary>
/// One problem in an agent's set-up: what it is, the agent, state or trigger it is about, and how to fix it.
/// <see cref="ToString"/> gives the whole line, as the agent logs it when it goes live.
/// </summary>
public sealed record SetupProblem(SetupProblemKind Kind, Zoziruzav Agent, AIComponent Subject, string Problem, string Fix)
{
    public override string ToString() => $"{Problem} Fix: {Fix}";
}

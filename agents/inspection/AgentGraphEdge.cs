namespace Mindloom;

/// <summary>
/// An arrow of an agent's graph, from the node at index <see cref="From"/> to the one at <see cref="To"/>:
/// a trigger's transition (<see cref="Trigger"/> set, its display name as the label) or a state's own way out (the
/// setting that names the next state, as the label).
/// </summary>
public sealed record AgentGraphEdge(int From, int To, string Label, BaseTrigger? Trigger);

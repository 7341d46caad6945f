namespace Mindloom;

/// <summary>
/// A box of an agent's graph: one of its states, or a marker that is no state ("start" for the way in, "any state"
/// for the global triggers).
/// </summary>
public sealed record AgentGraphNode(string Id, string Label, BaseState? State);

using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text;
using static Mindloom.EngineRefs;

namespace Mindloom;

/// <summary>
/// An agent's state machine as a graph: its states as nodes, and as edges the triggers that lead from one state to
/// another (sub-triggers included), the global triggers (from an "any state" node) and each state's own settings that
/// name a next state (a seek state's reached state, a got-hit state's state to change to...). It can be written as
/// Graphviz DOT or as a Mermaid state diagram for documentation: <see cref="ToDot(Zoziruzav)"/>,
/// <see cref="ToMermaid(Zoziruzav)"/>.
/// </summary>
/// <remarks>
/// The graph is read from the agent as it is when it is built; states that are only reached through a transition,
/// not listed in the agent's <c>states</c>, are nodes too. Building looks at the states' fields by reflection (once
/// per class), so build graphs for tools and documentation, not on every frame.
/// </remarks>
public sealed class AgentGraph
{
    public const string StartNodeId = "start";
    public const string AnyStateNodeId = "any";

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> NextStateFields = new();

    private readonly List<AgentGraphNode> _nodes = new();
    private readonly List<AgentGraphEdge> _edges = new();
    private readonly Dictionary<BaseState, int> _indexOf = new(ReferenceEqualityComparer.Instance);

    private AgentGraph(string name) => Name = name;

    /// <summary>The agent's object name, the graph's title.</summary>
    public string Name { get; }

    public IReadOnlyList<AgentGraphNode> Nodes => _nodes;
    public IReadOnlyList<AgentGraphEdge> Edges => _edges;

    /// <summary>Index of the node of <paramref name="state"/>, or -1 when it is not in the graph.</summary>
    public int IndexOf(BaseState? state) => state is not null && _indexOf.TryGetValue(state, out int index) ? index : -1;

    public static AgentGraph Of(Zoziruzav agent)
    {
        ArgumentNullException.ThrowIfNull(agent);
        var graph = new AgentGraph(agent.Owner.Name);
        foreach (var state in agent.states)
            if (IsSet(state)) graph.NodeOf(state);
        if (IsSet(agent.initialState))
        {
            int start = graph.AddMarker(StartNodeId, "start");
            graph._edges.Add(new AgentGraphEdge(start, graph.NodeOf(agent.initialState), "", null));
        }
        int any = -1;
        foreach (var trigger in agent.triggers)
        {
            if (!IsSet(trigger)) continue;
            if (any < 0) any = graph.AddMarker(AnyStateNodeId, "any state");
            graph.AddTriggerEdges(any, trigger, "");
        }
        // Edges add the states they lead to, which may bring further states in: walk until no new node appears.
        for (int done = 0; done < graph._nodes.Count; done++)
        {
            var state = graph._nodes[done].State;
            if (state is null) continue;
            foreach (var trigger in state.triggers)
                if (IsSet(trigger)) graph.AddTriggerEdges(done, trigger, "");
            foreach (var field in FieldsNamingNextState(state.GetType()))
                if (field.GetValue(state) is BaseState next && IsSet(next))
                    graph._edges.Add(new AgentGraphEdge(done, graph.NodeOf(next), field.Name, null));
        }
        return graph;
    }

    /// <summary>The agent's graph as Graphviz DOT, one call for documentation.</summary>
    public static string ToDot(Zoziruzav agent) => Of(agent).ToDot();

    /// <summary>The agent's graph as a Mermaid state diagram, one call for documentation.</summary>
    public static string ToMermaid(Zoziruzav agent) => Of(agent).ToMermaid();

    public string ToDot()
    {
        var text = new StringBuilder();
        text.Append("digraph ").Append(DotQuoted(Name)).Append(" {\n");
        text.Append("  rankdir=LR;\n  node [shape=box, style=rounded];\n");
        foreach (var node in _nodes)
        {
            text.Append("  ").Append(node.Id);
            if (node.Id == StartNodeId) text.Append(" [shape=point];\n");
            else if (node.State is null) text.Append(" [shape=plaintext, label=").Append(DotQuoted(node.Label)).Append("];\n");
            else text.Append(" [label=").Append(DotQuoted(node.Label)).Append("];\n");
        }
        foreach (var edge in _edges)
        {
            text.Append("  ").Append(_nodes[edge.From].Id).Append(" -> ").Append(_nodes[edge.To].Id);
            if (edge.Label.Length > 0) text.Append(" [label=").Append(DotQuoted(edge.Label)).Append(']');
            text.Append(";\n");
        }
        text.Append("}\n");
        return text.ToString();
    }

    public string ToMermaid()
    {
        var text = new StringBuilder("stateDiagram-v2\n");
        foreach (var node in _nodes)
            if (node.Id != StartNodeId) text.Append("  ").Append(node.Id).Append(" : ").Append(MermaidText(node.Label)).Append('\n');
        foreach (var edge in _edges)
        {
            string from = _nodes[edge.From].Id == StartNodeId ? "[*]" : _nodes[edge.From].Id;
            text.Append("  ").Append(from).Append(" --> ").Append(_nodes[edge.To].Id);
            if (edge.Label.Length > 0) text.Append(" : ").Append(MermaidText(edge.Label));
            text.Append('\n');
        }
        return text.ToString();
    }

    /// <summary>How a state is shown: its display name, and its name too when that says something more.</summary>
    public static string LabelOf(BaseState state)
    {
        string display = state.GetDisplayName();
        return string.IsNullOrEmpty(state.name) || state.name == display ? display : display + " (" + state.name + ")";
    }

    /// <summary>How a trigger is shown on its arrow: its display name, marked when its result is inverted.</summary>
    public static string LabelOf(BaseTrigger trigger) =>
        trigger.invertResult && trigger.CanInvertResult() ? "not " + trigger.GetDisplayName() : trigger.GetDisplayName();

    private int NodeOf(BaseState state)
    {
        if (_indexOf.TryGetValue(state, out int index)) return index;
        index = _nodes.Count;
        _nodes.Add(new AgentGraphNode("s" + index.ToString(CultureInfo.InvariantCulture), LabelOf(state), state));
        _indexOf[state] = index;
        return index;
    }

    private int AddMarker(string id, string label)
    {
        _nodes.Add(new AgentGraphNode(id, label, null));
        return _nodes.Count - 1;
    }

    /// <summary>A trigger's own transition, then its sub-triggers' (which change state themselves when they fire).</summary>
    private void AddTriggerEdges(int from, BaseTrigger trigger, string parentLabel)
    {
        string label = parentLabel.Length == 0 ? LabelOf(trigger) : parentLabel + " / " + LabelOf(trigger);
        if (IsSet(trigger.transitionState)) _edges.Add(new AgentGraphEdge(from, NodeOf(trigger.transitionState), label, trigger));
        foreach (var sub in trigger.subTriggers)
            if (IsSet(sub) && !ReferenceEquals(sub, trigger)) AddTriggerEdges(from, sub, label);
    }

    /// <summary>The public instance fields of a state (or trigger) class that hold a state, looked up once per class.</summary>
    internal static FieldInfo[] FieldsNamingNextState(Type stateType) =>
        NextStateFields.GetOrAdd(stateType, type => type
            .GetFields(BindingFlags.Instance | BindingFlags.Public)
            .Where(f => typeof(BaseState).IsAssignableFrom(f.FieldType))
            .ToArray());

    private static string DotQuoted(string text) => "\"" + text.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";

    // Mermaid ends a label at a line break and reads ';' and '#' specially.
    private static string MermaidText(string text) => text.Replace('\n', ' ').Replace(";", ",").Replace("#", "no. ");
}

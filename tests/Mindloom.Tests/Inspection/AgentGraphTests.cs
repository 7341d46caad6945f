/*
 * Checks the graph drawn from an agent's states and triggers, first as nodes and edges, then as
 * DOT and Mermaid text. All tests use the same guard, which has one example of each kind of arrow:
 * a state's trigger, a state's own link, an inverted trigger, a trigger inside a group and one
 * watched in any state.
 */
using Mindloom.Tests.Doubles;

namespace Mindloom.Tests.Inspection;

public class AgentGraphTests
{
    private readonly AgentWorld _world = new();

    /// <summary>Patrol -(sight)-> Seek -(reached)-> Attack; Attack -(not near)-> Seek; a global low-health trigger to Flee,
    /// and a timer group on Flee whose sub-trigger leads back to Patrol.</summary>
    private Zoziruzav CreateGuard()
    {
        // The quotes in the name are there for the DOT test, which expects them escaped in the
        // title.
        var (body, brain) = _world.CreateBody("Guard \"One\"");
        var patrol = brain.AddComponent<ProbeState>(s => { s.name = "Patrol"; s.displayName = "Patrol"; });
        var seek = brain.AddComponent<SeekState>(s => s.name = "Seek");
        // Name and display name differ on purpose: the label then shows both, "Attack (Strike)",
        // while states with equal names show just one.
        var attack = brain.AddComponent<ProbeState>(s => { s.name = "Strike"; s.displayName = "Attack"; });
        var flee = brain.AddComponent<ProbeState>(s => { s.name = "Flee"; s.displayName = "Flee"; });
        patrol.triggers = new BaseTrigger[] { brain.AddComponent<LineOfSightTrigger>(t => t.transitionState = seek) };
        seek.seekTargetReachedState = attack;
        attack.triggers = new BaseTrigger[]
        {
            brain.AddComponent<WithinDistanceTrigger>(t => { t.invertResult = true; t.transitionState = seek; }),
        };
        // The group has no target itself; the timer inside it does, so the edge carries both
        // names, "Group / Timer".
        var group = brain.AddComponent<GroupTrigger>();
        group.AddSubTrigger(brain.AddComponent<TimerTrigger>(t => t.transitionState = patrol));
        flee.triggers = new BaseTrigger[] { group };
        return _world.CreateAgent(body, patrol, new BaseState[] { patrol, seek, attack, flee }, z =>
            z.triggers = new BaseTrigger[] { brain.AddComponent<LowHealthTrigger>(t => t.transitionState = flee) });
    }

    /// <summary>
    /// From and To are positions in the node list, so they are turned into labels to make the
    /// expected edges readable.
    /// </summary>
    private static string Edge(AgentGraph graph, AgentGraphEdge e) => graph.Nodes[e.From].Label + " -> " + graph.Nodes[e.To].Label + " : " + e.Label;

    [Fact]
    public void TheGraph_HasTheStates_TheTriggersBetweenThem_AndTheStatesOwnWaysOut()
    {
        var agent = CreateGuard();

        var graph = AgentGraph.Of(agent);

        // States come first, in the agent's order, followed by the two extra nodes. That order
        // also gives the ids in the text forms: Patrol is s0 and Flee s3.
        Assert.Equal(new[] { "Patrol", "Seek", "Attack (Strike)", "Flee", "start", "any state" }, graph.Nodes.Select(n => n.Label));
        var edges = graph.Edges.Select(e => Edge(graph, e)).ToList();
        Assert.Contains("start -> Patrol : ", edges);
        Assert.Contains("Patrol -> Seek : Line Of Sight", edges);
        Assert.Contains("Seek -> Attack (Strike) : seekTargetReachedState", edges);
        Assert.Contains("Attack (Strike) -> Seek : not Within Distance", edges);
        Assert.Contains("any state -> Flee : Low Health", edges);
        Assert.Contains("Flee -> Patrol : Group / Timer", edges);
        // One arrow from start, one from any state and four between states; the count rules out
        // extra edges that the Contains checks would miss.
        Assert.Equal(6, edges.Count);
    }

    [Fact]
    public void AsDot_EveryStateIsABox_AndEveryArrowIsLabelled_WithQuotesEscaped()
    {
        var dot = AgentGraph.ToDot(CreateGuard());

        Assert.StartsWith("digraph \"Guard \\\"One\\\"\" {", dot);
        Assert.Contains("  s0 [label=\"Patrol\"];", dot);
        Assert.Contains("  start [shape=point];", dot);
        Assert.Contains("  any [shape=plaintext, label=\"any state\"];", dot);
        Assert.Contains("  s0 -> s1 [label=\"Line Of Sight\"];", dot);
        Assert.Contains("  start -> s0;", dot);
        Assert.EndsWith("}\n", dot);
    }

    [Fact]
    public void AsMermaid_ItIsAStateDiagram_StartingFromTheInitialState()
    {
        var mermaid = AgentGraph.ToMermaid(CreateGuard());

        var lines = mermaid.Split('\n');
        Assert.Equal("stateDiagram-v2", lines[0]);
        // Mermaid writes its start as [*], so the initial state is marked by this arrow instead of
        // a start node.
        Assert.Contains("  [*] --> s0", lines);
        Assert.Contains("  s2 : Attack (Strike)", lines);
        Assert.Contains("  s2 --> s1 : not Within Distance", lines);
        Assert.Contains("  any --> s3 : Low Health", lines);
    }
}

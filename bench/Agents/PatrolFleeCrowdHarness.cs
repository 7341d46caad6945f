using System.Numerics;
using Mindloom;
using Platform;

namespace Bench.Agents;

/// <summary>
/// 2,000 agents on a navigation mesh, each patrolling its own pair of points with a within-distance trigger into a
/// flee state (away from the player, back to patrolling once clear), while the player walks a figure of eight through
/// the crowd so that agents keep switching between the two states. Reports the agents' ticks on their own, whole
/// frames, and the bytes allocated per frame after warm-up.
/// </summary>
public sealed class PatrolFleeCrowdHarness : IHarness
{
    private const int AgentCount = 2000;
    private const float Frame = CrowdScene.Frame;

    public string Name => "patrol-flee";

    public void Run(string[] args)
    {
        int frames = HarnessArgs.Int(args, 0, 600);
        var engine = new Engine(new EngineOptions { Seed = 1 });
        var (agents, flees) = Build(engine);
        for (int i = 0; i < 300; i++) engine.Step(Frame); // warm-up: paths planned, helpers created, code jitted

        var ticks = new FrameStats();
        var whole = new FrameStats();
        long fleeing = 0;
        CrowdScene.MeasureTicksApart(engine, agents, frames, ticks, whole, () =>
        {
            foreach (var agent in agents)
                if (agent.currentState is FleeState) fleeing++;
        });
        ticks.Report($"agents' ticks alone ({AgentCount} agents, {fleeing / (double)frames:F1} fleeing per frame on average)");
        whole.Report("rest of the frame (agents switched off)");

        var withAgents = new FrameStats();
        for (int i = 0; i < frames; i++) withAgents.Measure(() => engine.Step(Frame));
        withAgents.Report("whole frame with agents");
        Console.WriteLine($"state changes seen: {flees.Changes} over the run");
    }

    private sealed class ChangeCounter
    {
        public long Changes;
    }

    private static (List<Zoziruzav> Agents, ChangeCounter Flees) Build(Engine engine)
    {
        var scene = engine.ActiveScene;
        CrowdScene.BuildNavMesh(CrowdScene.CreateGround(scene));

        var player = scene.CreateObject("Player");
        player.Tag = "Player";
        player.AddComponent<FigureOfEightWalker>();

        var counter = new ChangeCounter();
        var agents = new List<Zoziruzav>(AgentCount);
        var random = new Random(5);
        for (int i = 0; i < AgentCount; i++)
        {
            var body = CrowdScene.CreateAgentBody(scene, i, AgentCount, random);
            var position = body.Transform.Position;
            var route = scene.CreateObject("Route " + i);
            scene.CreateObject("A", position + new Vector3(-1.5f, 0, 0), Quaternion.Identity, route.Transform);
            scene.CreateObject("B", position + new Vector3(1.5f, 0, 0), Quaternion.Identity, route.Transform);

            var brain = scene.CreateObject("States", body.Transform);
            var patrol = brain.AddComponent<PatrolState>(s =>
            {
                s.name = "Patrol";
                s.patrolPointsGroup = route.Transform;
                s.movementSpeed = 2f;
            });
            var flee = brain.AddComponent<FleeState>(s =>
            {
                s.name = "Flee";
                s.stopFleeDistance = 10f;
                s.movementSpeed = 4f;
                s.flightEndedState = patrol;
            });
            var near = brain.AddComponent<WithinDistanceTrigger>(t =>
            {
                t.distanceThreshold = 8f;
                t.transitionState = flee;
            });
            patrol.triggers = new BaseTrigger[] { near };
            var agent = body.AddComponent<Zoziruzav>(z =>
            {
                z.states = new BaseState[] { patrol, flee };
                z.initialState = patrol;
            });
            agent.onStateChanged += (state, _) => { if (state is FleeState) counter.Changes++; };
            agents.Add(agent);
        }
        return (agents, counter);
    }

    /// <summary>Walks the player through the crowd on a figure of eight, about 5 units a second.</summary>
    private sealed class FigureOfEightWalker : Component
    {
        protected internal override void OnFrame()
        {
            float angle = Time.Time * 0.1f;
            Transform.Position = new Vector3(70 * MathF.Sin(angle), 0, 50 * MathF.Sin(2 * angle));
        }
    }
}

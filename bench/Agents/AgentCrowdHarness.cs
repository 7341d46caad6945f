using System.Numerics;
using Bench.Check;
using Mindloom;
using Platform;
using Platform.Physics;

namespace Bench.Agents;

/// <summary>
/// 2,000 agents on a navigation mesh, each patrolling in a state with two triggers that share the agent's finder
/// (tag "Player", one target): one looks for the player by sight (ray casts included), one by distance. Reports the
/// agents' share of a 60 Hz frame two ways: the agents' ticks timed on their own, and whole frames with the agents
/// running minus whole frames with them switched off; plus the bytes allocated per frame.
/// </summary>
public sealed class AgentCrowdHarness : IHarness, IChecked
{
    private const int AgentCount = 2000;
    private const float Frame = CrowdScene.Frame;

    public string Name => "agents";

    public void Run(string[] args) => Measure(HarnessArgs.Int(args, 0, 600), null);

    public void Check(CheckRun run) => Measure(180, run);

    private static void Measure(int frames, CheckRun? run)
    {
        var engine = new Engine(new EngineOptions { Seed = 1 });
        var crowd = Build(engine);
        var agents = crowd.Agents;
        for (int i = 0; i < 240; i++) engine.Step(Frame); // warm-up: paths planned, caches filled, code jitted

        var counter = crowd.Counter;
        counter.InRange = 0;
        var ticks = new FrameStats();
        var otherWork = new FrameStats();
        CrowdScene.MeasureTicksApart(engine, agents, frames, ticks, otherWork);
        string ticksLabel = $"agents' ticks alone ({AgentCount} agents, {counter.InRange / (double)frames:F0} sight tests with the player in range per frame)";
        var whole = new FrameStats();
        Action step = () => engine.Step(Frame);
        for (int i = 0; i < frames; i++) whole.Measure(step);
        if (run != null)
        {
            run.Frames("ticks", ticksLabel, ticks);
            run.Frames("frame", "whole frame with agents", whole);
            run.NoAllocation("agents' ticks", ticks);
            run.NoAllocation("whole frames", whole);
            return;
        }
        ticks.Report(ticksLabel);
        otherWork.Report("rest of the frame (agents switched off)");
        whole.Report("whole frame with agents");
        Console.WriteLine($"agents' share by difference: {whole.MedianMilliseconds - otherWork.MedianMilliseconds:F3} ms");
    }

    private sealed class SightCounter
    {
        public long InRange;
    }

    private sealed record Crowd(List<Zoziruzav> Agents, SightCounter Counter);

    private static Crowd Build(Engine engine)
    {
        var counter = new SightCounter();
        var scene = engine.ActiveScene;
        var ground = CrowdScene.CreateGround(scene, AgentCount);
        var random = new Random(3);
        for (int i = 0; i < 24; i++)
        {
            var wall = scene.CreateObject("Wall " + i, ground.Transform);
            wall.Transform.Position = new Vector3(random.Next(-90, 90), 1.5f, random.Next(-90, 90));
            wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(8, 3, 1));
        }
        CrowdScene.BuildNavMesh(ground);

        var player = scene.CreateObject("Player");
        player.Tag = "Player";
        player.AddComponent<BoxCollider>(c => { c.Center = new Vector3(0, 1, 0); c.Size = new Vector3(1, 2, 1); });
        player.AddComponent<CircleWalker>();

        var crowd = new List<Zoziruzav>(AgentCount);
        for (int i = 0; i < AgentCount; i++)
        {
            var body = CrowdScene.CreateAgentBody(scene, i, AgentCount, random);
            var position = body.Transform.Position;
            var brain = scene.CreateObject("States", body.Transform);
            var patrol = brain.AddComponent<BenchPatrolState>(s =>
            {
                s.name = "Patrol";
                s.pointA = position + new Vector3(-1.5f, 0, 0);
                s.pointB = position + new Vector3(1.5f, 0, 0);
            });
            patrol.triggers = new BaseTrigger[]
            {
                brain.AddComponent<SightProbe>(t => t.counter = counter),
                brain.AddComponent<NearProbe>(t => t.radius = 1f),
            };
            crowd.Add(body.AddComponent<Zoziruzav>(agent =>
            {
                agent.states = new BaseState[] { patrol };
                agent.initialState = patrol;
                agent.sightDistance = 40f;
                agent.sightFOV = 120f;
            }));
        }
        return new Crowd(crowd, counter);
    }

    /// <summary>Walks back and forth between two points, asking for the move every frame as moving states do.</summary>
    private sealed class BenchPatrolState : BaseState
    {
        public Vector3 pointA;
        public Vector3 pointB;
        private bool _towardB;

        public override string DefaultDisplayName() => "Bench Patrol";

        public override void Init(Zoziruzav fsm) => _towardB = true;

        public override bool Reason(Zoziruzav fsm) => true;

        public override void Action(Zoziruzav fsm)
        {
            var goal = _towardB ? pointB : pointA;
            if (Vector3.DistanceSquared(fsm.thisPos, goal) < 0.25f) _towardB = !_towardB;
            fsm.MoveAgent(_towardB ? pointB : pointA, 2f, 180f, null);
        }

        public override void StateEnded(Zoziruzav fsm)
        {
        }
    }

    /// <summary>Fires while the agent sees the player (with sight fall-off), counting the tests that reach the ray cast.</summary>
    private sealed class SightProbe : BaseTrigger
    {
        public SightCounter? counter;

        public override bool Evaluate(Zoziruzav fsm)
        {
            var targets = objectFinder.GetTransforms();
            if (targets.Length > 0 && Vector3.DistanceSquared(fsm.thisPos, targets[0].Position) < fsm.sightDistance * fsm.sightDistance) counter!.InRange++;
            return fsm.GetClosestPlayerWithinSight(targets, true, null) is not null;
        }
    }

    /// <summary>Fires when the player is within <see cref="radius"/>.</summary>
    private sealed class NearProbe : BaseTrigger
    {
        public float radius;

        public override bool Evaluate(Zoziruzav fsm)
        {
            fsm.GetClosestPlayer(objectFinder.GetTransforms(), out float squareDistance);
            return squareDistance < radius * radius;
        }
    }

    /// <summary>Moves the player on a wide circle so that what the agents see keeps changing.</summary>
    private sealed class CircleWalker : Component
    {
        protected internal override void OnFrame()
        {
            float angle = Time.Time * 0.2f;
            Transform.Position = new Vector3(60 * MathF.Cos(angle), 0, 60 * MathF.Sin(angle));
        }
    }
}

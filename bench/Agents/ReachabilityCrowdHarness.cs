using System.Numerics;
using Bench.Check;
using Mindloom;
using Platform;
using Platform.Navigation;
using Platform.Physics;

namespace Bench.Agents;

/// <summary>
/// 500 agents on a navigation mesh with walls and closed pens, each asking with a <see cref="PathReachableTrigger"/>
/// whether it can reach the nearest of 20 targets. First the targets move every frame, so every agent plans anew every
/// frame; then they stand still, so the agents keep their paths. Reports the agents' ticks on their own, the path
/// calculations per frame, and the bytes allocated per frame, for both phases.
/// </summary>
public sealed class ReachabilityCrowdHarness : IHarness, IChecked
{
    private const int AgentCount = 500;
    private const int TargetCount = 20;
    private const float Frame = CrowdScene.Frame;

    public string Name => "reachability";

    public void Run(string[] args) => Measure(HarnessArgs.Int(args, 0, 300), null);

    public void Check(CheckRun run) => Measure(120, run);

    private static void Measure(int frames, CheckRun? run)
    {
        var engine = new Engine(new EngineOptions { Seed = 1 });
        var (agents, walkers, counters) = Build(engine);
        var navigation = engine.GetSystem<NavigationWorld>();
        for (int i = 0; i < 120; i++) engine.Step(Frame); // warm-up: agents placed on the mesh, code jitted

        foreach (bool moving in new[] { true, false })
        {
            foreach (var walker in walkers) walker.moving = moving;
            engine.Step(Frame); // the targets' last move (or first stop) is planned for outside the measurement
            var ticks = new FrameStats();
            var rest = new FrameStats();
            foreach (var counter in counters) counter.quietTicks = 0;
            long plansBefore = navigation.CalculatedPaths;
            CrowdScene.MeasureTicksApart(engine, agents, frames, ticks, rest);
            double plans = (navigation.CalculatedPaths - plansBefore) / (double)frames;
            double reachable = AgentCount - counters.Sum(c => c.quietTicks) / (double)frames;
            string phase = moving ? "targets moving every frame" : "targets standing still";
            string label = $"agents' ticks alone, {phase} ({AgentCount} agents, {plans:F1} path calculations per frame, {reachable:F0} reaching their target)";
            CheckRun.Report(run, moving ? "moving" : "still", label, ticks);
            if (run != null)
            {
                // A path is planned only when an agent's nearest target moved: once per agent at most, none while all stand.
                run.AtMost($"path calculations per frame, {phase}", plans, moving ? AgentCount : 0, "F1", "");
                run.NoAllocation($"agents' ticks, {phase}", ticks);
                continue;
            }
            rest.Report($"rest of the frame, {phase} (agents switched off)");
        }
    }

    private static (List<Zoziruzav> Agents, List<CircleWalker> Walkers, List<QuietTickCounter> Counters) Build(Engine engine)
    {
        var scene = engine.ActiveScene;
        var ground = CrowdScene.CreateGround(scene, AgentCount);
        var random = new Random(9);
        for (int i = 0; i < 16; i++)
            AddWall(scene, ground, new Vector3(random.Next(-80, 80), 1.5f, random.Next(-80, 80)), new Vector3(8, 3, 1));
        for (int i = 0; i < 4; i++) AddPen(scene, ground, new Vector3(-60 + 40 * i, 0, 70));
        CrowdScene.BuildNavMesh(ground);

        var walkers = new List<CircleWalker>(TargetCount);
        for (int i = 0; i < TargetCount; i++)
        {
            var target = scene.CreateObject("Player " + i);
            target.Tag = "Player";
            walkers.Add(target.AddComponent<CircleWalker>(w =>
            {
                w.centre = new Vector3(random.Next(-60, 60), 0, random.Next(-60, 80));
                w.radius = 5f + 15f * random.NextSingle();
                w.phase = random.NextSingle() * MathF.Tau;
            }));
        }

        var counters = new List<QuietTickCounter>(AgentCount);
        var agents = new List<Zoziruzav>(AgentCount);
        for (int i = 0; i < AgentCount; i++)
        {
            var body = CrowdScene.CreateAgentBody(scene, i, AgentCount, random);
            var brain = scene.CreateObject("States", body.Transform);
            var reach = brain.AddComponent<PathReachableTrigger>();
            var wait = brain.AddComponent<QuietTickCounter>(s => s.triggers = new BaseTrigger[] { reach });
            counters.Add(wait);
            agents.Add(body.AddComponent<Zoziruzav>(agent =>
            {
                agent.states = new BaseState[] { wait };
                agent.initialState = wait;
            }));
        }
        return (agents, walkers, counters);
    }

    private static void AddWall(Scene scene, SceneObject ground, Vector3 position, Vector3 size)
    {
        var wall = scene.CreateObject("Wall", ground.Transform);
        wall.Transform.Position = position;
        wall.AddComponent<BoxCollider>(c => c.Size = size);
    }

    /// <summary>A closed square of walls, 10 units inside: the mesh within is an island.</summary>
    private static void AddPen(Scene scene, SceneObject ground, Vector3 centre)
    {
        AddWall(scene, ground, centre + new Vector3(0, 1.5f, 5.5f), new Vector3(12, 3, 1));
        AddWall(scene, ground, centre + new Vector3(0, 1.5f, -5.5f), new Vector3(12, 3, 1));
        AddWall(scene, ground, centre + new Vector3(5.5f, 1.5f, 0), new Vector3(1, 3, 12));
        AddWall(scene, ground, centre + new Vector3(-5.5f, 1.5f, 0), new Vector3(1, 3, 12));
    }

    /// <summary>Walks a target round a circle while <see cref="moving"/> is set.</summary>
    private sealed class CircleWalker : Component
    {
        public Vector3 centre;
        public float radius;
        public float phase;
        public bool moving = true;

        protected internal override void OnFrame()
        {
            if (!moving) return;
            phase += Time.DeltaTime * 0.3f;
            Transform.Position = centre + new Vector3(radius * MathF.Cos(phase), 0, radius * MathF.Sin(phase));
        }
    }
}

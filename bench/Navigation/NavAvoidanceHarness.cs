/*
 * Times whole engine frames for a crowd crossing one field, without and then with local avoidance,
 * and prints both results and their ratio. Each call of Measure builds its own engine, mesh and
 * agents from the same seeds, so the avoidance flag is the only setting that differs. It waits
 * until the first paths are ready, warms up, then times steps, while Turn sends back any agent
 * that has arrived. Overlaps are counted between the timed steps.
 */
using System.Numerics;
using Platform;
using Platform.Navigation;

namespace Bench.Navigation;

/// <summary>
/// 500 agents on two rings round the middle of the 200 x 200 field, each walking to the far side and back, so that
/// every path crosses every other near the middle: the whole engine frame with local avoidance on, then the same run
/// with it off, for the ratio. `harness navavoidance [agents]`.
/// </summary>
public sealed class NavAvoidanceHarness : IHarness
{
    /// <summary>
    /// At 60 steps a second this is 10 s of warm-up and 15 s of measurement. An inner agent walking
    /// 60 units straight at 3.5 a second needs about 17 s to the middle, so the crossing falls in
    /// the measured part.
    /// </summary>
    private const int WarmUpFrames = 600;
    private const int MeasuredFrames = 900;

    public string Name => "navavoidance";

    public void Run(string[] args)
    {
        int count = HarnessArgs.Int(args, 0, 500);
        var off = Measure(count, avoid: false);
        var on = Measure(count, avoid: true);
        off.Stats.Report($"{count} agents, avoidance off");
        Console.WriteLine($"  overlapping pairs (discs more than 0.1 into each other), summed over sampled frames: {off.Overlaps}");
        on.Stats.Report($"{count} agents, avoidance on");
        Console.WriteLine($"  overlapping pairs, summed over sampled frames: {on.Overlaps}");
        Console.WriteLine($"  on/off: median {on.Stats.MedianMilliseconds / off.Stats.MedianMilliseconds:F2}x, " +
                          $"max {on.Stats.MaxMilliseconds / off.Stats.MaxMilliseconds:F2}x");
    }

    private static (FrameStats Stats, int Overlaps) Measure(int count, bool avoid)
    {
        var engine = new Engine(new EngineOptions { Seed = 5 });
        var world = engine.GetSystem<NavigationWorld>();
        world.Mesh.AddData(new NavMeshBuilder().Build(NavMeshScenes.Field(200, 500, seed: 7), NavMeshScenes.Settings));
        var agents = new NavMeshAgent[count];
        var goals = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            float angle = i * MathF.Tau / count;
            // Even agents start at 60 and odd ones at 75, which doubles the room on each ring: 500
            // agents stand about 1.5 units apart on the inner one.
            float radius = i % 2 == 0 ? 60 : 75;
            var start = OnMesh(world, new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * radius);
            // Negating mirrors the start through the middle, so (60, 0, 0) walks to about (-60, 0,
            // 0); OnMesh then moves the goal off any box that covers it.
            goals[i] = OnMesh(world, -start);
            var body = engine.ActiveScene.CreateObject("Agent" + i);
            body.Transform.Position = start;
            agents[i] = body.AddComponent<NavMeshAgent>(a =>
            {
                a.Speed = 3.5f;
                a.Acceleration = 20f;
                a.AvoidsOtherAgents = avoid;
            });
            agents[i].SetDestination(goals[i]);
        }
        while (agents.Any(a => a.PathPending)) engine.Step(1 / 60f);

        void Turn()
        {
            // Arrived agents head back to where they came from: the crossing goes on for the whole run.
            for (int i = 0; i < agents.Length; i++)
            {
                if (agents[i].PathPending || agents[i].RemainingDistance > 0.5f) continue;
                goals[i] = OnMesh(world, -goals[i]);
                agents[i].SetDestination(goals[i]);
            }
        }

        for (int f = 0; f < WarmUpFrames; f++)
        {
            Turn();
            engine.Step(1 / 60f);
        }
        var stats = new FrameStats();
        // Only the step is inside the timed delegate; Turn and the overlap count run outside it.
        Action frame = () => engine.Step(1 / 60f);
        int overlaps = 0;
        for (int f = 0; f < MeasuredFrames; f++)
        {
            Turn();
            stats.Measure(frame);
            // This takes 30 samples, at frames 0 to 870, and a pair that stays overlapped counts
            // again in each.
            if (f % 30 == 0) overlaps += CountOverlaps(agents);
        }
        return (stats, overlaps);
    }

    private static int CountOverlaps(NavMeshAgent[] agents)
    {
        int overlapping = 0;
        for (int i = 0; i < agents.Length; i++)
        {
            var a = agents[i].Transform.Position;
            for (int j = i + 1; j < agents.Length; j++)
            {
                var b = agents[j].Transform.Position;
                float dx = a.X - b.X, dz = a.Z - b.Z;
                // Two radii of 0.5 give a reach of 0.9, so merely touching discs do not count.
                // Height is ignored.
                float reach = agents[i].Radius + agents[j].Radius - 0.1f;
                if (dx * dx + dz * dz < reach * reach) overlapping++;
            }
        }
        return overlapping;
    }

    private static Vector3 OnMesh(NavigationWorld world, Vector3 point)
    {
        // Tries 1, 2, 4, 8, 16 and 32 units, smallest first, to keep the result near the point.
        for (float search = 1; search < 40; search *= 2)
            if (world.SamplePosition(point, out var hit, search, NavMesh.AllAreas)) return hit.Position;
        throw new InvalidOperationException($"no mesh near {point}");
    }
}

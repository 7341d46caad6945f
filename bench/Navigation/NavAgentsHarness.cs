using System.Numerics;
using Platform;
using Platform.Navigation;

namespace Bench.Navigation;

/// <summary>2,000 agents following paths over the 200 x 200 field: `harness navagents`.</summary>
public sealed class NavAgentsHarness : IHarness
{
    public string Name => "navagents";

    public void Run(string[] args)
    {
        int count = HarnessArgs.Int(args, 0, 2000);
        var engine = new Engine(new EngineOptions { Seed = 5 });
        var world = engine.GetSystem<NavigationWorld>();
        world.Mesh.AddData(new NavMeshBuilder().Build(NavMeshScenes.Field(200, 500, seed: 7), NavMeshScenes.Settings));
        var random = new Random(9);
        var agents = new NavMeshAgent[count];
        for (int i = 0; i < count; i++)
        {
            var body = engine.ActiveScene.CreateObject("Agent" + i);
            body.Transform.Position = RandomPoint(world, random);
            agents[i] = body.AddComponent<NavMeshAgent>(a => a.Speed = 3 + (float)random.NextDouble() * 2);
            agents[i].SetDestination(RandomPoint(world, random));
        }
        // Let every agent get its first plan (the world plans a budget of paths per frame).
        while (agents.Any(a => a.PathPending)) engine.Step(1 / 60f);
        for (int i = 0; i < 600; i++)
        {
            Retarget(agents, world, random);
            engine.Step(1 / 60f);
        }

        var systemStats = new FrameStats();
        var frameStats = new FrameStats();
        int allocatingFrames = 0;
        for (int i = 0; i < 300; i++)
        {
            Retarget(agents, world, random);
            long before = GC.GetAllocatedBytesForCurrentThread();
            systemStats.Measure(world.AfterFrame);
            if (GC.GetAllocatedBytesForCurrentThread() - before > 200) allocatingFrames++; // more than the delegate
            Retarget(agents, world, random);
            frameStats.Measure(() => engine.Step(1 / 60f));
        }
        systemStats.Report($"{count} agents, navigation update");
        frameStats.Report($"{count} agents, whole engine frame, its navigation update included");
        Console.WriteLine($"  {agents.Count(a => a.Velocity.LengthSquared() > 0.01f)} moving, {agents.Count(a => a.PathPending)} waiting for a path; {allocatingFrames} of 300 updates allocated " +
                          "(an agent's path buffers growing for a longer path than it had before)");
    }

    private static void Retarget(NavMeshAgent[] agents, NavigationWorld world, Random random)
    {
        foreach (var agent in agents)
            if (!agent.PathPending && agent.RemainingDistance < 0.5f) agent.SetDestination(RandomPoint(world, random));
    }

    private static Vector3 RandomPoint(NavigationWorld world, Random random)
    {
        while (true)
        {
            var p = new Vector3((float)random.NextDouble() * 190 - 95, 0, (float)random.NextDouble() * 190 - 95);
            if (world.SamplePosition(p, out var hit, 1f, NavMesh.AllAreas)) return hit.Position;
        }
    }
}

using System.Numerics;
using Platform;
using Platform.Navigation;

namespace Bench.Navigation;

/// <summary>
/// Navigation agents following paths over a field of boxes: 2,000 agents on 200 x 200 with 500 boxes, the field's area
/// and its boxes growing with the count of agents so the crowd's density stays the same. An agent that arrives gets a
/// new destination within 60 units, so a path is as long at every size, and the world plans as many paths a frame per
/// agent at every size (its budget of 32 for 2,000 grows with the crowd). <see cref="Frame"/> is one engine step, which
/// runs the navigation update once.
/// </summary>
internal sealed class NavAgentsScene
{
    private const float Reach = 60f;
    private readonly NavigationWorld _world;
    private readonly Random _random = new(9);
    private readonly float _half;

    public NavAgentsScene(int count)
    {
        Engine = new Engine(new EngineOptions { Seed = 5 });
        float size = 200 * MathF.Sqrt(count / 2000f);
        _half = size / 2 - 5;
        _world = Engine.GetSystem<NavigationWorld>();
        _world.MaxPathsPerFrame = Math.Max(32, 32 * count / 2000);
        _world.Mesh.AddData(new NavMeshBuilder().Build(NavMeshScenes.Field(size, 500 * count / 2000, seed: 7), NavMeshScenes.Settings));
        Agents = new NavMeshAgent[count];
        for (int i = 0; i < count; i++)
        {
            var body = Engine.ActiveScene.CreateObject("Agent" + i);
            body.Transform.Position = RandomPoint(Vector3.Zero, _half);
            Agents[i] = body.AddComponent<NavMeshAgent>(a => a.Speed = 3 + (float)_random.NextDouble() * 2);
            Agents[i].SetDestination(RandomPoint(body.Transform.Position, Reach));
        }
        // Let every agent get its first plan (the world plans a budget of paths per frame).
        while (Agents.Any(a => a.PathPending)) Engine.Step(1 / 60f);
        Frame = Step;
    }

    public Engine Engine { get; }
    public NavMeshAgent[] Agents { get; }
    public NavigationWorld World => _world;

    /// <summary>New destinations for the agents that arrived, then one engine step; a single delegate for all frames.</summary>
    public Action Frame { get; }

    public void Retarget()
    {
        foreach (var agent in Agents)
            if (!agent.PathPending && agent.RemainingDistance < 0.5f) agent.SetDestination(RandomPoint(agent.Transform.Position, Reach));
    }

    private void Step()
    {
        Retarget();
        Engine.Step(1 / 60f);
    }

    private Vector3 RandomPoint(Vector3 around, float reach)
    {
        while (true)
        {
            var p = around + new Vector3(((float)_random.NextDouble() * 2 - 1) * reach, 0, ((float)_random.NextDouble() * 2 - 1) * reach);
            if (MathF.Abs(p.X) > _half || MathF.Abs(p.Z) > _half) continue;
            if (_world.SamplePosition(p, out var hit, 1f, NavMesh.AllAreas)) return hit.Position;
        }
    }
}

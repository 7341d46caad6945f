using System.Numerics;
using System.Runtime.CompilerServices;
using Mindloom;
using Platform;
using Platform.Navigation;
using Platform.Physics;

namespace Bench.Agents;

/// <summary>What the crowd harnesses share: the ground, a square grid of agent bodies on it, and frames that time
/// the agents' ticks apart from the rest of the frame.</summary>
internal static class CrowdScene
{
    public const float Frame = 1f / 60f;
    private const float Spacing = 4f;

    /// <summary>The side of the square grid that holds <paramref name="count"/> agent bodies.</summary>
    public static float CrowdSide(int count) => MathF.Ceiling(MathF.Sqrt(count)) * Spacing;

    /// <summary>A square box to stand on, 20 units wider than the crowd of <paramref name="count"/> on every side
    /// (220 by 220 for 2,000); build its navigation mesh once everything on it exists.</summary>
    public static SceneObject CreateGround(Scene scene, int count)
    {
        float size = MathF.Max(220, CrowdSide(count) + 40);
        var ground = scene.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(size, 1, size));
        return ground;
    }

    /// <summary>Half-unit cells: a crowd's ground is open, and the finer default would rasterise millions of cells at 32k.</summary>
    public static void BuildNavMesh(SceneObject ground) =>
        ground.AddComponent<NavMeshSurface>(s =>
        {
            s.GeometrySource = NavMeshSurface.GeometrySourceKind.Colliders;
            s.CellSize = 0.5f;
        }).BuildNavMesh();

    /// <summary>Body <paramref name="index"/> of <paramref name="count"/>, with a navigation agent unless
    /// <paramref name="withNavigation"/> is false, on a grid centred on the origin and turned at random.</summary>
    public static SceneObject CreateAgentBody(Scene scene, int index, int count, Random random, bool withNavigation = true)
    {
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        var body = scene.CreateObject("Agent " + index);
        body.Transform.Position = new Vector3((index % side - side / 2f) * Spacing + 1f, 0, (index / side - side / 2f) * Spacing + 1f);
        body.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.NextSingle() * MathF.Tau);
        if (withNavigation) body.AddComponent<NavMeshAgent>();
        return body;
    }

    /// <summary>Each frame: a whole step with the agents switched off into <paramref name="rest"/>, then the agents'
    /// ticks on their own into <paramref name="ticks"/>; <paramref name="afterFrame"/> runs outside both.</summary>
    public static void MeasureTicksApart(Engine engine, List<Zoziruzav> agents, int frames, FrameStats ticks, FrameStats rest,
        Action? afterFrame = null)
    {
        Action step = () => engine.Step(Frame);
        Action tick = () =>
        {
            foreach (var agent in agents) agent.Tick();
        };
        // Compiled before the first measured frame: compiling a delegate's method on its first call allocates.
        RuntimeHelpers.PrepareMethod(step.Method.MethodHandle);
        RuntimeHelpers.PrepareMethod(tick.Method.MethodHandle);
        for (int i = 0; i < frames; i++)
        {
            SetActive(agents, false);
            rest.Measure(step);
            SetActive(agents, true);
            ticks.Measure(tick);
            afterFrame?.Invoke();
        }
    }

    public static void SetActive(List<Zoziruzav> agents, bool active)
    {
        foreach (var agent in agents) agent.isActive = active;
    }
}

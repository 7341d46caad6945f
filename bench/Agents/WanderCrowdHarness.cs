using System.Numerics;
using Mindloom;
using Platform;
using Platform.Navigation;
using Platform.Physics;

namespace Bench.Agents;

/// <summary>
/// 500 agents wandering on a 200 by 200 floor with a fenced rim and fences across it, each search up to 30 rays of
/// 100 units, the wander points held within 90 units of the middle. Reports the agents' ticks on their own (median
/// and worst frame), the rest of the frame, and the bytes allocated per frame after warm-up, and then again inside
/// each agent's tick alone.
/// </summary>
public sealed class WanderCrowdHarness : IHarness
{
    private const int AgentCount = 500;
    private const int FloorLayer = 9;
    private const float Half = 100f;
    private const float Frame = CrowdScene.Frame;

    public string Name => "wander";

    public void Run(string[] args)
    {
        int frames = HarnessArgs.Int(args, 0, 600);
        var engine = new Engine(new EngineOptions { Seed = 3 });
        var agents = Build(engine);
        for (int i = 0; i < 300; i++) engine.Step(Frame); // warm-up: paths planned, code jitted

        var ticks = new FrameStats();
        var rest = new FrameStats();
        long searchesBefore = Searches(agents);
        CrowdScene.MeasureTicksApart(engine, agents, frames, ticks, rest);
        long searches = Searches(agents) - searchesBefore;
        ticks.Report($"agents' ticks alone ({AgentCount} wanderers, {searches / (double)frames:F1} new points per frame)");
        rest.Report("rest of the frame (agents switched off)");

        // Each agent's tick on its own, so that a stray allocation of the measuring loop cannot hide one of theirs.
        long allocated = 0, ticked = 0;
        for (int f = 0; f < frames; f++)
        {
            foreach (var agent in agents) agent.isActive = false;
            engine.Step(Frame);
            foreach (var agent in agents)
            {
                agent.isActive = true;
                long before = GC.GetAllocatedBytesForCurrentThread();
                agent.Tick();
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                ticked++;
            }
        }
        Console.WriteLine($"allocated inside the agents' own ticks: {allocated} B over {ticked} ticks");
    }

    /// <summary>Changes of wander point so far, counted as the points differ from the frame before.</summary>
    private static long Searches(List<Zoziruzav> agents)
    {
        long total = 0;
        foreach (var agent in agents) total += agent.GetComponent<PointCounter>()!.Changes;
        return total;
    }

    private static List<Zoziruzav> Build(Engine engine)
    {
        var scene = engine.ActiveScene;
        var floor = scene.CreateObject("Floor");
        floor.Layer = FloorLayer;
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(2 * Half, 1, 2 * Half));
        Fence(scene, floor, new Vector3(0, 1, Half), new Vector3(2 * Half, 2, 1));
        Fence(scene, floor, new Vector3(0, 1, -Half), new Vector3(2 * Half, 2, 1));
        Fence(scene, floor, new Vector3(Half, 1, 0), new Vector3(1, 2, 2 * Half));
        Fence(scene, floor, new Vector3(-Half, 1, 0), new Vector3(1, 2, 2 * Half));
        for (int i = -3; i <= 3; i += 2)
        {
            Fence(scene, floor, new Vector3(i * 25f, 1, 40), new Vector3(1, 2, 30));
            Fence(scene, floor, new Vector3(i * 25f + 12f, 1, -40), new Vector3(30, 2, 1));
        }
        floor.AddComponent<NavMeshSurface>(s => s.GeometrySource = NavMeshSurface.GeometrySourceKind.Colliders).BuildNavMesh();
        var anchor = scene.CreateObject("Anchor");

        var agents = new List<Zoziruzav>(AgentCount);
        var random = new Random(9);
        for (int i = 0; i < AgentCount; i++)
        {
            var body = scene.CreateObject("Wanderer " + i);
            body.Transform.Position = new Vector3(random.NextSingle() * 180 - 90, 0, random.NextSingle() * 180 - 90);
            body.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.NextSingle() * MathF.Tau);
            body.AddComponent<NavMeshAgent>();
            var brain = scene.CreateObject("States", body.Transform);
            var wander = brain.AddComponent<WanderState>(s =>
            {
                s.floorLayers = LayerMask.Of(FloorLayer);
                s.anchorPoint = anchor;
                s.maxDistanceFromAnchor = 90f;
                s.movementSpeed = 2f;
            });
            var agent = body.AddComponent<Zoziruzav>(z =>
            {
                z.states = new BaseState[] { wander };
                z.initialState = wander;
                z.showDebugMessages = false;
            });
            body.AddComponent<PointCounter>(c => c.wander = wander);
            agents.Add(agent);
        }
        return agents;
    }

    private static void Fence(Scene scene, SceneObject floor, Vector3 position, Vector3 size)
    {
        var fence = scene.CreateObject("Fence", floor.Transform);
        fence.Transform.Position = position;
        fence.AddComponent<BoxCollider>(c => c.Size = size);
    }

    /// <summary>Counts how often its agent's wander point changes, after the agents' tick.</summary>
    private sealed class PointCounter : Component
    {
        public WanderState? wander;
        public long Changes;
        private Vector3 _last;

        protected internal override void OnLateFrame()
        {
            if (wander is null || wander.targetPosition == _last) return;
            _last = wander.targetPosition;
            Changes++;
        }
    }
}

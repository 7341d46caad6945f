/*
 * Times agent validation twice: alone, by calling Validate() in a loop on one prey and one guard,
 * and inside an engine frame, by stepping a scene into which a batch of prey has just been put.
 * Run builds the ground and mesh first, then both agents, then takes one step before timing the
 * calls. In the batch loop the prey are created untimed, one step is timed, and the batch is
 * destroyed and stepped away before the next one. The two agent builders also supply the set-ups
 * under test, so changing their states changes what is measured.
 */
using System.Numerics;
using Mindloom;
using Platform;
using Platform.Navigation;
using Platform.Physics;

namespace Bench.Agents;

/// <summary>
/// What the agents' set-up checks cost: one <c>Validate()</c> of a prey-like agent (patrol, flee, a distance trigger)
/// and of a guard (patrol, seek, attack, reload); and the frame in which a batch of such prey goes live, with the checks
/// on and off, batches alternating so that both meet the same machine.
/// </summary>
public sealed class SetupCheckHarness : IHarness
{
    private const float Frame = 1f / 60f;

    public string Name => "agent-setup";

    public void Run(string[] args)
    {
        // Each round below runs one batch per setting, so the default of 40 gives 40 samples on
        // each side and 80 batches altogether.
        int batches = HarnessArgs.Int(args, 0, 40);
        int batchSize = HarnessArgs.Int(args, 1, 100);

        var engine = new Engine(new EngineOptions { Seed = 1 });
        BuildGround(engine.ActiveScene);
        var prey = Prey(engine.ActiveScene, "Prey", Vector3.Zero, check: true);
        var guard = Guard(engine.ActiveScene);
        engine.Step(Frame);
        MeasureValidate("Validate() of a prey (patrol, flee, distance trigger)", prey);
        MeasureValidate("Validate() of a guard (patrol, seek, attack, reload)", guard);

        var withChecks = new FrameStats();
        var without = new FrameStats();
        for (int batch = 0; batch < batches; batch++)
        {
            // The order swaps every round: round 0 runs on then off, round 1 off then on. Neither
            // side is therefore always the one that follows the other.
            foreach (bool check in new[] { batch % 2 == 0, batch % 2 != 0 })
            {
                var scene = engine.ActiveScene;
                var group = scene.CreateObject("Batch");
                // Lays the prey out in rows of 20 by integer division: i = 45 gives x = 45 % 20 -
                // 10 = -5 and z = 45 / 20 - 3 = -1. Hanging them under the group lets one
                // Destroy() remove the batch.
                for (int i = 0; i < batchSize; i++) Prey(scene, "Prey", new Vector3(i % 20 - 10, 0, i / 20 - 3), check).Owner.Transform.SetParent(group.Transform);
                (check ? withChecks : without).Measure(() => engine.Step(Frame));
                // The step after the destruction is left untimed, so clearing one batch away does
                // not count towards the next sample.
                group.Destroy();
                engine.Step(Frame);
            }
        }
        withChecks.Report($"frame in which {batchSize} prey go live, checks on");
        without.Report($"frame in which {batchSize} prey go live, checks off");
        Console.WriteLine($"checks' share of that frame: {withChecks.MedianMilliseconds - without.MedianMilliseconds:F3} ms "
                          + $"({withChecks.MedianMilliseconds / without.MedianMilliseconds:F2}x)");
    }

    private static void MeasureValidate(string label, Zoziruzav agent)
    {
        // Stops the run if the agent has problems, since the figures are meant for a set-up
        // without findings. This first call also stays out of the statistics.
        if (agent.Validate().Count != 0) throw new InvalidOperationException($"{label}: the set-up is meant to be clean.");
        var stats = new FrameStats();
        for (int i = 0; i < 2000; i++) stats.Measure(() => agent.Validate());
        Console.WriteLine($"{label}: median {stats.MedianMilliseconds * 1000:F1} us, p99 {stats.P99Milliseconds * 1000:F1} us, "
                          + $"allocated median {stats.MedianAllocatedBytes:F0} B");
    }

    private static void BuildGround(Scene scene)
    {
        var ground = scene.CreateObject("Ground");
        // A box 1 unit high centred at -0.5 puts the walkable top at y = 0, the height at which
        // the agents are placed.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(80, 1, 80));
        ground.AddComponent<NavMeshSurface>(n => n.GeometrySource = NavMeshSurface.GeometrySourceKind.Colliders).BuildNavMesh();
        var player = scene.CreateObject("Player");
        player.Tag = "Player";
        // The floor ends at z = 40 and the batches stand between z = -3 and 1, so the player is at
        // least 59 units from each prey's starting place, well outside the trigger's threshold of
        // 8.
        player.Transform.Position = new Vector3(0, 0, 60);
    }

    private static Zoziruzav Prey(Scene scene, string name, Vector3 position, bool check)
    {
        var body = scene.CreateObject(name, position, Quaternion.Identity);
        body.AddComponent<NavMeshAgent>();
        // The route is a child of the body, so it is destroyed along with the prey and leaves no
        // points behind from batch to batch.
        var route = scene.CreateObject("Points", body.Transform);
        scene.CreateObject("Point 1", position + new Vector3(-2, 0, 0), Quaternion.Identity, route.Transform);
        scene.CreateObject("Point 2", position + new Vector3(2, 0, 0), Quaternion.Identity, route.Transform);
        // States are linked by name, so each GoTo must match a State in the same chain. The flight
        // distance of 12 exceeds the trigger's 8, which leaves a gap between ending a flight and
        // starting the next.
        return new AgentBuilder(body)
            .Configure(a => a.logSetupProblems = check)
            .State<PatrolState>("Graze", s => s.patrolPointsGroup = route.Transform)
                .When<WithinDistanceTrigger>(t => t.distanceThreshold = 8).GoTo("Run")
            .State<FleeState>("Run", s => s.stopFleeDistance = 12)
                .On(s => s.flightEndedState).GoTo("Graze")
            .Build();
    }

    /// <summary>
    /// Builds the larger state graph for the Validate() timing only. It is never destroyed, so it
    /// stays in the scene during the batch frames, where it weighs on both sides alike.
    /// </summary>
    private static Zoziruzav Guard(Scene scene)
    {
        var body = scene.CreateObject("Guard");
        body.AddComponent<NavMeshAgent>();
        var target = scene.CreateObject("Dummy").AddComponent<HitTaker>();
        var route = scene.CreateObject("Route");
        scene.CreateObject("Point 1", new Vector3(-5, 0, 0), Quaternion.Identity, route.Transform);
        scene.CreateObject("Point 2", new Vector3(5, 0, 0), Quaternion.Identity, route.Transform);
        return new AgentBuilder(body)
            .State<PatrolState>("Patrol", s => s.patrolPointsGroup = route.Transform)
                .When<LineOfSightTrigger>().GoTo("Seek")
            .State<SeekState>("Seek")
                .When<NoPlayerInSightTrigger>(t => t.triggerAfterTime = 3).GoTo("Patrol")
                .On(s => s.seekTargetReachedState).GoTo("Attack")
            .State<AttackState>("Attack", s => { s.scriptWithAttackMethod = target; s.methodName = nameof(HitTaker.OnHit); })
                .When<BeyondDistanceTrigger>(t => t.distanceThreshold = 2.5f).GoTo("Seek")
                .On(s => s.noTargetState).GoTo("Seek")
                .On(s => s.reloadState).GoTo("Reload")
            .State<IdleState>("Reload")
                .When<TimerTrigger>(t => t.duration = 1.5f).GoTo("Attack")
            .Build();
    }

    /// <summary>
    /// Receives the guard's attack, which finds OnHit by its name as a string; nameof in Guard
    /// keeps the two together when the method is renamed.
    /// </summary>
    private sealed class HitTaker : Component
    {
        public int hits;

        public void OnHit(AttackData _) => hits++;
    }
}

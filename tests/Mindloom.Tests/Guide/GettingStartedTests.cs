using System.Numerics;
using Mindloom;
using Platform;
using Platform.Navigation;
using Platform.Physics;

namespace Mindloom.Tests.Guide;

/// <summary>The guide's getting-started program, run as written there, and what it prints.</summary>
[Collection(ConsoleCapture.Name)]
public class GettingStartedTests
{
    [Fact]
    public void GettingStarted_RunsHeadless_AndPrintsTheChangesTheGuideShows()
    {
        string[] printed;
        Engine engine;
        using (var console = ConsoleCapture.Start())
        {
            engine = RunTheProgram();
            printed = console.Lines;
        }

        // Every line the guide shows (its "..." aside) comes out, in that order.
        var shown = GuideText.Outputs()["getting-started"].Where(l => l.Trim() != "...").ToArray();
        int at = 0;
        foreach (var line in shown)
        {
            at = Array.IndexOf(printed, line, at);
            Assert.True(at >= 0, $"The guide shows \"{line}\", which the program does not print in that place:\n{string.Join("\n", printed)}");
        }
        Assert.Contains(printed, l => l.Contains("Deer: Graze -> Flee", StringComparison.Ordinal));
        Assert.DoesNotContain(engine.Log.Memory.Entries, e => e.Level >= LogLevel.Warning);
    }

    private static Engine RunTheProgram()
    {
        #region snippet getting-started
        // An engine stepped by hand: nothing is drawn and no window opens. The seed makes every run the same.
        var engine = new Engine(new EngineOptions { Seed = 7 });
        Scene scene = engine.ActiveScene;

        // The floor: a collider to stand on and a navigation surface built from it. It sits on a layer of its own that
        // sight leaves out, so that the ground under a target never hides it.
        engine.Layers.Define(8, "Ground");
        SceneObject floor = scene.CreateObject("Floor");
        floor.Layer = 8;
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(80, 1, 80));
        floor.AddComponent<NavMeshSurface>(s => s.GeometrySource = NavMeshSurface.GeometrySourceKind.Colliders).BuildNavMesh();
        int sightBlockers = ~engine.Layers.GetMask("Ground");

        // The player: every object tagged "Player" is a target. This one counts the guard's hits.
        SceneObject player = scene.CreateObject("Player");
        player.Tag = "Player";
        var health = player.AddComponent<PlayerHealth>();

        // The guard's round: the objects below a group, visited in name order.
        SceneObject route = scene.CreateObject("Route");
        scene.CreateObject("Point 1", new Vector3(-5, 0, -5), Quaternion.Identity, route.Transform);
        scene.CreateObject("Point 2", new Vector3(5, 0, -5), Quaternion.Identity, route.Transform);
        scene.CreateObject("Point 3", new Vector3(5, 0, 5), Quaternion.Identity, route.Transform);
        scene.CreateObject("Point 4", new Vector3(-5, 0, 5), Quaternion.Identity, route.Transform);

        // The guard: a body that walks the navigation mesh, and an agent with its states and the ways between them.
        SceneObject guardBody = scene.CreateObject("Guard", new Vector3(-5, 0, -5), Quaternion.Identity);
        guardBody.AddComponent<NavMeshAgent>();
        Zoziruzav guard = new AgentBuilder(guardBody)
            .Configure(a => { a.sightDistance = 15; a.raycastLayers = sightBlockers; })
            .State<PatrolState>("Patrol", s => { s.patrolPointsGroup = route.Transform; s.movementSpeed = 2; })
                .When<LineOfSightTrigger>().GoTo("Seek")
            .State<SeekState>("Seek", s => { s.movementSpeed = 3.5f; s.distanceToTargetThreshold = 1.5f; })
                .When<NoPlayerInSightTrigger>(t => t.triggerAfterTime = 3).GoTo("Patrol")
                .On(s => s.seekTargetReachedState).GoTo("Attack")
                .On(s => s.noMovementState).GoTo("Patrol")
            .State<AttackState>("Attack", s =>
            {
                s.attackBasedOn = AttackMode.Interval;
                s.attackInterval = 1;
                s.attacksBeforeReload = 3;
                s.scriptWithAttackMethod = health;
                s.methodName = nameof(PlayerHealth.OnHit);
            })
                .When<BeyondDistanceTrigger>(t => t.distanceThreshold = 2.5f).GoTo("Seek")
                .On(s => s.noTargetState).GoTo("Seek")
                .On(s => s.reloadState).GoTo("Reload")
            .State<IdleState>("Reload")
                .When<TimerTrigger>(t => t.duration = 1.5f).GoTo("Attack")
            .Build();

        // The deer grazes until the player comes within 8, then runs until the player is 12 away.
        SceneObject deerBody = scene.CreateObject("Deer", new Vector3(20, 0, 21), Quaternion.Identity);
        deerBody.AddComponent<NavMeshAgent>();
        Zoziruzav deer = new AgentBuilder(deerBody)
            .State<IdleState>("Graze")
                .When<WithinDistanceTrigger>(t => t.distanceThreshold = 8).GoTo("Flee")
            .State<FleeState>("Flee", s => { s.stopFleeDistance = 12; s.movementSpeed = 5; })
                .On(s => s.flightEndedState).GoTo("Graze")
            .Build();

        foreach (var agent in new[] { guard, deer })
            agent.onStateChanged += (now, before) =>
                Console.WriteLine($"{engine.Time.Time,5:0.0} s  {agent.Owner.Name}: {before?.name ?? "start"} -> {now.name}");

        // A minute of game time at 60 frames a second. The player walks up to the guard, waits, then runs off past the deer.
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            player.Transform.Position = PlayerAt((float)engine.Time.Time);
            engine.Step(1f / 60);
        }
        Console.WriteLine($"The guard hit the player {health.hits} times.");

        static Vector3 PlayerAt(float seconds)
        {
            var far = new Vector3(0, 0, 30);
            var nearGuard = new Vector3(0, 0, 9);
            var pastDeer = new Vector3(35, 0, 35);
            if (seconds < 4) return far;
            if (seconds < 10) return Vector3.Lerp(far, nearGuard, (seconds - 4) / 6);
            if (seconds < 30) return nearGuard;
            return Vector3.Lerp(nearGuard, pastDeer, MathF.Min(1, (seconds - 30) / 6));
        }
        #endregion
        return engine;
    }

    #region snippet getting-started
    // Takes the guard's hits: the attack state sends its message, with an AttackData, to this component's object.
    public class PlayerHealth : Component
    {
        public int hits;

        public void OnHit(AttackData attack) => hits++;
    }
    #endregion
}

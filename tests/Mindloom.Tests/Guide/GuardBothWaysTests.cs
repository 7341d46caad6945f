/*
 * Builds the same guard twice, once through the fluent builder and once by adding and wiring
 * components directly, and checks that the two match. Each guard gets a fresh world of its own
 * with the same seed, floor, route and player, so nothing is shared between them. One test
 * compares the component trees before any frame runs; another plays a scripted minute in both
 * worlds, then compares the state changes and the trees again. The last one alters a single
 * setting, to show that the tree comparison notices it.
 */
using System.Numerics;
using Mindloom.Tests.Doubles;
using Platform;
using Platform.Navigation;
using Platform.Physics;
using PlayerHealth = Mindloom.Tests.Guide.GettingStartedTests.PlayerHealth;

namespace Mindloom.Tests.Guide;

/// <summary>The guide's guard, built with the builder and wired by hand, is one and the same set of components.</summary>
public class GuardBothWaysTests
{
    /// <summary>
    /// SightBlockers is a layer mask holding every layer except Ground; both ways of building the
    /// guard receive it as the layers its sight rays test.
    /// </summary>
    private sealed record World(Engine Engine, Scene Scene, SceneObject Player, PlayerHealth Health, SceneObject Route, int SightBlockers);

    [Fact]
    public void BuilderGuard_HasTheComponentsOfTheHandWiredGuard_FieldByField()
    {
        var built = Guard(byHand: false);
        var wired = Guard(byHand: true);

        var differences = SceneTreeComparison.Differences(built.Guard.Owner, wired.Guard.Owner);

        // The list is joined into the message, so a failure names each difference at once instead
        // of only saying that some exist.
        Assert.True(differences.Count == 0, "The two guards differ:\n" + string.Join("\n", differences));
        Assert.Equal(4, built.Guard.states.Length);
        Assert.Empty(built.Guard.Validate());
    }

    [Fact]
    public void BuilderGuard_AndHandWiredGuard_LiveTheSameMinute()
    {
        var built = Guard(byHand: false);
        var wired = Guard(byHand: true);

        // The runs follow one another, but each steps its own engine from the start, so the first
        // cannot disturb the second.
        var builtChanges = Run(built);
        var wiredChanges = Run(wired);

        Assert.Equal(wiredChanges, builtChanges);
        // Equal lists alone would also pass if neither guard ever left its first state; these two
        // entries prove that the minute reached the reload and the loss of the player.
        Assert.Contains("Attack -> Reload", builtChanges);
        Assert.Contains("Seek -> Patrol", builtChanges);
        // Stepped alike, the two stay alike, runtime fields and all.
        Assert.Empty(SceneTreeComparison.Differences(built.Guard.Owner, wired.Guard.Owner));
    }

    [Fact]
    public void ComparisonOfTheTwoGuards_SeesADifferentSetting()
    {
        var built = Guard(byHand: false);
        var wired = Guard(byHand: true);
        // Only the hand-wired guard loses this link, which the builder set to Patrol. An empty
        // result in the other tests means something only because this one is reported.
        wired.Guard.GetState<SeekState>()!.noMovementState = null;

        var differences = SceneTreeComparison.Differences(built.Guard.Owner, wired.Guard.Owner);

        Assert.Contains(differences, d => d.Contains("noMovementState", StringComparison.Ordinal));
    }

    private static (World World, Zoziruzav Guard) Guard(bool byHand)
    {
        var world = BuildWorld();
        var guard = byHand
            ? GuardByHand(world.Scene, world.Route, world.Health, world.SightBlockers)
            : GuardWithBuilder(world.Scene, world.Route, world.Health, world.SightBlockers);
        return (world, guard);
    }

    /// <summary>A minute like the guide's: the player walks up, stays, then runs off; the changes of state, in order.</summary>
    private static List<string> Run((World World, Zoziruzav Guard) guarded)
    {
        var changes = new List<string>();
        // The handler is attached before the first step, so entering the initial state is caught
        // too: there the previous state is null and the entry reads " -> Patrol".
        guarded.Guard.onStateChanged += (now, before) => changes.Add($"{before?.name} -> {now.name}");
        var engine = guarded.World.Engine;
        // 60 * 60 frames of 1/60 s make 60 seconds.
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            float seconds = (float)engine.Time.Time;
            // At z = 30 the player is at least 25 units from every patrol corner, beyond the sight
            // distance of 15. At (0, 0, 9) even the far corner (-5, 0, -5) is about 14.9 away, so
            // the guard can notice from anywhere on its round. The last point lies some 43 units
            // from there but still on the floor, which ends at 40.
            guarded.World.Player.Transform.Position = seconds switch
            {
                < 4 => new Vector3(0, 0, 30),
                < 30 => new Vector3(0, 0, 9),
                _ => new Vector3(35, 0, 35),
            };
            // The player is moved before the step, so the guard decides on the position that
            // belongs to this frame.
            engine.Step(1f / 60);
        }
        return changes;
    }

    /// <summary>The guide's floor, player and round, for the guard to be built in.</summary>
    private static World BuildWorld()
    {
        // Both worlds take the same seed, so random draws from the engine cannot make the two
        // guards drift apart.
        var engine = new Engine(new EngineOptions { Seed = 7 });
        var scene = engine.ActiveScene;
        engine.Layers.Define(8, "Ground");
        var floor = scene.CreateObject("Floor");
        floor.Layer = 8;
        // The box is 1 high and centred at -0.5, which puts its top at y = 0, the height of the
        // route and the player.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(80, 1, 80));
        // The mesh is built from colliders, so the box has to be on the floor before this call.
        floor.AddComponent<NavMeshSurface>(s => s.GeometrySource = NavMeshSurface.GeometrySourceKind.Colliders).BuildNavMesh();
        var player = scene.CreateObject("Player");
        player.Tag = "Player";
        var health = player.AddComponent<PlayerHealth>();
        var route = scene.CreateObject("Route");
        // Four children of the route form a square with sides of 10; the states get only the
        // parent's transform. The guard starts on the first corner.
        foreach (var corner in new Vector3[] { new(-5, 0, -5), new(5, 0, -5), new(5, 0, 5), new(-5, 0, 5) })
            scene.CreateObject("Point", corner, Quaternion.Identity, route.Transform);
        return new World(engine, scene, player, health, route, ~engine.Layers.GetMask("Ground"));
    }

    private static Zoziruzav GuardWithBuilder(Scene scene, SceneObject route, PlayerHealth health, int sightBlockers)
    {
        #region snippet getting-started/guard
        // The guard: a body that walks the navigation mesh, and an agent with its states and the ways between them.
        SceneObject guardBody = scene.CreateObject("Guard", new Vector3(-5, 0, -5), Quaternion.Identity);
        guardBody.AddComponent<NavMeshAgent>();
        // Each When or On belongs to the State call above it. GoTo takes a name, so Patrol can
        // point to Seek before Seek is declared.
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
        #endregion
        return guard;
    }

    private static Zoziruzav GuardByHand(Scene scene, SceneObject route, PlayerHealth health, int sightBlockers)
    {
        #region snippet guard-by-hand
        SceneObject guardBody = scene.CreateObject("Guard", new Vector3(-5, 0, -5), Quaternion.Identity);
        guardBody.AddComponent<NavMeshAgent>();
        // States and triggers live on this child, while the mesh agent and the guard component sit
        // on the body.
        SceneObject brain = scene.CreateObject("Guard States", guardBody.Transform);

        // All states are created before any trigger, because they point at each other in circles:
        // Patrol's trigger needs Seek and Seek's needs Patrol.
        var patrol = brain.AddComponent<PatrolState>(s => { s.name = "Patrol"; s.patrolPointsGroup = route.Transform; s.movementSpeed = 2; });
        var seek = brain.AddComponent<SeekState>(s => { s.name = "Seek"; s.movementSpeed = 3.5f; s.distanceToTargetThreshold = 1.5f; });
        var attack = brain.AddComponent<AttackState>(s =>
        {
            s.name = "Attack";
            s.attackBasedOn = AttackMode.Interval;
            s.attackInterval = 1;
            s.attacksBeforeReload = 3;
            s.scriptWithAttackMethod = health;
            s.methodName = nameof(PlayerHealth.OnHit);
        });
        var reload = brain.AddComponent<IdleState>(s => s.name = "Reload");

        // A trigger runs only while a list names it: a state's triggers, or the agent's (watched in every state).
        patrol.triggers = new BaseTrigger[] { brain.AddComponent<LineOfSightTrigger>(t => t.transitionState = seek) };
        seek.triggers = new BaseTrigger[]
        {
            brain.AddComponent<NoPlayerInSightTrigger>(t => { t.triggerAfterTime = 3; t.transitionState = patrol; }),
        };
        // Seek hands over at 1.5 units and Attack lets go only beyond 2.5. A player at 2 units
        // therefore stays under attack, where equal distances could make the guard flip between
        // the two states.
        attack.triggers = new BaseTrigger[]
        {
            brain.AddComponent<BeyondDistanceTrigger>(t => { t.distanceThreshold = 2.5f; t.transitionState = seek; }),
        };
        reload.triggers = new BaseTrigger[] { brain.AddComponent<TimerTrigger>(t => { t.duration = 1.5f; t.transitionState = attack; }) };

        // The states' own hand-overs.
        seek.seekTargetReachedState = attack;
        seek.noMovementState = patrol;
        attack.noTargetState = seek;
        // After three attacks the guard goes to Reload, whose only way out is the 1.5 s timer back
        // to Attack.
        attack.reloadState = reload;

        // The agent comes last, since its setup refers to the finished states. Their order here
        // matches the order of the State calls in the builder.
        Zoziruzav guard = guardBody.AddComponent<Zoziruzav>(a =>
        {
            a.states = new BaseState[] { patrol, seek, attack, reload };
            a.initialState = patrol;
            a.statesGameObject = brain;   // an editing aid: see the traps
            a.sightDistance = 15;
            a.raycastLayers = sightBlockers;
        });
        #endregion
        return guard;
    }
}

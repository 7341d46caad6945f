/*
 * Builds the sandbox scene in code when the scene manager runs the builder that Register gives it.
 * Build's order carries data: the yard's ground goes on to the senses showcase, the hit counter's
 * text into the marker's SandboxTarget, and that target into each guard. An agent is a walking
 * body with a child object that holds its states and triggers. States are created first and linked
 * afterwards, because they refer to each other in circles. The body, route, wall and label helpers
 * also serve SensesShowcase.
 */
using System.Numerics;
using HawkRun.Scenes;
using HawkRun.World;
using Mindloom;
using Platform;
using Platform.Navigation;
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;

namespace HawkRun.Sandbox;

/// <summary>
/// The agent library's showcase: a walled yard with a navigation mesh, the player's marker (click or drag to walk,
/// arrow keys to step) and two kinds of agents, each with its current state's name above it. Guards patrol, notice
/// the marker by sight, chase it, strike it at an interval, reload, and give up when it has been out of sight for a
/// while; deer patrol and flee when it comes near.
/// </summary>
public static class SandboxScene
{
    public const string Name = "sandbox";

    /// <summary>The ground's own layer, left out of the agents' sight tests so that a target standing on it stays visible.</summary>
    private const int GroundLayer = 8;

    /// <summary>
    /// The help text in BuildHud speaks of red guards and yellow deer, so a change to these colours
    /// needs new words there.
    /// </summary>
    private static readonly Color GuardColor = new(0.85f, 0.25f, 0.2f);
    private static readonly Color DeerColor = new(0.95f, 0.75f, 0.3f);

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var world = scene.Engine.GetSystem<RenderWorld>();
        world.Settings.FogEnabled = false;
        scene.Engine.Layers.Define(GroundLayer, "Ground");

        var camera = scene.CreateObject("MainCamera");
        camera.Tag = RenderWorld.MainCameraTag;
        // The same pose as the first view in SandboxShowcases: focus (0, 0, 2) plus offset (0, 30,
        // -26) gives (0, 30, -24), so choosing that view again brings the camera back here.
        camera.Transform.Position = new Vector3(0f, 30f, -24f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 2f), Vector3.UnitY);
        camera.AddComponent<Camera>(c => c.FieldOfView = 50f);
        var sun = scene.CreateObject("DirectionalLight");
        sun.Transform.Rotation = Quat.Euler(55f, 25f, 0f);
        sun.AddComponent<DirectionalLight>();

        var ground = BuildYard(scene);
        var hits = BuildHud(scene);
        var target = BuildPlayer(scene, hits);

        // Sets every bit but 8 and 2: 256 + 4 = 260, inverted to -261. Agents hand this to their
        // raycasts, so a ray towards the marker does not end on the ground under it.
        int sightMask = ~((1 << GroundLayer) | (1 << 2));
        BuildGuard(scene, "Guard 1", new Vector3(-12f, 0f, 8f), target, sightMask);
        BuildGuard(scene, "Guard 2", new Vector3(12f, 0f, -8f), target, sightMask);
        BuildGuard(scene, "Guard 3", new Vector3(10f, 0f, 12f), target, sightMask);
        // Two staggered rows: x runs -14, -8, -2, 4, 10 while z alternates between -12 and -8.
        for (int i = 0; i < 5; i++)
            BuildDeer(scene, "Deer " + (i + 1), new Vector3(-14f + i * 6f, 0f, -12f + (i % 2) * 4f), sightMask);
        // Comes after the yard and the marker, since it hangs more walls on the ground and adds a
        // voice, a call and a sprint to the marker.
        SensesShowcase.Build(scene, target.Owner, ground);

        // Needs the marker's NavMeshAgent in place: it turns on the crossing of off-mesh links
        // there, and skips that silently when the agent is missing.
        SandboxShowcases.Build(scene, target.Owner);
    }

    /// <summary>
    /// Keeps walking and looks apart: the ground object carries the collider and the navigation
    /// mesh, while a separate floor object is only drawn.
    /// </summary>
    private static SceneObject BuildYard(Scene scene)
    {
        var ground = scene.CreateObject("Ground");
        ground.Layer = GroundLayer;
        // The box is 1 thick, so a centre at -0.5 puts its top at height 0, level with the drawn
        // floor and the agents' feet.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(40f, 1f, 40f));
        // The mesh is made from colliders, so what blocks walking is a wall's BoxCollider and not
        // its drawn box; keep the two the same size.
        var surface = ground.AddComponent<NavMeshSurface>(n => n.GeometrySource = NavMeshSurface.GeometrySourceKind.Colliders);
        ground.AddComponent<NavMeshBaker>(b => b.navMeshes.Add(surface));
        var floor = scene.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, 0f, 0f);
        floor.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Plane(40f, 40f);
            r.Color = new Color(0.35f, 0.55f, 0.3f);
        });

        AddWall(scene, ground, new Vector3(-4f, 1f, 4f), new Vector3(8f, 2f, 1f));
        AddWall(scene, ground, new Vector3(6f, 1f, -2f), new Vector3(1f, 2f, 9f));
        AddWall(scene, ground, new Vector3(-9f, 1f, -5f), new Vector3(5f, 2f, 1f));
        // The yard's rim, so that fleeing animals have something to run along.
        AddWall(scene, ground, new Vector3(0f, 1f, 20.5f), new Vector3(42f, 2f, 1f));
        // A rim wall 1 thick at 20.5 has its inner face at 20, right on the ground's edge. These
        // two are 42 long, reaching 21 each way, to close the corners beside the 40 long side
        // walls.
        AddWall(scene, ground, new Vector3(0f, 1f, -20.5f), new Vector3(42f, 2f, 1f));
        AddWall(scene, ground, new Vector3(20.5f, 1f, 0f), new Vector3(1f, 2f, 40f));
        AddWall(scene, ground, new Vector3(-20.5f, 1f, 0f), new Vector3(1f, 2f, 40f));
        return ground;
    }

    /// <summary>
    /// Takes the wall's centre in world space: Position is set after parenting, so the ground's own
    /// -0.5 does not lower it. A wall 2 high therefore needs y = 1 to stand on the floor.
    /// </summary>
    internal static void AddWall(Scene scene, SceneObject ground, Vector3 position, Vector3 size)
    {
        var wall = scene.CreateObject("Wall", ground.Transform);
        wall.Transform.Position = position;
        wall.AddComponent<BoxCollider>(c => c.Size = size);
        wall.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Box(size);
            r.Color = new Color(0.55f, 0.5f, 0.45f);
        });
    }

    private static UiText BuildHud(Scene scene)
    {
        var hits = HelpPanel.Build(scene, 470f,
            "Agent sandbox: click or drag to walk, arrow keys to step.\nRed guards chase and strike; yellow deer flee.", 50f, 17f);
        // SandboxTarget.TakeHit replaces the whole text with the same words and the new count, so
        // both places must keep the same wording.
        hits.Text = "Hits taken: 0";
        return hits;
    }

    private static SandboxTarget BuildPlayer(Scene scene, UiText hits)
    {
        var player = scene.CreateObject("Player");
        player.Tag = "Player";
        player.Transform.Position = new Vector3(0f, 0f, -4f);
        var look = scene.CreateObject("Marker", player.Transform);
        // Half the cylinder's height of 1.5, so that the player object's own position stays at the
        // marker's foot, on the ground.
        look.Transform.LocalPosition = new Vector3(0f, 0.75f, 0f);
        var body = look.AddComponent<MeshRenderer>(r => r.Mesh = MeshFactory.Cylinder(0.45f, 1.5f, 16));
        player.AddComponent<NavMeshAgent>();
        player.AddComponent<SandboxWalker>();
        var target = player.AddComponent<SandboxTarget>(t =>
        {
            t.body = body;
            t.hitsText = hits;
        });
        AddLabel(scene, player, "You", null, new Color(0.8f, 1f, 0.8f));
        return target;
    }

    /// <summary>
    /// Makes one child point per offset, in the order given, each at center plus offset: Guard 1 at
    /// (-12, 0, 8) with (-3, 0, -3) gets (-15, 0, 5). The route is not a child of the agent, so the
    /// points stay put while it walks.
    /// </summary>
    internal static Transform Route(Scene scene, string name, Vector3 center, params Vector3[] offsets)
    {
        var route = scene.CreateObject(name + " route");
        for (int i = 0; i < offsets.Length; i++)
            scene.CreateObject("Point " + (i + 1), center + offsets[i], Quaternion.Identity, route.Transform);
        return route.Transform;
    }

    /// <summary>
    /// Returns the moving body and the child for its states. The caller fills the child with states
    /// and triggers, then adds the Zoziruzav to the body, which already has its NavMeshAgent.
    /// </summary>
    internal static (SceneObject Body, SceneObject Brain) AgentBody(Scene scene, string name, Vector3 position, Mesh mesh, Color color)
    {
        var body = scene.CreateObject(name, position, Quaternion.Identity);
        body.Tag = "NPC";
        var look = scene.CreateObject("Look", body.Transform);
        look.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        look.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Color = color;
        });
        body.AddComponent<NavMeshAgent>();
        var brain = scene.CreateObject("States", body.Transform);
        return (body, brain);
    }

    /// <summary>
    /// Patrol leads to seek on sight, seek to attack once close, attack to reload after three
    /// strikes, and reload back to seek. Seek and attack also fall back to patrol when they have
    /// nothing to go after.
    /// </summary>
    private static void BuildGuard(Scene scene, string name, Vector3 position, SandboxTarget target, int sightMask)
    {
        var (body, brain) = AgentBody(scene, name, position, MeshFactory.Cone(0.5f, 1.2f, 12), GuardColor);
        var route = Route(scene, name, position, new(-3f, 0f, -3f), new(3f, 0f, -3f), new(3f, 0f, 3f), new(-3f, 0f, 3f));

        var patrol = brain.AddComponent<PatrolState>(s =>
        {
            s.name = "Patrol";
            s.patrolPointsGroup = route;
            s.movementSpeed = 2f;
        });
        var seek = brain.AddComponent<SeekState>(s =>
        {
            s.name = "Seek";
            s.movementSpeed = 3.5f;
            s.distanceToTargetThreshold = 1.6f;
        });
        var attack = brain.AddComponent<AttackState>(s =>
        {
            s.name = "Attack";
            s.attackBasedOn = AttackMode.Interval;
            s.initialAttackTime = 0.4f;
            s.attackInterval = 1f;
            s.attacksBeforeReload = 3;
            s.findVisibleTargetsOnly = false;
            s.movementSpeed = 2f;
            // The attack finds its receiver by component and method name. HitMessage is
            // nameof(TakeHit), so a rename carries over, but the compiler does not check the
            // method's parameters against the attack.
            s.scriptWithAttackMethod = target;
            s.methodName = SandboxTarget.HitMessage;
        });
        var reload = brain.AddComponent<IdleState>(s =>
        {
            s.name = "Reload";
            s.displayName = "Reload";
        });

        // Links are set only from here on, when all four states exist; patrol and seek each name
        // the other, so neither could be finished first.
        patrol.triggers = new BaseTrigger[] { brain.AddComponent<MultiPlayerLineOfSightTrigger>(t => t.transitionState = seek) };
        seek.seekTargetReachedState = attack;
        seek.noMovementState = patrol;
        seek.triggers = new BaseTrigger[]
        {
            brain.AddComponent<NoPlayerInSightTrigger>(t =>
            {
                t.triggerAfterTime = 2.5f;
                t.transitionState = patrol;
            }),
        };
        attack.noTargetState = patrol;
        attack.reloadState = reload;
        attack.triggers = new BaseTrigger[]
        {
            brain.AddComponent<BeyondDistanceTrigger>(t =>
            {
                // Larger than seek's 1.6 on purpose: a marker moving between 1.6 and 2.5 away
                // keeps the guard attacking instead of flipping it between the two states.
                t.distanceThreshold = 2.5f;
                t.transitionState = seek;
            }),
        };
        reload.triggers = new BaseTrigger[]
        {
            brain.AddComponent<TimerTrigger>(t =>
            {
                // Goes back to seek rather than straight to attack, because the marker, walking at
                // 5, can get 7.5 away in this time and the distance must be tested again.
                t.duration = 1.5f;
                t.transitionState = seek;
            }),
        };

        var agent = body.AddComponent<Zoziruzav>(z =>
        {
            z.states = new BaseState[] { patrol, seek, attack, reload };
            z.initialState = patrol;
            z.sightDistance = 14f;
            z.sightFOV = 120f;
            z.raycastLayers = sightMask;
            z.showDebugMessages = false;
        });
        AddLabel(scene, body, "", agent, Color.White);
    }

    /// <summary>
    /// Two states that lead to each other: patrol turns to flee when something comes within 5, and
    /// flee returns to patrol at 8. The gap of 3 keeps a deer from switching back and forth at one
    /// distance.
    /// </summary>
    private static void BuildDeer(Scene scene, string name, Vector3 position, int sightMask)
    {
        var (body, brain) = AgentBody(scene, name, position, MeshFactory.Sphere(0.45f, 10), DeerColor);
        var route = Route(scene, name, position, new(-2.5f, 0f, 0f), new(2.5f, 0f, 1f));

        var patrol = brain.AddComponent<PatrolState>(s =>
        {
            s.name = "Patrol";
            s.patrolPointsGroup = route;
            s.patrolMode = PatrolState.PatrolMode.PingPong;
            s.movementSpeed = 1.5f;
        });
        var flee = brain.AddComponent<FleeState>(s =>
        {
            s.name = "Flee";
            s.fleeMode = FleeState.FleeMode.AwayFromNearestTaggedObject;
            s.stopFleeDistance = 8f;
            // Three times the patrol speed, yet below the marker's walk of 5, so a steady chase in
            // the open still gains on a deer.
            s.movementSpeed = 4.5f;
            s.flightEndedState = patrol;
        });
        patrol.triggers = new BaseTrigger[]
        {
            brain.AddComponent<WithinDistanceTrigger>(t =>
            {
                t.distanceThreshold = 5f;
                t.transitionState = flee;
            }),
        };

        var agent = body.AddComponent<Zoziruzav>(z =>
        {
            z.states = new BaseState[] { patrol, flee };
            z.initialState = patrol;
            z.raycastLayers = sightMask;
            z.showDebugMessages = false;
        });
        AddLabel(scene, body, "", agent, new Color(1f, 0.95f, 0.7f));
    }

    /// <summary>A world text <paramref name="height"/> above the body; with an agent, it shows the agent's current state.</summary>
    internal static void AddLabel(Scene scene, SceneObject body, string text, Zoziruzav? agent, Color color,
        float height = 2.3f, float characterSize = 0.75f)
    {
        var holder = scene.CreateObject("Label", body.Transform);
        holder.Transform.LocalPosition = new Vector3(0f, height, 0f);
        var label = holder.AddComponent<TextMesh3D>(t =>
        {
            t.Text = text;
            t.Color = color;
            t.CharacterSize = characterSize;
            // Agents meet and pass each other; their labels stack instead of writing over each other.
            t.KeepClear = true;
        });
        // Without an agent no StateLabel is added and the given text stays, as with the marker's
        // "You"; agents pass an empty text, since their state's name takes its place.
        if (agent is not null)
        {
            holder.AddComponent<StateLabel>(l =>
            {
                l.agent = agent;
                l.label = label;
            });
        }
    }
}

/*
 * Builds the flight scene from constants that depend on one another: two box-shaped flight areas,
 * a wall with one opening where they meet, obstacles with colliders, a marker and six birds. Build
 * creates the areas first and gives them to both navigation providers, then makes the status text,
 * the marker and the birds, and last the switch that receives the providers and the text. Each
 * bird is a body with a visual child, a set of linked states, an agent that holds them and a
 * navigator that works for the agent. Nothing is kept in static fields besides the layout, so the
 * objects are tied together only by the references passed along here.
 */
using System.Numerics;
using HawkRun.Art;
using HawkRun.Sandbox;
using HawkRun.World;
using Mindloom;
using Platform;
using Platform.Animation;
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;

namespace HawkRun.Flight;

/// <summary>
/// The flight showcase: birds (agents moved by <see cref="FlightNavigator"/>) patrol between perches on poles on both
/// sides of a wall, among windmills, and chase the player's hovering marker when it comes near. The only way through
/// the wall is a gap. P switches every bird between the straight-line provider, with which they stall at the wall, and
/// the searching one, with which they find the gap. The two flight areas, each bird's path and its state are drawn.
/// </summary>
public static class FlightScene
{
    public const string Name = GameScenes.Flight;

    /// <summary>The wall stands across the scene at z = 0; this is its gap, low corner and size (x, y).</summary>
    public static readonly Vector2 GapCorner = new(4f, 3.5f);
    /// <summary>
    /// The opening spans x from 4 to 9 and y from 3.5 to 8, wide enough for a bird 2.4 across. It
    /// must stay within the areas' height of 1 to 10, or they would offer no way through.
    /// </summary>
    public static readonly Vector2 GapSize = new(5f, 4.5f);

    /// <summary>Both areas reach from one side of the scene to the other and meet at the wall's plane.</summary>
    public static readonly Vector3 AreaSize = new(50f, 9f, 18f);
    /// <summary>
    /// With a height of 9 the areas reach from y = 1 to y = 10, which keeps the ground itself
    /// outside them.
    /// </summary>
    public const float AreaBottom = 1f;

    /// <summary>
    /// Must stay above the areas' top at y = 10; a lower wall would leave a way over it inside the
    /// areas.
    /// </summary>
    private const float WallHeight = 11f;
    private const float PoleHeight = 5f;
    private const float PoleRadius = 0.3f;
    // A bird's capsule lies along its wings: 0.4 thick, 2.4 from tip to tip.
    private const float BirdRadius = 0.4f;
    private const float BirdSpan = 2.4f;
    /// <summary>
    /// At this size an area measures 100 by 18 by 36 cells and the gap 10 by 9. Halving it would
    /// make eight times as many cells.
    /// </summary>
    private const float GridCell = 0.5f;
    private const float LabelHeight = 1.5f;
    private const float LabelSize = 0.9f;

    private static readonly Color WallColor = new(0.62f, 0.55f, 0.47f);
    private static readonly Color PoleColor = new(0.45f, 0.33f, 0.22f);
    /// <summary>
    /// The help text calls the marker green, so change both together.
    /// </summary>
    private static readonly Color MarkerColor = new(0.2f, 0.95f, 0.35f);

    // Perches on the poles (x, z), south of the wall then north; bird i patrols from south perch i to north perch i.
    private static readonly Vector2[] SouthPoles = { new(-16f, -9f), new(-3f, -13f), new(15f, -9f) };
    /// <summary>
    /// Needs at least as many entries as SouthPoles, since Build indexes both with one counter; a
    /// missing one would throw. Each pair gives two birds, one starting at either end. Keep the
    /// poles within x ±25 and z ±18, where the areas lie.
    /// </summary>
    private static readonly Vector2[] NorthPoles = { new(-13f, 10f), new(1f, 13f), new(18f, 10f) };

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    /// <summary>
    /// The order matters where one step hands its result to a later one: areas before providers,
    /// and providers and status text before the switch.
    /// </summary>
    private static void Build(Scene scene)
    {
        var camera = scene.CreateObject("MainCamera");
        camera.Tag = RenderWorld.MainCameraTag;
        camera.Transform.Position = new Vector3(0f, 44f, -31f);
        camera.Transform.LookAt(new Vector3(0f, 1f, 1.5f), Vector3.UnitY);
        camera.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 50f;
            c.FarClip = 300f;
        });
        SkyLook.AddSunlight(scene.CreateObject("DirectionalLight"));
        GroundModels.BuildGround(scene.CreateObject("Plane"), 90f, 70f);

        // Half the depth puts this area's centre at z = -9, so it covers -18 to 0, and the north
        // one covers 0 to 18. They touch exactly at the wall's plane, so a route can pass from one
        // to the other there.
        var south = AddArea(scene, "South field", -AreaSize.Z / 2f);
        var north = AddArea(scene, "North field", AreaSize.Z / 2f);
        BuildWall(scene);
        foreach (var pole in SouthPoles.Concat(NorthPoles)) AddPole(scene, pole);
        AddWindmill(scene, new Vector3(-7f, 0f, -6f), 0f);
        AddWindmill(scene, new Vector3(9f, 0f, 7f), 0f);

        // Both providers exist side by side and get the same two areas, so switching changes how a
        // route is found and not where birds may fly.
        var straight = scene.CreateObject("Straight line").AddComponent<FlightNavigation>(n => n.flightAreas = new[] { south, north });
        var searching = scene.CreateObject("Searching").AddComponent<FlightGridNavigation>(n =>
        {
            n.flightAreas = new[] { south, north };
            n.cellSize = GridCell;
        });

        var status = BuildHud(scene);
        BuildMarker(scene);
        for (int i = 0; i < SouthPoles.Length; i++)
        {
            var from = Perch(SouthPoles[i]);
            var to = Perch(NorthPoles[i]);
            // Each leg first flies to the wall on its own side, where a straight line meets the wall.
            var southOfWall = new Vector3(from.X * 0.6f + to.X * 0.4f, 6f, -2.5f);
            // For the first pair, x runs from -16 to -13, so the points before and behind the wall
            // get x = -14.8 and -14.2. None of the three pairs lands in the gap's range of 4 to 9,
            // so the straight leg between the two points hits the wall. At z = ±2.5 they stay 2
            // units clear of its faces.
            var northOfWall = new Vector3(from.X * 0.4f + to.X * 0.6f, 6f, 2.5f);
            // The route ends on the perch where the bird starts, which closes the round trip. The
            // second bird flies the same round from the north end; i = 1 gives Bird 3 and Bird 4.
            BuildBird(scene, "Bird " + (2 * i + 1), from, new[] { southOfWall, to, northOfWall, from });
            BuildBird(scene, "Bird " + (2 * i + 2), to, new[] { northOfWall, from, southOfWall, to });
        }
        scene.CreateObject("Provider switch").AddComponent<ProviderSwitch>(s =>
        {
            s.straight = straight;
            s.searching = searching;
            s.status = status;
        });
    }

    /// <summary>
    /// The pole's second coordinate is z, not height. One unit above the top leaves room for the
    /// bird's radius of 0.4: pole (-16, -9) gives (-16, 6, -9).
    /// </summary>
    private static Vector3 Perch(Vector2 pole) => new(pole.X, PoleHeight + 1f, pole.Y);

    private static FlightArea AddArea(Scene scene, string name, float centerZ)
    {
        var area = scene.CreateObject(name);
        area.Transform.Position = new Vector3(0f, AreaBottom + AreaSize.Y / 2f, centerZ);
        var flightArea = area.AddComponent<FlightArea>(a => a.size = AreaSize);
        // Must follow the FlightArea, because the outline reads its size when created and draws
        // nothing if it finds none.
        area.AddComponent<AreaOutline>();
        return flightArea;
    }

    private static void BuildWall(Scene scene)
    {
        var wall = scene.CreateObject("Wall");
        // The wall runs one unit past the areas on either side, from -26 to 26, so no way round
        // its ends lies inside them.
        float left = -AreaSize.X / 2f - 1f, right = AreaSize.X / 2f + 1f;
        float gapLeft = GapCorner.X, gapRight = GapCorner.X + GapSize.X;
        float gapBottom = GapCorner.Y, gapTop = GapCorner.Y + GapSize.Y;
        // Four pieces frame the opening and meet without overlap: x from -26 to 4 and from 9 to 26
        // at full height, then between them y from 0 to 3.5 below and 8 to 11 above.
        AddWallPiece(scene, wall, left, gapLeft, 0f, WallHeight);
        AddWallPiece(scene, wall, gapRight, right, 0f, WallHeight);
        AddWallPiece(scene, wall, gapLeft, gapRight, 0f, gapBottom);
        AddWallPiece(scene, wall, gapLeft, gapRight, gapTop, WallHeight);
    }

    /// <summary>
    /// Turns edges into a size and a centre, so each "from" must be less than its "to". The left
    /// piece, -26 to 4 by 0 to 11, becomes 30 by 11 by 1 centred on (-11, 5.5, 0). Collider and
    /// mesh share the size, so what blocks a bird is what is seen.
    /// </summary>
    private static void AddWallPiece(Scene scene, SceneObject wall, float fromX, float toX, float fromY, float toY)
    {
        var size = new Vector3(toX - fromX, toY - fromY, 1f);
        var piece = scene.CreateObject("Wall piece", wall.Transform);
        piece.Transform.Position = new Vector3((fromX + toX) / 2f, (fromY + toY) / 2f, 0f);
        piece.AddComponent<BoxCollider>(c => c.Size = size);
        piece.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Box(size);
            r.Color = WallColor;
        });
    }

    private static void AddPole(Scene scene, Vector2 at)
    {
        var pole = scene.CreateObject("Pole");
        pole.Transform.Position = new Vector3(at.X, PoleHeight / 2f, at.Y);
        pole.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = PoleRadius;
            c.Height = PoleHeight;
        });
        var look = scene.CreateObject("Look", pole.Transform);
        // The pole object sits at half height for the collider, while the cylinder mesh is built
        // up from its base, so the visual child drops by 2.5 to stand on the ground.
        look.Transform.LocalPosition = new Vector3(0f, -PoleHeight / 2f, 0f);
        look.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Cylinder(PoleRadius, PoleHeight, 10);
            r.Color = PoleColor;
        });
    }

    private static void AddWindmill(Scene scene, Vector3 at, float yawDegrees)
    {
        var mill = scene.CreateObject("Windmill", at, Quat.Euler(0f, yawDegrees, 0f));
        WindmillModel.Build(mill);
        // Relies on WindmillModel.Build having made a child of this name; the lookup must come
        // after it, and a missing one would fail here.
        mill.Transform.FindDeep(WindmillModel.PropellerName)!.Owner.AddComponent<Propeler>(p => p.rotationSpeed = 45f);
        var tower = scene.CreateObject("Tower", mill.Transform);
        // Half of the collider's height of 7.4, so the capsule starts at the mill's foot.
        tower.Transform.LocalPosition = new Vector3(0f, 3.7f, 0f);
        tower.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 1.3f;
            c.Height = 7.4f;
        });
        // The turning sails sweep a disc; the whole disc is kept clear.
        var sails = scene.CreateObject("Sails", mill.Transform);
        // A child of the mill and not of the propeller, so the box keeps still while the sails
        // turn. Twice the sail length reaches the tips on both sides of the hub.
        sails.Transform.LocalPosition = WindmillModel.PropellerPosition;
        sails.AddComponent<BoxCollider>(c => c.Size = new Vector3(WindmillModel.SailLength * 2f, WindmillModel.SailLength * 2f, 0.5f));
    }

    /// <summary>
    /// Returns the status line without any text; Build passes it to the ProviderSwitch.
    /// </summary>
    private static UiText BuildHud(Scene scene)
    {
        var panel = scene.CreateObject("Help");
        panel.AddComponent<UiRect>().Place(new Vector2(0f, 1f), new Vector2(600f, 92f), new Vector2(12f, -12f));
        panel.AddComponent<Panel>();
        var help = scene.CreateObject("HelpText", panel.Transform);
        help.AddComponent<UiRect>().Place(new Vector2(0f, 1f), new Vector2(580f, 50f), new Vector2(10f, -6f));
        help.AddComponent<UiText>(t =>
        {
            t.Text = "Birds fly between the poles; the only way through the wall is its gap.\n" +
                     "Drag, or use the arrow keys, to move the green marker: birds chase it.";
            t.FontSize = 16f;
            t.Alignment = TextAlignment.MiddleLeft;
        });
        var status = scene.CreateObject("ProviderText", panel.Transform);
        status.AddComponent<UiRect>().Place(new Vector2(0f, 1f), new Vector2(580f, 28f), new Vector2(10f, -58f));
        return status.AddComponent<UiText>(t =>
        {
            t.FontSize = 18f;
            t.Alignment = TextAlignment.MiddleLeft;
        });
    }

    private static void BuildMarker(Scene scene)
    {
        var player = scene.CreateObject("Player");
        // BuildBird passes no reference to this object to its states or triggers, so check how
        // they pick their target before changing the tag.
        player.Tag = "Player";
        // About 8.7 units from the nearest perch, outside the 7 at which a patrolling bird gives
        // chase, so the birds begin on patrol. It is also on the edge of the ground FlightMarker
        // allows, whose z starts at -16.
        player.Transform.Position = new Vector3(-21f, 4.5f, -16f);
        player.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Sphere(0.5f, 12);
            r.Color = MarkerColor;
        });
        var shadow = scene.CreateObject("Shadow", player.Transform);
        shadow.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Cylinder(0.5f, 0.02f, 12);
            r.Color = new Color(0.1f, 0.2f, 0.1f, 0.6f);
            r.Lighting = RenderLighting.Flat;
        });
        player.AddComponent<FlightMarker>(m =>
        {
            // The shadow is the marker's child, yet FlightMarker sets its world position in each
            // frame, which holds it just above the ground.
            m.shadow = shadow.Transform;
            // Replaces the default of 6 and equals the starting height above, so the marker does
            // not jump in its first frame.
            m.hoverHeight = 4.5f;
        });
        SandboxScene.AddLabel(scene, player, "You", null, new Color(0.8f, 1f, 0.8f), LabelHeight, LabelSize);
    }

    private static void BuildBird(Scene scene, string name, Vector3 perch, Vector3[] route)
    {
        var body = scene.CreateObject(name, perch, Quaternion.Identity);
        body.Tag = "NPC";
        var look = scene.CreateObject("Look", body.Transform);
        // Only the visual child is scaled; the body, with its agent and label, keeps full scale.
        look.Transform.LocalScale = new Vector3(0.8f);
        HawkModel.Build(look);
        look.AddComponent<Animator>(a => a.Controller = HawkModel.CreateController());

        // The points hang on an object of their own, as children of the body would move along with
        // the bird and never be reached.
        var points = scene.CreateObject(name + " route");
        for (int i = 0; i < route.Length; i++)
            scene.CreateObject("Point " + (i + 1), route[i], Quaternion.Identity, points.Transform);

        var brain = scene.CreateObject("States", body.Transform);
        var patrol = brain.AddComponent<PatrolState>(s =>
        {
            s.name = "Patrol";
            s.patrolPointsGroup = points.Transform;
            s.movementSpeed = 5f;
            s.rotationSpeed = 240f;
        });
        var seek = brain.AddComponent<SeekState>(s =>
        {
            s.name = "Seek";
            // Faster than the patrol's 5 but slower than the marker's keySpeed of 8, so a player
            // flying with the arrow keys can get away.
            s.movementSpeed = 7f;
            s.rotationSpeed = 360f;
            s.distanceToTargetThreshold = 1.2f;
            // Each bird keeps its own spot around the marker rather than all meeting on it.
            s.encircleTarget = true;
        });
        var hover = brain.AddComponent<IdleState>(s =>
        {
            s.name = "Hover";
            s.displayName = "Hover";
        });
        // The triggers are attached only now because the states refer to each other in a circle,
        // so all three must exist first.
        patrol.triggers = new BaseTrigger[]
        {
            brain.AddComponent<WithinDistanceTrigger>(t =>
            {
                t.distanceThreshold = 7f;
                t.transitionState = seek;
            }),
        };
        seek.seekTargetReachedState = hover;
        seek.noMovementState = patrol;
        seek.triggers = new BaseTrigger[]
        {
            brain.AddComponent<BeyondDistanceTrigger>(t =>
            {
                // Wider than the 7 that starts the chase, so a bird near the limit does not flip
                // between states: at distance 9 a patrolling bird goes on patrolling and a chasing
                // one goes on chasing.
                t.distanceThreshold = 12f;
                t.transitionState = patrol;
            }),
        };
        hover.triggers = new BaseTrigger[]
        {
            brain.AddComponent<BeyondDistanceTrigger>(t =>
            {
                // Lies above the 1.2 at which the target counts as reached, again to prevent
                // flicker. Hover has no trigger to patrol: if the marker leaps 20 units away, the
                // bird goes to seek first, and from there past 12 to patrol.
                t.distanceThreshold = 3.5f;
                t.transitionState = seek;
            }),
        };

        var agent = body.AddComponent<Zoziruzav>(z =>
        {
            // Lists the three states that the links above lead to; a new state should be added
            // here as well as linked.
            z.states = new BaseState[] { patrol, seek, hover };
            z.initialState = patrol;
            z.showDebugMessages = false;
        });
        var flyer = body.AddComponent<FlightNavigator>(f =>
        {
            f.ai = agent;
            f.axis = FlightNavigator.Axis.x;
            f.radius = BirdRadius;
            // The straight part of the capsule without its round ends: 2.4 - 2 * 0.4 = 1.6, to
            // which the ends add 0.4 each. The x axis above lays it along the wings.
            f.height = BirdSpan - 2f * BirdRadius;
        });
        scene.CreateObject(name + " path").AddComponent<PathRibbon>(r => r.flyer = flyer);
        // The bird's label gets empty text and the agent, where the marker's gets fixed text and
        // no agent.
        SandboxScene.AddLabel(scene, body, "", agent, Color.White, LabelHeight, LabelSize);
    }
}

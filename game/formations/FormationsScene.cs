/*
 * Builds a whole playable scene in code when the registered Build delegate runs. Build names the
 * layers, then makes the camera, light, field, towers and units, and last the commander and its
 * status text, which reads components off the commander. The parts find each other through shared
 * constants: units carry the tag and marker name that FormationMouseSender declares, and the
 * sender is given the names of the units' march and charge states. An attack runs from a unit's
 * strike state through UnitStrikes to the Tower, so a change to one of these links has to be made
 * at both ends.
 */
using System.Numerics;
using HawkRun.Scenes;
using HawkRun.World;
using Mindloom;
using Platform;
using Platform.Navigation;
using Platform.Physics;
using Platform.Rendering;

namespace HawkRun.Formations;

/// <summary>
/// Group orders in the manner of a small strategy game: thirty units on a field with rocks and a broken wall, two
/// enemy towers. Drag with the left button to select units, right-click the ground to march them there in formation,
/// right-click a tower to send them against it; F switches rows and columns, C changes the units per line. The
/// units avoid one another on the way and stand aside for comrades still walking.
/// </summary>
public static class FormationsScene
{
    public const string Name = GameScenes.Formations;
    /// <summary>
    /// With StartColumns at 6, thirty units fill exactly five rows.
    /// </summary>
    public const int UnitCount = 30;
    public const string MoveStateName = "March";
    public const string AttackStateName = "Charge";

    /// <summary>Where the block of units starts and how far apart, so that tests can find them.</summary>
    public static readonly Vector3 FirstUnitPosition = new(-16f, 0f, 6f);
    public const float StartSpacing = 2f;
    public const int StartColumns = 6;

    /// <summary>
    /// These are layer indexes, not masks: an object's Layer takes them as they are, while
    /// ObstacleLayers needs 1 &lt;&lt; index.
    /// </summary>
    public const int TerrainLayer = 8;
    public const int PlayerLayer = 9;
    public const int RockLayer = 10;

    public static readonly Vector3 CameraPosition = new(0f, 34f, -24f);
    public static readonly Vector3 CameraLookAt = new(0f, 0f, 3f);

    private static readonly Color GrassColor = new(0.36f, 0.55f, 0.28f);
    private static readonly Color UnitColor = new(0.25f, 0.45f, 0.85f);
    private static readonly Color HelmetColor = new(0.85f, 0.85f, 0.9f);
    private static readonly Color RingColor = new(0.35f, 1f, 0.45f);
    private static readonly Color MarkerColor = new(1f, 0.9f, 0.3f, 0.55f);
    private static readonly Color RockColor = new(0.55f, 0.52f, 0.48f);

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var engine = scene.Engine;
        engine.GetSystem<RenderWorld>().Settings.FogEnabled = false;
        // The terrain and player names are the sender's own constants, so the names it declares
        // belong to the layers used here.
        engine.Layers.Define(TerrainLayer, FormationMouseSender.TerrainLayerName);
        engine.Layers.Define(PlayerLayer, FormationMouseSender.PlayerLayerName);
        engine.Layers.Define(RockLayer, "Rocks");

        var camera = scene.CreateObject("MainCamera");
        camera.Tag = RenderWorld.MainCameraTag;
        camera.Transform.Position = CameraPosition;
        camera.Transform.LookAt(CameraLookAt, Vector3.UnitY);
        camera.AddComponent<Camera>(c => c.FieldOfView = 50f);
        var sun = scene.CreateObject("DirectionalLight");
        sun.Transform.Rotation = Quat.Euler(55f, 30f, 0f);
        sun.AddComponent<DirectionalLight>();

        BuildField(scene);
        BuildTower(scene, "North Tower", new Vector3(14f, 0f, 9f));
        BuildTower(scene, "South Tower", new Vector3(15f, 0f, -7f));

        // The three meshes are made once and shared by all the units, so a change to one of them
        // would show on every unit.
        var unitMesh = MeshFactory.Cylinder(0.4f, 1f, 12);
        var helmetMesh = MeshFactory.Sphere(0.3f, 10);
        var ringMesh = MeshFactory.Cylinder(0.75f, 0.04f, 20);
        for (int i = 0; i < UnitCount; i++)
        {
            // The remainder gives the column along X and the whole-number quotient the row, going
            // toward negative Z. Unit index 8 is column 2, row 1, at (-12, 0, 4); the last, index
            // 29, stands at (-6, 0, -2). The division must stay in integers, or the rows would
            // slant.
            var position = FirstUnitPosition + new Vector3(i % StartColumns * StartSpacing, 0f, -(i / StartColumns) * StartSpacing);
            BuildUnit(scene, "Unit " + (i + 1), position, unitMesh, helmetMesh, ringMesh);
        }

        // The commander comes before the HUD, whose status component takes the sender and the
        // mover from it.
        var commander = BuildCommander(scene);
        BuildHud(scene, commander);
    }

    private static void BuildField(Scene scene)
    {
        var ground = scene.CreateObject("Ground");
        ground.Layer = TerrainLayer;
        // Half the box's height of 1 below zero, so the top of the collider lies at height 0,
        // level with the visible floor and the units' feet.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(48f, 1f, 36f));
        var surface = ground.AddComponent<NavMeshSurface>(n =>
        {
            n.GeometrySource = NavMeshSurface.GeometrySourceKind.Colliders;
            // Two bits joined into one mask, 1024 for the rocks and 512 for the player layer, so
            // the tower walls are listed as obstacles along with the rocks. A new kind of obstacle
            // needs one of these layers and a collider, as the surface takes its geometry from
            // colliders.
            n.ObstacleLayers = (1 << RockLayer) | (1 << PlayerLayer);
        });
        ground.AddComponent<NavMeshBaker>(b => b.navMeshes.Add(surface));
        var floor = scene.CreateObject("Floor");
        floor.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Plane(48f, 36f);
            r.Color = GrassColor;
        });

        // Each rock's Y is half its height, here 0.8 for 1.6, which stands it on the ground.
        AddRock(scene, new Vector3(-4f, 0.8f, 5f), new Vector3(2.5f, 1.6f, 2f));
        AddRock(scene, new Vector3(-2f, 0.6f, -6f), new Vector3(3f, 1.2f, 2.5f));
        AddRock(scene, new Vector3(6f, 0.7f, 12f), new Vector3(2f, 1.4f, 2f));
        // A broken wall between the two sides of the field: a gap in the middle and one at each end.
        AddRock(scene, new Vector3(4f, 0.75f, 6.5f), new Vector3(1f, 1.5f, 9f));
        // The first piece covers Z from 2 to 11 and this one from -10 to -3, leaving a middle gap
        // 5 wide. The field ends at 18 and -18, so the end gaps are 7 and 8 wide.
        AddRock(scene, new Vector3(4f, 0.75f, -6.5f), new Vector3(1f, 1.5f, 7f));
    }

    /// <summary>
    /// The collider and the drawn box take the same size, so units are blocked by just what the
    /// player sees.
    /// </summary>
    private static void AddRock(Scene scene, Vector3 position, Vector3 size)
    {
        var rock = scene.CreateObject("Rock");
        rock.Layer = RockLayer;
        rock.Transform.Position = position;
        rock.AddComponent<BoxCollider>(c => c.Size = size);
        rock.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Box(size);
            r.Color = RockColor;
        });
    }

    private static void BuildTower(Scene scene, string name, Vector3 position)
    {
        var tower = scene.CreateObject(name);
        tower.Tag = "Player";
        tower.Transform.Position = position;
        // The collider sits on this child, while the tag and the Tower component are on the root.
        // UnitStrikes looks up through the parents for the Tower, so the walls must stay beneath
        // it.
        var walls = scene.CreateObject("Walls", tower.Transform);
        walls.Layer = PlayerLayer;
        walls.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        walls.AddComponent<BoxCollider>(c => c.Size = new Vector3(2.4f, 4f, 2.4f));
        // No colour is set here because Tower writes the body's colour every frame.
        var body = walls.AddComponent<MeshRenderer>(r => r.Mesh = MeshFactory.Box(new Vector3(2.4f, 4f, 2.4f)));
        var roof = scene.CreateObject("Roof", tower.Transform);
        roof.Transform.LocalPosition = new Vector3(0f, 4.8f, 0f);
        roof.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Cone(1.8f, 1.6f, 8);
            r.Color = new Color(0.4f, 0.2f, 0.15f);
        });
        var labelHolder = scene.CreateObject("Label", tower.Transform);
        labelHolder.Transform.LocalPosition = new Vector3(0f, 6.4f, 0f);
        var label = labelHolder.AddComponent<TextMesh3D>(t =>
        {
            t.Text = name;
            t.Color = new Color(1f, 0.9f, 0.85f);
            t.CharacterSize = 0.8f;
        });
        // Tower takes over both: it recolours the body on a strike and replaces the name on the
        // label with the count.
        tower.AddComponent<Tower>(t =>
        {
            t.body = body;
            t.label = label;
        });
    }

    private static void BuildUnit(Scene scene, string name, Vector3 position, Mesh unitMesh, Mesh helmetMesh, Mesh ringMesh)
    {
        var body = scene.CreateObject(name, position, Quaternion.Identity);
        body.Tag = FormationMouseSender.SelectableTag;
        var look = scene.CreateObject("Look", body.Transform);
        look.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        look.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = unitMesh;
            r.Color = UnitColor;
        });
        var helmet = scene.CreateObject("Helmet", body.Transform);
        helmet.Transform.LocalPosition = new Vector3(0f, 1.15f, 0f);
        helmet.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = helmetMesh;
            r.Color = HelmetColor;
        });
        // The name is the one the sender declares for selection markers, so it must not be changed
        // here alone.
        var ring = scene.CreateObject(FormationMouseSender.SelectionMarkerName, body.Transform);
        ring.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        ring.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = ringMesh;
            r.Color = RingColor;
            r.Lighting = RenderLighting.Flat;
        });
        // Hidden at the start, since no unit is selected yet.
        ring.SetActive(false);
        body.AddComponent<NavMeshAgent>(n =>
        {
            n.Radius = 0.5f;
            n.Acceleration = 20f;
            n.AvoidsOtherAgents = true;
        });
        // Added before the states because the strike state below needs it as the receiver of its
        // attack.
        var strikes = body.AddComponent<UnitStrikes>();

        // The states live on a child object of their own, which is handed to the state machine
        // below as statesGameObject.
        var brain = scene.CreateObject("States", body.Transform);
        var idle = brain.AddComponent<IdleState>(s => s.name = "Idle");
        // Reaching its slot the unit stays in the march, so that it walks back to the slot after making way.
        var march = brain.AddComponent<SeekState>(s =>
        {
            s.name = MoveStateName;
            s.movementSpeed = 4f;
            s.distanceToTargetThreshold = 0.3f;
        });
        var strike = brain.AddComponent<AttackState>(s =>
        {
            s.name = "Strike";
            s.attackBasedOn = AttackMode.Interval;
            s.initialAttackTime = 0.3f;
            s.attackInterval = 1f;
            // Set to the largest int so that, in practice, a unit goes on striking once a second
            // without reaching a reload.
            s.attacksBeforeReload = int.MaxValue;
            s.findVisibleTargetsOnly = false;
            // Striking, a unit holds its place at the wall; those still coming go round it.
            s.movementSpeed = 0f;
            s.scriptWithAttackMethod = strikes;
            // The constant comes from nameof, so renaming the Strike method keeps the two in step;
            // a plain string would not follow.
            s.methodName = UnitStrikes.StrikeMessage;
        });
        // Made after the strike state, which it names as the state to enter on arrival.
        var charge = brain.AddComponent<SeekState>(s =>
        {
            s.name = AttackStateName;
            s.movementSpeed = 4.5f;
            // The walls reach 1.2 from the tower's centre and about 1.7 at the corners; with the
            // agent's radius of 0.5 that makes 2.2, so a distance of 2.6 lies clear of the walls
            // on every side. Larger towers or units would need a larger value.
            s.distanceToTargetThreshold = 2.6f;
            s.seekTargetReachedState = strike;
        });
        strike.noTargetState = idle;
        body.AddComponent<Zoziruzav>(z =>
        {
            // The links set above run from charge to strike to idle. No state here leads to march
            // or charge; their names go to the sender, which gives the orders. A new state has to
            // be added to this array as well as to the object.
            z.states = new BaseState[] { idle, march, charge, strike };
            z.initialState = idle;
            z.statesGameObject = brain;
            z.showDebugMessages = false;
            // The march has no state to go to at the slot on purpose (see above).
            z.acceptedSetupProblems = new[] { SetupProblemKind.ExitUnset };
        });
    }

    /// <summary>
    /// Puts the mover, the attacker, the sender and the keys on one object, where FormationKeys and
    /// the HUD look them up by type.
    /// </summary>
    private static SceneObject BuildCommander(Scene scene)
    {
        var commander = scene.CreateObject("Commander");
        commander.AddComponent<AIFormationMoving>(m =>
        {
            m.formationType = AIFormationMoving.FormationType.Rows;
            m.count = 5;
            m.unitSpacing = 1.6f;
        });
        commander.AddComponent<AIFormationAttacking>();
        var marker = new ObjectTemplate("GroupMovingIndicator", root =>
        {
            // The disc hangs under the template's root, so moving the root moves it too.
            var disc = root.Engine.ActiveScene.CreateObject("Disc", root.Transform);
            disc.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = MeshFactory.Cylinder(0.5f, 1f, 24);
                r.Color = MarkerColor;
                r.Lighting = RenderLighting.Flat;
            });
        });
        commander.AddComponent<FormationMouseSender>(s =>
        {
            // These must be the very names given to the states in BuildUnit, which is why both
            // places use the same constants.
            s.unitMovingStateName = MoveStateName;
            s.unitSeekPlayerStateName = AttackStateName;
            s.groupMovingIndicator = marker;
        });
        commander.AddComponent<FormationKeys>();
        return commander;
    }

    private static void BuildHud(Scene scene, SceneObject commander)
    {
        // Narrow enough for an 800-pixel window.
        var statusText = HelpPanel.Build(scene, 560f,
            "Left-drag: select units    Right-click the ground: march there\nRight-click a tower: attack it    F: rows / columns    C: units per line",
            46f, 15f);
        statusText.Color = new Color(0.8f, 1f, 0.8f);
        // The components are fetched from the commander here, so both must have been added by now;
        // FormationStatus writes nothing while one of its references is unset.
        commander.AddComponent<FormationStatus>(s =>
        {
            s.text = statusText;
            s.sender = commander.GetComponent<FormationMouseSender>();
            s.moving = commander.GetComponent<AIFormationMoving>();
        });
    }
}

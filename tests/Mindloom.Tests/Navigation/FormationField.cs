/*
 * Builds a small top-down battlefield for tests of formation orders given with the mouse. The
 * constructor sets up layers, camera, ground and the commander's components; tests then add units
 * and player objects and act through Drag and RightClick. Those methods turn world points into
 * screen points with the camera, feed them to the scripted mouse, and step the world so that the
 * components can react. The sender finds things by layer, tag, child name and state name, so
 * objects made here must use its constants and the state names set on it.
 */
using System.Numerics;
using Mindloom.Tests.Doubles;
using Platform;
using Platform.Physics;
using Platform.Rendering;

namespace Mindloom.Tests.Navigation;

/// <summary>
/// A field seen from straight above, the way a strategy scene is set up: ground on "Terrain", a player object on
/// "LocalPlayer", units tagged "Enemy" with a hidden "SelectionCylinder", and the three order components on one
/// object, driven by scripted mouse input.
/// </summary>
internal sealed class FormationField
{
    public const int TerrainLayer = 8;
    public const int PlayerLayer = 9;
    /// <summary>
    /// The sender is given these two names, and Unit puts the same names on its seek states. The
    /// two sides must stay equal for an order to find its state.
    /// </summary>
    public const string MoveState = "Move";
    public const string AttackState = "Attack";

    public FormationField()
    {
        // The property initialisers for World and Mouse run before this body, so Engine and Scene
        // can be used from the first line.
        Engine.Layers.Define(TerrainLayer, FormationMouseSender.TerrainLayerName);
        Engine.Layers.Define(PlayerLayer, FormationMouseSender.PlayerLayerName);
        Engine.Input.Source = Mouse;
        var camera = Scene.CreateObject("MainCamera");
        camera.Tag = RenderWorld.MainCameraTag;
        camera.Transform.Position = new Vector3(0, 40, 0);
        // A quarter turn about the x axis points the camera's +Z forward direction straight down.
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        Camera = camera.AddComponent<Camera>();

        var ground = Scene.CreateObject("Ground");
        ground.Layer = TerrainLayer;
        // The box is 1 unit thick, so lowering its centre by 0.5 puts the ground's surface at y =
        // 0. It reaches 30 units from the centre each way.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(60, 1, 60));

        var commander = Scene.CreateObject("Commander");
        Moving = commander.AddComponent<AIFormationMoving>(m => { m.unitSpacing = 2; m.count = 2; });
        Attacking = commander.AddComponent<AIFormationAttacking>();
        // The template adds nothing to its objects, which is enough for CountNamed to count the
        // markers by name.
        Marker = new ObjectTemplate("Marker", _ => { });
        Sender = commander.AddComponent<FormationMouseSender>(s =>
        {
            s.unitMovingStateName = MoveState;
            s.unitSeekPlayerStateName = AttackState;
            s.groupMovingIndicator = Marker;
        });
    }

    public AgentWorld World { get; } = new();
    public Engine Engine => World.Engine;
    public Scene Scene => World.Scene;
    public ScriptedInput Mouse { get; } = new();
    public Camera Camera { get; }
    public AIFormationMoving Moving { get; }
    public AIFormationAttacking Attacking { get; }
    public FormationMouseSender Sender { get; }
    public ObjectTemplate Marker { get; }

    /// <summary>A unit with an idle start and the two seek states (or only the idle one).</summary>
    public Zoziruzav Unit(string name, Vector3 position, bool withSeekStates = true)
    {
        var (body, brain) = World.CreateBody(name, position);
        body.Tag = FormationMouseSender.SelectableTag;
        var ring = Scene.CreateObject(FormationMouseSender.SelectionMarkerName, body.Transform);
        // The ring starts hidden, so a unit reads as unselected until something activates it.
        ring.SetActive(false);
        var idle = brain.AddComponent<IdleState>(s => s.name = "Idle");
        var states = new List<BaseState> { idle };
        // Without these a unit has no state under either order name, for tests of units that
        // cannot follow an order.
        if (withSeekStates)
        {
            states.Add(brain.AddComponent<SeekState>(s => s.name = MoveState));
            states.Add(brain.AddComponent<SeekState>(s => { s.name = AttackState; s.distanceToTargetThreshold = 1.5f; }));
        }
        return World.CreateAgent(body, idle, states.ToArray());
    }

    public SceneObject PlayerObject(Vector3 position)
    {
        var player = Scene.CreateObject("Tower");
        player.Transform.Position = position;
        var wall = Scene.CreateObject("Tower Wall", player.Transform);
        // The layer and the collider sit on the child, while the returned parent has neither. A
        // ray that hits the wall therefore meets the child and not the object the test holds. The
        // box rises from the object's position to 2 units above it.
        wall.Layer = PlayerLayer;
        wall.Transform.LocalPosition = new Vector3(0, 1, 0);
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(2, 2, 2));
        return player;
    }

    public Vector2 ScreenPointOf(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public void Drag(Vector3 from, Vector3 to)
    {
        // Press, move and release each get a frame of their own, so that code polling the mouse
        // once a frame sees the drag begin, stretch and end.
        Mouse.PressPointer(ScreenPointOf(from));
        World.Step();
        Mouse.MovePointer(ScreenPointOf(to));
        World.Step();
        Mouse.ReleasePointer();
        World.Step();
    }

    public void RightClick(Vector3 at)
    {
        // The pointer is moved first so that the press is read at the target point. The step
        // before the release keeps press and release from falling into one frame.
        Mouse.MovePointer(ScreenPointOf(at));
        Mouse.PressMouseButton(1);
        World.Step();
        Mouse.ReleaseMouseButton(1);
        World.Step();
    }

    /// <summary>Objects at the top of the scene with this name (formation targets and markers are made there).</summary>
    public int CountNamed(string name) => Scene.RootObjects.Count(o => o.Name == name && !o.IsDestroyed);

    /// <summary>
    /// Works only for units made by Unit, since it expects the ring to be there as a child.
    /// ActiveSelf reads the ring's own switch, whatever the state of its parents.
    /// </summary>
    public static bool IsShownSelected(Zoziruzav unit) =>
        unit.Owner.Transform.Find(FormationMouseSender.SelectionMarkerName)!.Owner.ActiveSelf;
}

/*
 * Tests the debug panel that shows what a selected agent is doing, by reading the draw commands
 * the engine collects rather than pixels. The constructor sets up a camera, an agent that walks
 * for half a second and then rests, and an object with the picker and the inspector. The tests
 * then turn debug drawing on, select the agent in code or by a pointer press, and look at the
 * panel, the shapes in the world or the memory used.
 */
using System.Numerics;
using Mindloom.Tests.Doubles;
using Platform;
using Platform.Rendering;

namespace Mindloom.Tests.Inspection;

public class AgentInspectorTests
{
    private readonly AgentWorld _world = new();
    private readonly AgentInspector _inspector;
    private readonly Zoziruzav _agent;
    private readonly ProbeState _walk;
    private readonly ProbeState _rest;

    public AgentInspectorTests()
    {
        // A fixed screen size and camera make the projected point in the pointer test the same on
        // each run.
        _world.Engine.Screen.Width = 1280;
        _world.Engine.Screen.Height = 720;
        var camera = _world.Scene.CreateObject("Camera");
        camera.Tag = RenderWorld.MainCameraTag;
        camera.Transform.Position = new Vector3(0, 10, -10);
        camera.Transform.LookAt(Vector3.Zero, Vector3.UnitY);
        camera.AddComponent<Camera>();
        var (body, brain) = _world.CreateBody("Walker", new Vector3(0, 0, 0));
        _walk = brain.AddComponent<ProbeState>(s => { s.name = "Walk"; s.displayName = "Walk"; });
        _rest = brain.AddComponent<ProbeState>(s => { s.name = "Rest"; s.displayName = "Rest"; });
        _walk.triggers = new BaseTrigger[] { brain.AddComponent<TimerTrigger>(t => { t.duration = 0.5f; t.transitionState = _rest; }) };
        _agent = _world.CreateAgent(body, _walk, new BaseState[] { _walk, _rest });
        var tools = _world.Scene.CreateObject("Tools");
        tools.AddComponent<AgentPicker>();
        // Only the picker is added above, yet the inspector is found on the same object: adding
        // the one brings the other.
        _inspector = tools.GetComponent<AgentInspector>()!;
        _world.Step();
    }

    private IReadOnlyList<GuiCommand> Draw() => _world.Engine.CollectImmediateGui().Commands;

    [Fact]
    public void WithDebugDrawingOff_NothingIsShown_AndWithItOn_ThePanelAsksForAnAgent()
    {
        Assert.Empty(Draw());

        _world.Engine.DebugDraw.Enabled = true;

        Assert.Contains(Draw(), c => c.Text == "Click an agent to see it think");
    }

    [Fact]
    public void ThePanel_LightsTheCurrentState_AndListsTheChangesWithTheirCauses()
    {
        _world.Engine.DebugDraw.Enabled = true;
        _inspector.Select(_agent);
        // One second is past the 0.5 s timer, so the agent has moved from Walk to Rest.
        _world.Engine.RunFor(1f);

        var commands = Draw();
        // Boxes without text are left out. ToDictionary throws on a repeated key, so this also
        // requires one box per state name.
        var boxes = commands.Where(c => c.Kind == GuiCommandKind.Box && c.Text.Length > 0).ToDictionary(c => c.Text, c => c.Fill);
        Assert.NotEqual(boxes["Walk"], boxes["Rest"]);
        Assert.Contains(commands, c => c.Kind == GuiCommandKind.Label && c.Text == "Walker: Rest");
        Assert.Contains(commands, c => c.Kind == GuiCommandKind.Label && c.Text.EndsWith("Walk -> Rest  (Timer)", StringComparison.Ordinal));
        Assert.Contains(commands, c => c.Kind == GuiCommandKind.Label && c.Text.EndsWith("- -> Walk  (start)", StringComparison.Ordinal));
        Assert.Contains(commands, c => c.Kind == GuiCommandKind.Line);
        var restBox = commands.Single(c => c.Text == "Rest");
        // No step follows, so the new fill shows that the panel reads the current state at each
        // draw.
        _agent.ChangeActiveState(_walk);
        Assert.NotEqual(restBox.Fill, Draw().Single(c => c.Text == "Rest").Fill);
    }

    [Fact]
    public void TheWorld_ShowsTheDestination_AndTheTarget()
    {
        _world.Engine.DebugDraw.Enabled = true;
        _inspector.Select(_agent);
        var target = _world.CreateTarget("Prey", new Vector3(4, 0, 4));
        // Turning toward the prey gives the agent its target, and the destination is set directly;
        // both are drawn without a further step.
        _agent.RotateAgent(target.Transform, 90f);
        _agent.currentDestination = new Vector3(-3, 0, 2);

        var shapes = _world.Engine.CollectDebugDraw().Shapes;

        Assert.Contains(shapes, s => s.Kind == DebugShapeKind.Text && s.Text == "destination");
        Assert.Contains(shapes, s => s.Kind == DebugShapeKind.Sphere && s.A == new Vector3(-3, 0, 2));
        Assert.Contains(shapes, s => s.Kind == DebugShapeKind.Text && s.Text == "target");
    }

    [Fact]
    public void ASteadyFrameOfThePanel_AllocatesNothing()
    {
        _world.Engine.DebugDraw.Enabled = true;
        _inspector.Select(_agent);
        _world.Engine.RunFor(1f);
        // Two draws come first, so that one-time work such as filling buffers is done before the
        // measurement.
        Draw();
        Draw();

        // The counter covers this thread only, so allocations by tests running on other threads do
        // not count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Draw();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void APressNearAnAgentOnScreen_SelectsIt_AndOneFarFromAnyKeepsTheSelection()
    {
        var input = new ScriptedInput();
        _world.Engine.Input.Source = input;
        var camera = _world.Engine.GetSystem<RenderWorld>().MainCamera!;
        // Aims 0.8 above the agent's origin; the press then lands 10 pixels off on each axis,
        // about 14 in all, so a near miss must still select.
        var onScreen = camera.WorldToScreenPoint(new Vector3(0, 0.8f, 0));

        input.PressPointer(new Vector2(onScreen.X + 10, onScreen.Y - 10));
        _world.Step();
        // The release gets a step of its own, so the second press arrives as a new one.
        input.ReleasePointer();
        _world.Step();
        Assert.Same(_agent, _inspector.Selected);

        // The screen corner is far from the agent, and pressing there must not clear the
        // selection.
        input.PressPointer(new Vector2(5, 5));
        _world.Step();
        Assert.Same(_agent, _inspector.Selected);
    }
}

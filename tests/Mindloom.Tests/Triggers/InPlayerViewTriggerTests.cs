/*
 * Tests when an agent counts as seen by the main camera: which points of it are checked, which
 * points lie on screen, and what the camera's ray may meet on the way. CreateWatchedAgent builds
 * an agent whose only state carries a ViewProbe, a trigger that also accepts a camera or bounds
 * directly. Tests of the geometry feed the probe and need no step, while those of measuring, sight
 * lines and warnings step the world first so that the state is entered.
 */
using System.Numerics;
using Mindloom.Tests.Doubles;
using Platform;
using Platform.Physics;
using Platform.Rendering;

namespace Mindloom.Tests.Triggers;

public class InPlayerViewTriggerTests
{
    private readonly AgentWorld _world = new();

    /// <summary>
    /// Opens the inherited camera and bounds to the tests, so that a single calculation can be
    /// checked with chosen values instead of measured ones.
    /// </summary>
    private sealed class ViewProbe : InPlayerViewTrigger
    {
        public void UseCamera(Camera? camera) => mainCamera = camera;

        public void UseBounds(Bounds bounds) => viewBounds = bounds;
    }

    /// <summary>
    /// The tag marks the object as the main camera; without such an object the trigger only warns
    /// and answers false.
    /// </summary>
    private Camera AddCamera(Vector3 position)
    {
        var camera = _world.Scene.CreateObject("MainCamera");
        camera.Tag = RenderWorld.MainCameraTag;
        camera.Transform.Position = position;
        return camera.AddComponent<Camera>(); // looking along +z, 60 degrees high
    }

    /// <summary>
    /// decorateBody runs before the trigger, state and agent are added, so its renderers and
    /// colliders are already there when the trigger first looks at the body. The update argument
    /// chooses when the view bounds are measured.
    /// </summary>
    private (Zoziruzav Agent, ViewProbe Trigger, ProbeState Owner) CreateWatchedAgent(Vector3 position, CachePoint update = CachePoint.Awake,
        Action<SceneObject>? decorateBody = null)
    {
        var (body, brain) = _world.CreateBody(position: position);
        decorateBody?.Invoke(body);
        var trigger = brain.AddComponent<ViewProbe>(t => t.updateViewBounds = update);
        var owner = brain.AddComponent<ProbeState>(s => s.triggers = new BaseTrigger[] { trigger });
        var agent = _world.CreateAgent(body, owner, new BaseState[] { owner });
        return (agent, trigger, owner);
    }

    /// <summary>
    /// The size is a full edge length, so a box of size 2 reaches 1 unit from its center. The mesh
    /// and the optional collider share it.
    /// </summary>
    private static void AddBox(SceneObject parent, string name, Vector3 localPosition, float size, bool collider)
    {
        var box = parent.Scene.CreateObject(name, parent.Transform);
        box.Transform.LocalPosition = localPosition;
        box.AddComponent<MeshRenderer>(r => r.Mesh = MeshFactory.Box(new Vector3(size)));
        if (collider) box.AddComponent<BoxCollider>(c => c.Size = new Vector3(size));
    }

    [Fact]
    public void AnAgentWithoutRenderers_IsCheckedAtOnePoint_ItsPosition()
    {
        var (agent, trigger, _) = CreateWatchedAgent(new Vector3(2, 0, 7));
        Assert.Equal(new[] { new Vector3(2, 0, 7) }, trigger.GetRaycastPoints(agent.GetTransform()));
    }

    [Fact]
    public void ABoxOfHalfExtentsSquared0001_IsOnePoint_AndJustAbove_IsTheCenterAndEightCorners()
    {
        var (agent, trigger, _) = CreateWatchedAgent(Vector3.Zero);
        // The square root is rounded and its square may land above 0.001, so the loop steps down
        // to a float whose square does not exceed the limit.
        float onBound = MathF.Sqrt(0.001f);
        while (onBound * onBound > 0.001f) onBound = MathF.BitDecrement(onBound);
        // Starts from a value that still passes and climbs one float at a time, ending on the
        // first whose square exceeds the limit.
        float above = onBound;
        while (above * above <= 0.001f) above = MathF.BitIncrement(above);

        // Bounds takes full sizes. Doubling a float here is exact, so halving it again gives back
        // precisely the value searched for.
        trigger.UseBounds(new Bounds(Vector3.Zero, new Vector3(2 * onBound, 0, 0)));
        Assert.Single(trigger.GetRaycastPoints(agent.GetTransform()));

        // Size (2, 4, 6) has half extents (1, 2, 3). Around the center (0, 1, 0) the first corner
        // is (1, 3, 3) and the last is (-1, -1, -3), which also fixes the order of the points.
        trigger.UseBounds(new Bounds(new Vector3(0, 1, 0), new Vector3(2, 4, 6)));
        var points = trigger.GetRaycastPoints(agent.GetTransform());
        Assert.Equal(new Vector3(0, 1, 0), points[0]);
        Assert.Equal(new Vector3(1, 3, 3), points[1]);
        Assert.Equal(new Vector3(-1, -1, -3), points[8]);

        trigger.UseBounds(new Bounds(Vector3.Zero, new Vector3(2 * above, 0, 0)));
        Assert.Equal(9, trigger.GetRaycastPoints(agent.GetTransform()).Length);
    }

    [Fact]
    public void TheMeasuredVolume_HasItsCenterInTheAgentsSpace_AndItsExtentsInWorldUnits()
    {
        // Left covers x from -2 to 0 and Right from 2 to 4, so together they run from -2 to 4:
        // center 1, half extent 3. The agent stands at x = 10, which puts the first check point at
        // 11 in the world.
        var (agent, trigger, _) = CreateWatchedAgent(new Vector3(10, 0, 0), CachePoint.StateChanged, body =>
        {
            AddBox(body, "Left", new Vector3(-1, 1, 0), 2, collider: false);
            AddBox(body, "Right", new Vector3(3, 1, 0), 2, collider: false);
        });
        _world.Step();

        Assert.Equal(new Vector3(1, 1, 0), trigger.ViewBounds.Center);
        Assert.Equal(new Vector3(3, 1, 1), trigger.ViewBounds.Extents);
        Assert.Equal(new Vector3(11, 1, 0), trigger.GetRaycastPoints(agent.GetTransform())[0]);
    }

    public enum Spot
    {
        Centre,
        LeftEdge,
        BottomEdge,
        RightEdge,
        JustInsideLeft,
        BehindTheCamera,
        InTheCameraPlane,
    }

    [Theory]
    [InlineData(Spot.Centre, true)]
    [InlineData(Spot.LeftEdge, false)]
    [InlineData(Spot.BottomEdge, false)]
    [InlineData(Spot.RightEdge, false)]
    [InlineData(Spot.JustInsideLeft, true)]
    [InlineData(Spot.BehindTheCamera, false)]
    [InlineData(Spot.InTheCameraPlane, false)]
    public void APointIsOnScreen_OnlyStrictlyInsideTheEdges_AndInFrontOfTheCamera(Spot spot, bool expected)
    {
        var camera = AddCamera(Vector3.Zero);
        var (_, trigger, _) = CreateWatchedAgent(new Vector3(0, 0, 5));
        // The camera is handed over directly because no step is taken in this test.
        trigger.UseCamera(camera);
        // The same products the camera forms, so that an edge point projects exactly onto the edge.
        float tanHalf = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        const float depth = 10f;
        float halfWidth = depth * tanHalf * camera.Aspect;
        float halfHeight = depth * tanHalf;
        // The last arm serves InTheCameraPlane: at depth 0 a perspective projection has no finite
        // screen position, so the point must be refused.
        var point = spot switch
        {
            Spot.Centre => new Vector3(0, 0, depth),
            Spot.LeftEdge => new Vector3(-halfWidth, 0, depth),
            Spot.BottomEdge => new Vector3(0, -halfHeight, depth),
            Spot.RightEdge => new Vector3(halfWidth, 0, depth),
            Spot.JustInsideLeft => new Vector3(-halfWidth * 0.999f, 0, depth),
            Spot.BehindTheCamera => new Vector3(0, 0, -depth),
            _ => new Vector3(1, 1, 0),
        };

        Assert.Equal(expected, trigger.PointIsWithinScreenCoordinates(point));
    }

    public enum Sightline
    {
        Clear,
        HitsTheAgentsChild,
        BlockedByAWall,
        WallBehindTheAgent,
    }

    [Theory]
    [InlineData(Sightline.Clear, true)]
    [InlineData(Sightline.HitsTheAgentsChild, true)]
    [InlineData(Sightline.BlockedByAWall, false)]
    [InlineData(Sightline.WallBehindTheAgent, false)] // the ray runs on past the check point
    public void TheAgentIsInView_WhenTheCamerasRayFirstMeetsItOrNothing(Sightline line, bool expected)
    {
        // The camera looks along +z from z = -10 at an agent in the origin, so a wall at -5 stands
        // between them and one at 5 stands behind the agent.
        AddCamera(new Vector3(0, 0, -10));
        if (line is Sightline.BlockedByAWall or Sightline.WallBehindTheAgent)
        {
            var wall = _world.Scene.CreateObject("Wall");
            wall.Transform.Position = new Vector3(0, 0, line == Sightline.BlockedByAWall ? -5 : 5);
            wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(6, 6, 0.5f));
        }
        var (agent, trigger, _) = CreateWatchedAgent(Vector3.Zero, decorateBody: body =>
        {
            // The shell is a child of the body, so a ray that hits its collider still counts as
            // meeting the agent.
            if (line == Sightline.HitsTheAgentsChild) AddBox(body, "Shell", Vector3.Zero, 1, collider: true);
        });
        _world.Step();

        Assert.Equal(expected, trigger.Evaluate(agent));
    }

    [Fact]
    public void WithoutAMainCamera_ItWarnsOncePerEntry_AndIsFalse_UntilACameraExists()
    {
        var (agent, trigger, owner) = CreateWatchedAgent(Vector3.Zero);
        _world.Step();
        _world.Step();
        Assert.False(trigger.Evaluate(agent));
        // Entering the state again brings the second warning. The first came with the initial
        // entry, and neither the extra step nor Evaluate adds one.
        agent.ChangeActiveState(owner);
        Assert.Equal(2, _world.CountLog(LogLevel.Warning, "No main camera found, 'InPlayerViewTrigger' will not work without a main camera."));

        // No new entry follows, so Evaluate itself has to pick up the camera that has just
        // appeared.
        AddCamera(new Vector3(0, 0, -10));
        Assert.True(trigger.Evaluate(agent));
    }
}

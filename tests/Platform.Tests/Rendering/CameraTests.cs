/*
 * Checks that a Camera's projection and its inverse agree, and pins the conventions behind them:
 * +x right, +y up from the bottom of the screen, and screen Z holding the depth in front of the
 * camera. Each test builds its own Engine and lets MakeCamera place a camera object in the active
 * scene. Expected values come from round trips or from geometry that can be worked by hand, so
 * most comparisons allow a small rounding error.
 */
using System.Numerics;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(Engine engine, Vector3 position, Vector3 euler, float fieldOfView = 60f)
    {
        // The camera sits on its own scene object, because its pose comes from the owner's
        // Transform; only the field of view belongs to the component.
        var owner = engine.ActiveScene.CreateObject("Camera");
        owner.Transform.Position = position;
        owner.Transform.Rotation = Quat.Euler(euler);
        return owner.AddComponent<Camera>(c => c.FieldOfView = fieldOfView);
    }

    /// <summary>
    /// Abs(dz) + 1 keeps the point at least one unit ahead whatever the sign in the data: -12
    /// becomes a depth of 13, and 0.25 becomes 1.25.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 3f, 1f, 10f)]
    [InlineData(10f, 45f, 0f, -4f, 2f, 6f)]
    [InlineData(-20f, 170f, 5f, 0.5f, -1f, -12f)]
    [InlineData(60f, -90f, 0f, 12f, -3f, 0.25f)]
    public void WorldToScreen_ThenBack_ReturnsTheSamePoint(float pitch, float yaw, float roll, float dx, float dy, float dz)
    {
        var engine = new Engine();
        var camera = MakeCamera(engine, new Vector3(1f, 2f, 3f), new Vector3(pitch, yaw, roll));
        // A point in front of the camera, placed in the camera's frame.
        var local = new Vector3(dx, dy, MathF.Abs(dz) + 1f);
        var world = camera.Transform.Position + Vector3.Transform(local, camera.Transform.Rotation);

        var screen = camera.WorldToScreenPoint(world);
        var back = camera.ScreenToWorldPoint(screen);

        // The camera is unscaled, so the depth along its view axis must equal local.Z however it
        // is turned.
        Assert.Equal(local.Z, screen.Z, 3);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back}");
    }

    [Theory]
    [InlineData(640f, 360f)]
    [InlineData(0f, 0f)]
    [InlineData(1280f, 720f)]
    [InlineData(100f, 650f)]
    public void ScreenRay_PassesThroughThePointsThatProjectToItsPixel(float x, float y)
    {
        var engine = new Engine();
        var camera = MakeCamera(engine, new Vector3(0f, 5f, -10f), new Vector3(20f, 30f, 0f));

        var ray = camera.ScreenPointToRay(new Vector2(x, y));

        Assert.Equal(1f, ray.Direction.Length(), 4);
        // Points at several distances along one ray must share a pixel; a single distance would
        // not expose a wrong direction.
        foreach (float distance in new[] { 1f, 7f, 40f })
        {
            var screen = camera.WorldToScreenPoint(ray.GetPoint(distance));
            Assert.Equal(x, screen.X, 2);
            Assert.Equal(y, screen.Y, 2);
        }
        // The ray starts on the near plane rather than at the camera's position, so its origin has
        // a depth of NearClip.
        var nearPoint = camera.WorldToScreenPoint(ray.Origin);
        Assert.Equal(camera.NearClip, nearPoint.Z, 3);
    }

    [Fact]
    public void WorldAxes_LandOnTheScreenSides_ThatTheConventionsPromise()
    {
        var engine = new Engine();
        var camera = MakeCamera(engine, Vector3.Zero, Vector3.Zero); // looking along +z
        var center = new Vector2(engine.Screen.Width / 2f, engine.Screen.Height / 2f);

        var right = camera.WorldToScreenPoint(new Vector3(2f, 0f, 10f));
        var up = camera.WorldToScreenPoint(new Vector3(0f, 2f, 10f));
        var ahead = camera.WorldToScreenPoint(new Vector3(0f, 0f, 10f));

        Assert.True(right.X > center.X, "+x must show on the right");
        Assert.True(up.Y > center.Y, "+y must show higher, with y counted up from the bottom");
        Assert.Equal(center.X, ahead.X, 3);
        Assert.Equal(center.Y, ahead.Y, 3);
        Assert.Equal(10f, ahead.Z, 4);
    }

    [Fact]
    public void FieldOfView_IsVertical_AndTheTopEdgeIsAtItsHalfAngle()
    {
        var engine = new Engine();
        // Half of 90 degrees is 45, whose tangent is 1, so the visible half-height at depth 10 is
        // also 10.
        var camera = MakeCamera(engine, Vector3.Zero, Vector3.Zero, fieldOfView: 90f);
        // At 90 degrees a point 10 ahead and 10 up sits exactly on the top edge.
        var top = camera.WorldToScreenPoint(new Vector3(0f, 10f, 10f));
        Assert.Equal(engine.Screen.Height, top.Y, 2);
    }

    [Fact]
    public void ScreenSize_FollowsTheEngineScreen_AfterAResize()
    {
        var engine = new Engine();
        var camera = MakeCamera(engine, Vector3.Zero, Vector3.Zero);
        var point = new Vector3(1f, 1f, 8f);
        var before = camera.WorldToScreenPoint(point);

        // The camera already exists and has projected once, so a screen size cached at either
        // moment would fail here. With the 60 degree field of view the point moves from x of about
        // 718 (640 + 78) to about 465 (400 + 65).
        engine.Screen.Width = 800;
        engine.Screen.Height = 600;
        var after = camera.WorldToScreenPoint(point);

        Assert.Equal(800, camera.PixelWidth);
        Assert.Equal(400f, camera.WorldToScreenPoint(new Vector3(0f, 0f, 8f)).X, 3);
        Assert.NotEqual(before.X, after.X);
        var back = camera.ScreenToWorldPoint(after);
        Assert.True(Vector3.Distance(point, back) < 1e-3f);
    }
}

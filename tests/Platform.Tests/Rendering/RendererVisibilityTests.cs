/*
 * Checks which renderers a camera can see, which ones RenderWorld lists, how it picks the main
 * camera, and how fog grows with distance. CameraAtOrigin and Cube supply the scene: a camera
 * looking along +z with clip planes at 0.5 and 100, and box meshes placed around it. Several tests
 * switch objects or components off and on again, because RenderWorld has to follow such changes
 * during play.
 */
using System.Numerics;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class RendererVisibilityTests
{
    private static (Engine Engine, Camera Camera) CameraAtOrigin()
    {
        var engine = new Engine();
        var owner = engine.ActiveScene.CreateObject("Camera");
        // The clip planes are set explicitly because the visibility cases are worked out against
        // 0.5 and 100.
        var camera = owner.AddComponent<Camera>(c => { c.NearClip = 0.5f; c.FarClip = 100f; });
        return (engine, camera);
    }

    private static MeshRenderer Cube(Engine engine, Vector3 position, float size = 1f)
    {
        var owner = engine.ActiveScene.CreateObject("Cube");
        owner.Transform.Position = position;
        return owner.AddComponent<MeshRenderer>(r => r.Mesh = MeshFactory.Box(new Vector3(size)));
    }

    /// <summary>
    /// The test is on the cube's extent, not its centre. At z = 100.3 a unit cube spans 99.8 to
    /// 100.8 and still touches the far plane; at z = 0.2 it reaches 0.7, past the near plane at
    /// 0.5. At depth 10 the view reaches about 5.8 up and 10.3 sideways, so x = 6 is inside while a
    /// cube at y = 9, whose underside is at 8.5, is out.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, true)]      // straight ahead
    [InlineData(0f, 0f, -10f, false)]    // behind
    [InlineData(0f, 0f, 150f, false)]    // past the far plane
    [InlineData(0f, 0f, 100.3f, true)]   // straddles the far plane
    [InlineData(40f, 0f, 10f, false)]    // far off to the right
    [InlineData(6f, 0f, 10f, true)]      // inside the right edge (horizontal half-angle ~45 degrees at 16:9)
    [InlineData(0f, 9f, 10f, false)]     // above the 30 degree vertical half-angle
    [InlineData(0f, 0f, 0.2f, true)]     // a unit cube still reaches past the near plane
    public void IsVisibleTo_FollowsTheViewVolume(float x, float y, float z, bool expected)
    {
        var (engine, camera) = CameraAtOrigin();
        var cube = Cube(engine, new Vector3(x, y, z));
        Assert.Equal(expected, cube.IsVisibleTo(camera));
    }

    [Fact]
    public void IsVisibleTo_IsFalse_ForADisabledOrHiddenRenderer()
    {
        var (engine, camera) = CameraAtOrigin();
        var cube = Cube(engine, new Vector3(0f, 0f, 10f));
        // Enabled and the owner's active state are switched separately, as either one alone must
        // hide the cube. The last check shows that both can be undone.
        cube.Enabled = false;
        Assert.False(cube.IsVisibleTo(camera));
        cube.Enabled = true;
        cube.Owner.SetActive(false);
        Assert.False(cube.IsVisibleTo(camera));
        cube.Owner.SetActive(true);
        Assert.True(cube.IsVisibleTo(camera));
    }

    [Fact]
    public void Bounds_CoverTheRotatedAndScaledMesh()
    {
        var engine = new Engine();
        var cube = Cube(engine, new Vector3(5f, 1f, 0f), size: 2f);
        // Scale applies along the mesh's own axes before the turn, so the height becomes 2 * 3 =
        // 6, while the 2 by 2 footprint turns into a diagonal of about 2.83 on X and Z.
        cube.Transform.LocalScale = new Vector3(1f, 3f, 1f);
        cube.Transform.Rotation = Quat.Euler(0f, 45f, 0f);

        var bounds = cube.Bounds;

        Assert.Equal(5f, bounds.Center.X, 4);
        Assert.Equal(1f, bounds.Center.Y, 4);
        Assert.Equal(2f * MathF.Sqrt(2f), bounds.Size.X, 3); // a 2-wide square turned 45 degrees
        Assert.Equal(6f, bounds.Size.Y, 4);
        Assert.Equal(2f * MathF.Sqrt(2f), bounds.Size.Z, 3);
    }

    [Fact]
    public void RenderWorld_HoldsOnlyLiveRenderers()
    {
        var engine = new Engine();
        var world = engine.GetSystem<RenderWorld>();
        var a = Cube(engine, Vector3.Zero);
        var b = Cube(engine, Vector3.One);
        var c = Cube(engine, Vector3.UnitX);
        Assert.Equal(3, world.Renderers.Count);

        // One renderer leaves through its owner and the other through its own flag, which leaves
        // just c.
        a.Owner.SetActive(false);
        b.Enabled = false;
        Assert.Equal(new[] { c }, world.Renderers);

        c.Owner.Destroy();
        a.Owner.SetActive(true);
        // The list is read after a step, so the test does not demand that Destroy take effect at
        // once. b stays disabled throughout and must not come back.
        engine.Step(1f / 60f);
        Assert.Equal(new[] { a }, world.Renderers);
    }

    [Fact]
    public void MainCamera_PrefersTheTaggedOne()
    {
        var engine = new Engine();
        // The untagged camera is created first, so choosing by creation order alone would return
        // the wrong one. Once the tagged object is hidden, the untagged camera is the fallback.
        var plain = engine.ActiveScene.CreateObject("Plain").AddComponent<Camera>();
        var tagged = engine.ActiveScene.CreateObject("Tagged");
        tagged.Tag = RenderWorld.MainCameraTag;
        var main = tagged.AddComponent<Camera>();

        Assert.Same(main, engine.GetSystem<RenderWorld>().MainCamera);
        Assert.True(main.IsMain);
        Assert.False(plain.IsMain);
        tagged.SetActive(false);
        Assert.Same(plain, engine.GetSystem<RenderWorld>().MainCamera);
    }

    /// <summary>
    /// Between the two distances the amount is (distance - start) / (end - start): at 175 that is
    /// 125 / 250 = 0.5. It stays at 0 up to the start and at 1 from the end on, and disabled fog
    /// gives 0 even at 500.
    /// </summary>
    [Theory]
    [InlineData(false, 500f, 0f)]
    [InlineData(true, 10f, 0f)]
    [InlineData(true, 50f, 0f)]
    [InlineData(true, 175f, 0.5f)]
    [InlineData(true, 300f, 1f)]
    [InlineData(true, 900f, 1f)]
    public void FogAmount_RisesLinearlyBetweenStartAndEnd(bool enabled, float distance, float expected)
    {
        var settings = new RenderSettings { FogEnabled = enabled, FogStart = 50f, FogEnd = 300f };
        Assert.Equal(expected, settings.FogAmount(distance), 4);
    }
}

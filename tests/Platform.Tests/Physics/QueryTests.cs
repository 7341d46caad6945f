/*
 * Checks raycasts, casts and overlap queries on small scenes whose answers can be worked out by
 * hand. Most tests place unit cubes through the Box helper, send a query along an axis and compare
 * the collider's name and distance with simple arithmetic. Several query right after a change,
 * with no step in between, because queries must see the current state of the scene. Rays often run
 * slightly off the centre line, which does not change the distance to a flat face.
 */
using System.Numerics;
using Platform.Physics;
using Platform.Tests.Core;

namespace Platform.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Creates a cube one unit wide, so its near face lies 0.5 before its position: a cube at z = 5
    /// is hit at 4.5 by a ray from the origin along Z.
    /// </summary>
    private static SceneObject Box(Engine engine, string name, Vector3 position, int layer = 0, bool trigger = false)
    {
        var o = engine.ActiveScene.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>(c =>
        {
            c.Size = Vector3.One;
            c.IsTrigger = trigger;
        });
        return o;
    }

    // Queries filter on copies of the layer and trigger flag kept beside the broadphase: changing either on a live
    // collider must reach them.
    [Fact]
    public void Raycast_SeesALayerOrTriggerFlagChangedAfterTheColliderWentLive()
    {
        var engine = TestEngines.Create();
        var near = Box(engine, "near", new Vector3(0, 0, 3));
        Box(engine, "far", new Vector3(0, 0, 6));
        engine.Step(1f / 60f);
        // Returns the name of the nearest hit, or null on a miss. The default mask of -1 has every
        // bit set and so accepts all layers.
        string? First(int mask = -1) =>
            engine.Physics.Raycast(new Vector3(0.1f, 0.2f, 0), Vector3.UnitZ, out var hit, 20f, mask) ? hit.Collider.Owner.Name : null;

        near.Layer = 4;
        // No step runs after the layer change. Masking out layer 4 must skip the near box at once,
        // and asking for layer 4 alone must find it.
        Assert.Equal("far", First(~(1 << 4)));
        Assert.Equal("near", First(1 << 4));
        near.Layer = 0;
        near.GetComponent<BoxCollider>()!.IsTrigger = true;
        // The query is made with the default trigger setting, which passes over triggers, so the
        // ray reaches the box behind.
        Assert.Equal("far", First());
        near.GetComponent<BoxCollider>()!.IsTrigger = false;
        Assert.Equal("near", First());
    }

    /// <summary>
    /// The faces lie at 2.5 (trigger), 4.5 (near) and 7.5 (far, on layer 3). A length of 4 ends
    /// before the near box once the trigger is ignored, and no box is on layer 5.
    /// </summary>
    [Theory]
    [InlineData(-1, 10f, QueryTriggers.Ignore, "near", 4.5f)]
    [InlineData(-1, 10f, QueryTriggers.Collide, "trigger", 2.5f)]
    [InlineData(1 << 3, 10f, QueryTriggers.Ignore, "far", 7.5f)]
    [InlineData(-1, 4f, QueryTriggers.Ignore, null, 0f)]
    [InlineData(1 << 5, 10f, QueryTriggers.Collide, null, 0f)]
    public void Raycast_HonoursMaskLengthAndTriggers(int mask, float length, QueryTriggers triggers, string? expected, float distance)
    {
        var engine = TestEngines.Create();
        Box(engine, "trigger", new Vector3(0, 0, 3), trigger: true);
        Box(engine, "near", new Vector3(0, 0, 5));
        Box(engine, "far", new Vector3(0, 0, 8), layer: 3);

        bool hit = engine.Physics.Raycast(new Vector3(0.1f, 0.2f, 0), Vector3.UnitZ, out var result, length, mask, triggers);

        Assert.Equal(expected is not null, hit);
        // After a miss there is no collider, point or normal to check.
        if (expected is null) return;
        Assert.Equal(expected, result.Collider.Owner.Name);
        Assert.Equal(distance, result.Distance, 3);
        Assert.True(Vector3.Distance(new Vector3(0.1f, 0.2f, distance), result.Point) < 1e-3f);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, result.Normal) < 1e-3f);
    }

    /// <summary>
    /// The box moves from z = 5 to z = 2 after the step. A stale position would give 4.5 where 1.5
    /// is expected.
    /// </summary>
    [Fact]
    public void Raycast_SeesAnObjectWhereItWasJustMoved()
    {
        var engine = TestEngines.Create();
        var box = Box(engine, "box", new Vector3(0, 0, 5));
        engine.Step(1 / 60f);

        box.Transform.Position = new Vector3(0, 0, 2);

        Assert.True(engine.Physics.Raycast(new Vector3(0.1f, 0.1f, 0), Vector3.UnitZ, out var hit, 10f));
        Assert.Equal(1.5f, hit.Distance, 3);
    }

    /// <summary>
    /// Casts before each step, when the box's new position has not been through a step yet, so the
    /// query itself has to bring the world up to date.
    /// </summary>
    [Fact]
    public void RaysEveryFrame_FollowAnObjectMovedEveryFrame_AndMissWhereItWas()
    {
        var engine = TestEngines.Create();
        var box = Box(engine, "box", Vector3.Zero);
        for (int i = 0; i < 8; i++) Box(engine, $"post{i}", new Vector3(i * 3f, 0, 10)); // a tree with branches
        engine.RunFor(1f); // at rest first
        var down = -Vector3.UnitY;
        float x = 0;
        for (int frame = 0; frame < 90; frame++)
        {
            // Slowly, then faster than the room its node was given along its last velocity.
            float previousX = x;
            // The first 45 frames cover 2.25 units in all; after that the box jumps 1.5 per frame,
            // more than its own width.
            x += frame < 45 ? 0.05f : 1.5f;
            box.Transform.Position = new Vector3(x, 0, 0);

            Assert.True(engine.Physics.Raycast(new Vector3(x, 5, 0), down, out var hit, 10f), $"frame {frame}");
            Assert.Equal(4.5f, hit.Distance, 3);
            // Checked only in the fast part: after a move of 0.05 the old position is still above
            // the box, while a jump of 1.5 leaves it clear.
            if (frame >= 45) Assert.False(engine.Physics.Raycast(new Vector3(previousX, 5, 0), down, 10f), $"frame {frame}");
            engine.Step(1 / 60f);
        }
    }

    /// <summary>
    /// Both nearer boxes would be hit if their exclusion failed, at 1.5 and 3.5, so finding the
    /// last one proves both rules.
    /// </summary>
    [Fact]
    public void Raycast_IgnoresHiddenObjects_AndTheIgnoreRaycastLayerByDefault()
    {
        var engine = TestEngines.Create();
        Box(engine, "ignored", new Vector3(0, 0, 2), layer: LayerRegistry.IgnoreRaycastLayer);
        var hidden = Box(engine, "hidden", new Vector3(0, 0, 4));
        Box(engine, "seen", new Vector3(0, 0, 6));
        hidden.SetActive(false);

        Assert.True(engine.Physics.Raycast(new Vector3(0.1f, 0.1f, 0), Vector3.UnitZ, out var hit, 10f));
        Assert.Equal("seen", hit.Collider.Owner.Name);
    }

    [Theory]
    [InlineData(0f)]   // straight at the centre
    [InlineData(0.3f)] // off-centre: the normal tilts with the surface
    public void Raycast_OnAScaledSphere_ReportsTheSurfacePointAndItsNormal(float offsetY)
    {
        var engine = TestEngines.Create();
        var ball = engine.ActiveScene.CreateObject("ball");
        ball.Transform.Position = new Vector3(0, 0, 5);
        ball.Transform.LocalScale = new Vector3(2, 2, 2);
        ball.AddComponent<SphereCollider>(c => c.Radius = 0.5f); // 1 unit in the world

        Assert.True(engine.Physics.Raycast(new Vector3(0, offsetY, 0), Vector3.UnitZ, out var hit, 10f));

        // Half the chord through a sphere of radius 1 at this offset. For 0.3 it is about 0.954,
        // so the hit is expected at 4.046; for 0 it is 1, giving 4.
        float depth = MathF.Sqrt(1f - offsetY * offsetY);
        Assert.Equal(5f - depth, hit.Distance, 3);
        var expectedNormal = Vector3.Normalize(hit.Point - new Vector3(0, 0, 5));
        Assert.True(Vector3.Distance(expectedNormal, hit.Normal) < 1e-3f, $"normal {hit.Normal}");
        // The normal must face back towards the ray's start and not along it.
        Assert.True(hit.Normal.Z < 0f);
    }

    /// <summary>
    /// The height of 4 includes the rounded ends, so the cylinder reaches z = 1.5 and the tip z =
    /// 2. At z = 1.8 the ray is 0.3 past the end's centre, where the surface is sqrt(0.25 - 0.09) =
    /// 0.4 high, hence 4.6. A negative expectation stands for a miss.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 1.0f, -1f, 0f, 4.5f)]  // side of the cylinder part
    [InlineData(0f, 5f, 1.8f, 0f, -1f, 4.6f)]  // over the rounded end
    [InlineData(0f, 5f, 2.1f, 0f, -1f, -1f)]   // beyond the end: a miss
    public void Raycast_OnACapsuleAlongZ_FollowsItsShape(float x, float y, float z, float dx, float dy, float expected)
    {
        var engine = TestEngines.Create();
        engine.ActiveScene.CreateObject("capsule").AddComponent<CapsuleCollider>(c =>
        {
            c.Direction = 2;
            c.Height = 4f;
            c.Radius = 0.5f;
        });

        bool hit = engine.Physics.Raycast(new Vector3(x, y, z), new Vector3(dx, dy, 0), out var result, 10f);

        Assert.Equal(expected >= 0f, hit);
        if (hit) Assert.Equal(expected, result.Distance, 2);
    }

    /// <summary>
    /// The ray starts inside a sphere and a box on the same object. Neither may be reported at
    /// distance 0 or on the way out, so the first hit is the wall's face at 4 - 0.5 = 3.5.
    /// </summary>
    [Fact]
    public void RayStartingInsideACollider_PassesOutOfIt_AndHitsTheNext()
    {
        var engine = TestEngines.Create();
        var body = engine.ActiveScene.CreateObject("body");
        body.AddComponent<SphereCollider>(c => c.Radius = 1f);
        body.AddComponent<BoxCollider>(c => c.Size = new Vector3(1, 1, 1));
        Box(engine, "wall", new Vector3(0, 0, 4));

        Assert.True(engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 10f));

        Assert.Equal("wall", hit.Collider.Owner.Name);
        Assert.Equal(3.5f, hit.Distance, 3);
    }

    /// <summary>
    /// The boxes are made out of order so that creation order cannot pass for distance order. The
    /// faces are at 2.5, 5.5 and 8.5, and the length of 7 leaves out the last.
    /// </summary>
    [Fact]
    public void RaycastAll_ReportsEveryHit_NearestFirst()
    {
        var engine = TestEngines.Create();
        Box(engine, "c", new Vector3(0, 0, 9));
        Box(engine, "a", new Vector3(0, 0, 3));
        Box(engine, "b", new Vector3(0, 0, 6));
        var hits = new RaycastHit[8];

        int count = engine.Physics.RaycastAll(new Vector3(0.1f, 0.1f, 0), Vector3.UnitZ, hits, 7f);

        Assert.Equal(new[] { "a", "b" }, hits.Take(count).Select(h => h.Collider.Owner.Name));
    }

    [Fact]
    public void Raycast_HitsRotatedAndMeshColliders()
    {
        var engine = TestEngines.Create();
        var rotated = Box(engine, "rotated", new Vector3(0, 0, 5));
        rotated.Transform.EulerAngles = new Vector3(0, 45, 0);
        var ground = engine.ActiveScene.CreateObject("ground");
        ground.Transform.Position = new Vector3(20, -1, 0);
        ground.AddComponent<MeshCollider>(m => m.Mesh = MeshFactory.Plane(10, 10, 3));

        Assert.True(engine.Physics.Raycast(new Vector3(0.01f, 0.02f, 0), Vector3.UnitZ, out var hit, 10f));
        // Turned by 45 degrees, the box points an edge at the ray, half a diagonal (0.707) before
        // its centre. Its faces fall back one unit per unit sideways, so 0.01 beside the edge adds
        // 0.01.
        Assert.Equal(5f - MathF.Sqrt(0.5f) + 0.01f, hit.Distance, 3); // the ray passes 0.01 beside the front edge

        Assert.True(engine.Physics.Raycast(new Vector3(20.3f, 5, 0.2f), -Vector3.UnitY, out var down, 10f));
        Assert.Equal("ground", down.Collider.Owner.Name);
        Assert.Equal(6f, down.Distance, 3);
        Assert.True(Vector3.Distance(Vector3.UnitY, down.Normal) < 1e-3f);
    }

    /// <summary>
    /// The wall's face is at z = 9.5 and the capsule's radius is 0.5, so it can travel 9 units. A
    /// cast of 8 falls short, and the box behind the start must not count.
    /// </summary>
    [Fact]
    public void CapsuleCast_StopsWhereTheCapsuleFirstTouches()
    {
        var engine = TestEngines.Create();
        Box(engine, "wall", new Vector3(0, 1, 10));
        Box(engine, "behind", new Vector3(0, 1, -10));

        bool hit = engine.Physics.CapsuleCast(new Vector3(0, 0.5f, 0), new Vector3(0, 1.5f, 0), 0.5f, Vector3.UnitZ, out var result, 20f);

        Assert.True(hit);
        Assert.Equal("wall", result.Collider.Owner.Name);
        Assert.Equal(9f, result.Distance, 2);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, result.Normal) < 1e-2f);
        Assert.False(engine.Physics.CapsuleCast(new Vector3(0, 0.5f, 0), new Vector3(0, 1.5f, 0), 0.5f, Vector3.UnitZ, 8f));
    }

    /// <summary>
    /// A size that is not a number, or is far too large, must cost only that collider: an error is
    /// logged and the rest of the scene still answers queries.
    /// </summary>
    [Theory]
    [InlineData(1e30f)]
    [InlineData(float.NaN)]
    public void ColliderOfUnusableSize_IsLoggedAndLeftOut_WhileTheOthersWork(float size)
    {
        var engine = TestEngines.Create();
        var broken = engine.ActiveScene.CreateObject("broken");
        broken.AddComponent<BoxCollider>(c => c.Size = new Vector3(size));
        Box(engine, "wall", new Vector3(0, 0, 5));

        engine.RunFor(0.1f);

        Assert.True(engine.Log.Memory.Count(LogLevel.Error) >= 1);
        Assert.True(engine.Physics.Raycast(new Vector3(0.1f, 0.1f, 0), Vector3.UnitZ, out var hit, 10f));
        Assert.Equal("wall", hit.Collider.Owner.Name);
    }

    /// <summary>
    /// A box without thickness has to stay hittable and must not be treated as an unusable size,
    /// hence the check that no error is logged. Two decimals leave room for a slight thickness.
    /// </summary>
    [Fact]
    public void FlatBoxCollider_StillStopsRays()
    {
        var engine = TestEngines.Create();
        var floor = engine.ActiveScene.CreateObject("floor");
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(10, 0, 10));

        Assert.True(engine.Physics.Raycast(new Vector3(1, 3, 1), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(3f, hit.Distance, 2);
        Assert.Equal(0, engine.Log.Memory.Count(LogLevel.Error));
    }

    /// <summary>
    /// The near box spans x from 0.5 to 1.5 and reaches into the sphere of radius 1 although its
    /// centre is on the surface; the other begins at 4.5.
    /// </summary>
    [Fact]
    public void OverlapSphere_FindsCollidersTouchingIt()
    {
        var engine = TestEngines.Create();
        Box(engine, "inside", new Vector3(1, 0, 0));
        Box(engine, "outside", new Vector3(5, 0, 0));
        var results = new Collider[4];

        int count = engine.Physics.OverlapSphere(Vector3.Zero, 1f, results);

        Assert.Equal(1, count);
        Assert.Equal("inside", results[0].Owner.Name);
    }
}

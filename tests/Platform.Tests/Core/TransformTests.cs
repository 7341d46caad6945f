/*
 * Pins down the conventions of transforms and their maths helpers: +z is forward, +x right, +y up,
 * and angles are in degrees. Tests set a pose on objects of a fresh scene, read back positions and
 * directions, and compare them with results worked out by hand or with a matrix product. Vectors
 * go through AssertNear, and rotations are compared by the angle between them, because one
 * rotation can be written in several ways. No frame is stepped, so poses must be right as soon as
 * they are set.
 */
using System.Numerics;

namespace Platform.Tests.Core;

public class TransformTests
{
    private const int Precision = 4;

    /// <summary>
    /// Measures the distance between the two points, so errors on the three axes add up instead of
    /// being judged apart. A NaN result fails too, since its comparison is false.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void YawOfNinetyDegrees_TurnsForwardOntoPlusX()
    {
        var t = TestEngines.Create().ActiveScene.CreateObject("a").Transform;
        t.EulerAngles = new Vector3(0, 90, 0);

        AssertNear(Vector3.UnitX, t.Forward);
        AssertNear(-Vector3.UnitZ, t.Right);
        AssertNear(Vector3.UnitY, t.Up);
    }

    [Theory]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 120f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(80f, 200f, 340f)]
    public void EulerAngles_RoundTripThroughQuaternions(float x, float y, float z)
    {
        // Compares rotations and not the three angles, because different triples can describe one
        // rotation: 340 degrees and -20 are the same turn.
        var q = Quat.Euler(x, y, z);
        var back = Quat.ToEuler(q);
        Assert.True(Quat.Angle(q, Quat.Euler(back)) < 0.01f, $"{back} does not give back ({x}, {y}, {z})");
    }

    [Fact]
    public void EulerOrder_IsZThenXThenY()
    {
        // Yaw before pitch would leave forward at +x and up at +z, so the two checks below tell
        // the orders apart.
        var q = Quat.Euler(90, 90, 0);
        // Pitch 90 (forward to -y, up to +z) comes before yaw 90, which leaves forward at -y and turns up onto +x.
        AssertNear(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, q));
        AssertNear(Vector3.UnitX, Vector3.Transform(Vector3.UnitY, q));
    }

    [Fact]
    public void ChildPose_FollowsParentPositionRotationAndScale()
    {
        var scene = TestEngines.Create().ActiveScene;
        var parent = scene.CreateObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = scene.CreateObject("child", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        // Scale takes (0, 0, 1) to (0, 0, 2), the yaw turns that to (2, 0, 0), and the parent's
        // position moves it to (12, 0, 0).
        AssertNear(new Vector3(12, 0, 0), child.Position);
        AssertNear(Vector3.UnitX, child.Forward);
        // The same steps undone in reverse: subtract the position to get (1, 0, 0), turn back to
        // (0, 0, 1), then divide by the scale of 2.
        AssertNear(new Vector3(0, 0, 0.5f), parent.InverseTransformPoint(new Vector3(11, 0, 0)));
        // A direction ignores scale and keeps length 1, while TransformVector on the next line
        // applies scale and rotation but no position.
        AssertNear(Vector3.UnitZ, parent.InverseTransformDirection(Vector3.UnitX));
        AssertNear(new Vector3(2, 0, 0), parent.TransformVector(Vector3.UnitZ));

        // The child was already read once, so a world pose remembered from that read must not
        // survive the parent's move.
        parent.Position = new Vector3(0, 5, 0);
        AssertNear(new Vector3(2, 5, 0), child.Position);
    }

    [Fact]
    public void SetParent_KeepsTheWorldPoseByDefault_OrTheLocalOneWhenAsked()
    {
        var scene = TestEngines.Create().ActiveScene;
        var parent = scene.CreateObject("parent").Transform;
        parent.Position = new Vector3(5, 0, 0);
        parent.EulerAngles = new Vector3(0, 45, 0);
        var a = scene.CreateObject("a").Transform;
        a.Position = new Vector3(1, 2, 3);
        var b = scene.CreateObject("b").Transform;
        b.Position = new Vector3(1, 2, 3);

        // Here the local pose is recomputed to hold the object still: its world rotation stays
        // identity, so its local one has to cancel the parent's 45 degrees. For b the local
        // numbers stay and the world pose changes.
        a.SetParent(parent);
        b.SetParent(parent, keepWorldPose: false);

        AssertNear(new Vector3(1, 2, 3), a.Position);
        Assert.True(Quat.Angle(Quaternion.Identity, a.Rotation) < 0.01f);
        AssertNear(new Vector3(1, 2, 3), b.LocalPosition);
        AssertNear(parent.TransformPoint(new Vector3(1, 2, 3)), b.Position);
    }

    [Fact]
    public void LookAt_PointsForwardAtTheTarget_WithUpKeptUp()
    {
        var t = TestEngines.Create().ActiveScene.CreateObject("a").Transform;
        t.Position = new Vector3(1, 1, 1);
        t.LookAt(new Vector3(1, 1, 5), Vector3.UnitY);
        AssertNear(Vector3.UnitZ, t.Forward);

        // The offset to the target is (3, 4, 0), of length 5, so forward becomes (0.6, 0.8, 0). A
        // level right axis then shows there is no roll, and a positive up component that the
        // object is not upside down.
        t.LookAt(new Vector3(4, 5, 1), Vector3.UnitY);
        AssertNear(Vector3.Normalize(new Vector3(3, 4, 0)), t.Forward);
        Assert.True(Vector3.Dot(t.Up, Vector3.UnitY) > 0f);
        Assert.True(MathF.Abs(t.Right.Y) < 1e-4f);
    }

    [Fact]
    public void Rotate_InSelfSpaceUsesOwnAxes_InWorldSpaceTheWorlds()
    {
        var scene = TestEngines.Create().ActiveScene;
        var own = scene.CreateObject("own").Transform;
        var world = scene.CreateObject("world").Transform;
        own.EulerAngles = world.EulerAngles = new Vector3(0, 0, 90); // rolled: own up is world -x

        // A yaw of 90 takes forward to the object's own right, which the roll has put at world +y.
        // In world space the roll plays no part, as it left forward at +z.
        own.Rotate(new Vector3(0, 90, 0), Space.Self);
        world.Rotate(new Vector3(0, 90, 0), Space.World);

        AssertNear(Vector3.UnitY, own.Forward);   // yaw about own up (world -x) tips forward up
        AssertNear(Vector3.UnitX, world.Forward); // yaw about world up
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, 1f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f, 180f)]
    [InlineData(1f, 1f, 0f, 1f, 0f, 0f, 45f)]
    public void UnsignedAngleBetweenVectors_IsInDegrees(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        // The 45 degree case uses vectors of unequal length, so lengths have to be divided out.
        // The comparison is to two decimals.
        Assert.Equal(expected, Vec3.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), Precision - 2);
    }

    [Fact]
    public void MathHelpers_ClampAndMoveAsDocumented()
    {
        // Lerp limits the factor 2 to 1 and stops at the end value; LerpUnclamped carries on to
        // 20.
        Assert.Equal(10f, MathX.Lerp(0f, 10f, 2f));
        Assert.Equal(20f, MathX.LerpUnclamped(0f, 10f, 2f));
        Assert.Equal(3f, MathX.MoveTowards(2f, 10f, 1f));
        // A full step would reach 10.5, so the move stops at the target.
        Assert.Equal(10f, MathX.MoveTowards(9.5f, 10f, 1f));
        // The plain difference is 340, and the shorter way round is -20.
        Assert.Equal(-20f, MathX.DeltaAngle(10f, 350f));
        AssertNear(new Vector3(1, 0, 0), Vec3.MoveTowards(Vector3.Zero, new Vector3(5, 0, 0), 1f));
        Assert.Equal(90f, Quat.Angle(Quaternion.Identity, Quat.Euler(0, 90, 0)), 2);
        // At the midpoint, linear and spherical blending give the same turn, so 45 is expected
        // from either.
        Assert.Equal(45f, Quat.Angle(Quaternion.Identity, Quat.Lerp(Quaternion.Identity, Quat.Euler(0, 90, 0), 0.5f)), 1);
    }

    [Fact]
    public void NonUniformScaleUnderATurnedScaledParent_MapsPointsAsScaleThenRotateThenMove()
    {
        var engine = TestEngines.Create();
        var parent = engine.ActiveScene.CreateObject("parent").Transform;
        parent.LocalPosition = new Vector3(1, 2, 3);
        parent.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.7f, -0.3f, 1.1f);
        parent.LocalScale = new Vector3(2, 0.5f, 3);
        var child = engine.ActiveScene.CreateObject("child", parent).Transform;
        child.LocalPosition = new Vector3(-1, 4, 0.5f);
        child.LocalRotation = Quaternion.CreateFromYawPitchRoll(-1.2f, 0.4f, 0.2f);
        child.LocalScale = new Vector3(0.25f, 3, 1.5f);

        // Matrix4x4 treats vectors as rows, so the leftmost factor acts first: scale, then
        // rotation, then translation, and in the product below the child before the parent.
        static Matrix4x4 Local(Transform t) => Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation)
                                               * Matrix4x4.CreateTranslation(t.LocalPosition);
        // Uneven scale above a turned child also shears, which no single position, rotation and
        // scale can express. TransformPoint must therefore agree with the full product of both
        // levels.
        var expected = Local(child) * Local(parent);
        foreach (var point in new[] { Vector3.Zero, Vector3.UnitX, new Vector3(0.3f, -2, 5) })
            AssertNear(Vector3.Transform(point, expected), child.TransformPoint(point));
    }
}

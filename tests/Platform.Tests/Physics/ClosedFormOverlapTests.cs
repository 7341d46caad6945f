/*
 * Places two spheres and a turned, scaled box in 2000 random poses and requires the direct overlap
 * test to give the same answer as the general convex test. Check compares the two in both call
 * directions and counts the outcomes, while Grazes filters out poses too close to call. No engine
 * step runs, so each pose must be synced by hand before it is tested.
 */
using System.Numerics;
using Platform.Physics;
using Platform.Tests.Core;

namespace Platform.Tests.Physics;

// Spheres against spheres and boxes answer in closed form; the support-map test they replace is the reference.
public class ClosedFormOverlapTests
{
    [Fact]
    public void SphereAgainstSphereAndTurnedBox_AgreesWithTheSupportMapTest()
    {
        var engine = TestEngines.Create();
        var scene = engine.ActiveScene;
        var ball = scene.CreateObject("ball").AddComponent<SphereCollider>(c => c.Radius = 0.7f);
        var other = scene.CreateObject("other").AddComponent<SphereCollider>(c => c.Radius = 0.4f);
        var boxObject = scene.CreateObject("box");
        boxObject.Transform.LocalScale = new Vector3(1f, 2f, 0.5f);
        // Together with the object's scale this makes a box of 2 by 2 by 1.5 units, so the test
        // also covers uneven scaling.
        var box = boxObject.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f, 1f, 3f));
        var random = new Random(11);
        int overlapping = 0, apart = 0;
        for (int i = 0; i < 2000; i++)
        {
            ball.Transform.Position = new Vector3(Next(random, 3), Next(random, 3), Next(random, 3));
            other.Transform.Position = new Vector3(Next(random, 2), Next(random, 2), Next(random, 2));
            // The 0.01 added to W leaves something to normalise even if all four draws were zero.
            boxObject.Transform.Rotation = Quaternion.Normalize(new Quaternion(Next(random, 1), Next(random, 1), Next(random, 1), Next(random, 1) + 0.01f));
            // Without this the colliders would still hold the shapes of the previous pose.
            foreach (var collider in new Collider[] { ball, other, box }) collider.SyncShape();

            // Poses that only graze are left out: there the iterative test's tolerance decides.
            if (!Grazes(ball, box)) Check(ball, box, ref overlapping, ref apart);
            float gap = Vector3.Distance(ball.Transform.Position, other.Transform.Position) - ball.WorldRadius - other.WorldRadius;
            if (MathF.Abs(gap) > 1e-3f) Check(ball, other, ref overlapping, ref apart);
        }
        // Guards against a run that proves little because nearly all poses gave the same answer.
        Assert.True(overlapping > 200 && apart > 200, $"{overlapping} overlapping and {apart} apart poses");
    }

    /// <summary>
    /// Takes the convex test as the reference and asks for the overlap from each side, since either
    /// collider may be the one that is called.
    /// </summary>
    private static void Check(SphereCollider sphere, Collider other, ref int overlapping, ref int apart)
    {
        bool reference = other.OverlapsConvex(sphere.Shape, sphere.Orientation, sphere.Position, sphere.WorldBox);
        Assert.Equal(reference, sphere.Overlaps(other));
        Assert.Equal(reference, other.Overlaps(sphere));
        if (reference) overlapping++;
        else apart++;
    }

    /// <summary>
    /// Tests the sphere slightly smaller and slightly larger; if the answers differ, the surface
    /// lies between. With radius 0.7 the limits are 0.6993 and 0.7007, so a box 0.7002 away is
    /// skipped.
    /// </summary>
    private static bool Grazes(SphereCollider sphere, BoxCollider box)
    {
        bool inside = box.OverlapsSphere(sphere.Position.ToNumerics(), sphere.WorldRadius * 0.999f);
        bool outside = !box.OverlapsSphere(sphere.Position.ToNumerics(), sphere.WorldRadius * 1.001f);
        return !inside && !outside;
    }

    /// <summary>
    /// Spreads a draw evenly around zero: 0.75 with a reach of 3 gives 1.5.
    /// </summary>
    private static float Next(Random random, float reach) => (float)(random.NextDouble() * 2 - 1) * reach;
}

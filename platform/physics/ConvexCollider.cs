/*
 * Answers ray, sweep and overlap queries for a single support shape by passing Shape, Orientation
 * and Position to Jitter's NarrowPhase. The queries read those fields as they stand, so shape and
 * pose must be up to date beforehand. Two colliders are tested by double dispatch from Overlaps to
 * OverlapsConvex.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>Shared code of the convex colliders, whose shape is one Jitter support primitive at a pose.</summary>
public abstract class ConvexCollider<TShape> : Collider where TShape : struct, ISupportMappable
{
    private Vector3 _center;

    internal TShape Shape;
    internal JQuaternion Orientation = JQuaternion.Identity;
    internal JVector Position;

    /// <summary>Where the shape sits in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set => SetShape(ref _center, value);
    }

    internal override bool RayCastShape(in JVector origin, in JVector direction, out JVector normal, out float lambda) =>
        NarrowPhase.RayCast(Shape, Orientation, Position, origin, direction, out lambda, out normal);

    internal override bool SweepShape<T>(in T support, in JQuaternion orientation, in JVector position, in JVector sweep,
        out JVector pointA, out JVector pointB, out JVector normal, out float lambda)
    {
        // The querying shape alone moves. It is passed first, so pointB, which the world's sweep
        // reports, lies on this collider.
        var still = JVector.Zero;
        return NarrowPhase.Sweep(support, Shape, orientation, Orientation, position, Position, sweep, still,
            out pointA, out pointB, out normal, out lambda);
    }

    internal override bool OverlapsConvex<T>(in T support, in JQuaternion orientation, in JVector position,
        in JBoundingBox supportBox) =>
        NarrowPhase.Overlap(support, Shape, orientation, Orientation, position, Position);

    /// <summary>
    /// Passing the shape with its concrete type lets the other collider, convex or mesh, run the
    /// test.
    /// </summary>
    internal override bool Overlaps(Collider other) => other.OverlapsConvex(Shape, Orientation, Position, WorldBox);
}

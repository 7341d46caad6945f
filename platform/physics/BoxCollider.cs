using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="ConvexCollider{TShape}.Center"/> in the object's local space.</summary>
public sealed class BoxCollider : ConvexCollider<SupportPrimitives.Box>
{
    private Vector3 _size = Vector3.One;

    // The pose and size last synced, for the cell test.
    private Vector3 _worldHalf, _worldCenter;
    private Quaternion _worldRotation = Quaternion.Identity;

    public Vector3 Size
    {
        get => _size;
        set => SetShape(ref _size, value);
    }

    internal override void UpdateWorldShape(Transform transform)
    {
        var half = AbsScale(transform.LossyScale) * AbsScale(_size) * 0.5f;
        var rotation = transform.Rotation;
        var center = transform.TransformPoint(Center);
        ShapeIsValid = IsFinite(half) && IsFinite(center);
        if (!ShapeIsValid) half = center = Vector3.Zero;
        half = Extent(half);
        Shape = SupportPrimitives.CreateBox(half.ToJ());
        Orientation = rotation.ToJ();
        Position = center.ToJ();
        WorldBox = JitterMath.RotatedBox(center, half, rotation);
        _worldHalf = half;
        _worldRotation = rotation;
        _worldCenter = center;
    }

    internal override bool Overlaps(Collider other) =>
        other is SphereCollider sphere && ShapeIsValid && sphere.ShapeIsValid
            ? OverlapsSphere(sphere.Position.ToNumerics(), sphere.WorldRadius)
            : base.Overlaps(other);

    /// <summary>Whether a sphere touches or enters the box: its centre's nearest point in the box is within its radius.</summary>
    internal bool OverlapsSphere(Vector3 center, float radius)
    {
        var local = Vector3.Transform(center - _worldCenter, Quaternion.Conjugate(_worldRotation));
        var nearest = Vector3.Clamp(local, -_worldHalf, _worldHalf);
        return Vector3.DistanceSquared(local, nearest) <= radius * radius;
    }

    internal override bool? OverlapsCell(Vector3 cellCenter, float cellHalf) =>
        CellOverlap.Box(_worldCenter, _worldHalf, _worldRotation, cellCenter, cellHalf);

    // A slab test in the box's own frame: the general support-map ray cast iterates.
    internal override bool RayCastShape(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var localOrigin = JVector.ConjugatedTransform(origin - Position, Orientation);
        var localDirection = JVector.ConjugatedTransform(direction, Orientation);
        var half = _worldHalf.ToJ();
        if (!ClosedFormRays.AlignedBox(localOrigin, localDirection, -half, half, out var localNormal, out lambda))
        {
            normal = JVector.Zero;
            return false;
        }
        normal = JVector.Transform(localNormal, Orientation);
        return true;
    }

    // An unturned box is its own world box.
    internal override ListedShape ExactShape =>
        ShapeIsValid && MathF.Abs(Orientation.X) < 1e-6f && MathF.Abs(Orientation.Y) < 1e-6f && MathF.Abs(Orientation.Z) < 1e-6f
            ? ListedShape.AlignedBox
            : ListedShape.Other;
}

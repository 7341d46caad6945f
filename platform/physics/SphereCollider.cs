using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>A sphere around <see cref="ConvexCollider{TShape}.Center"/>; its radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : ConvexCollider<SupportPrimitives.Sphere>
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set => SetShape(ref _radius, value);
    }

    internal override bool? OverlapsCell(Vector3 cellCenter, float cellHalf) =>
        CellOverlap.Point(Position.ToNumerics(), WorldRadius, cellCenter, cellHalf);

    /// <summary>The radius in world units.</summary>
    public float WorldRadius { get; private set; }

    internal override void UpdateWorldShape(Transform transform)
    {
        var scale = AbsScale(transform.LossyScale);
        WorldRadius = MathF.Abs(_radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        var center = transform.TransformPoint(Center);
        ShapeIsValid = float.IsFinite(WorldRadius) && IsFinite(center);
        if (!ShapeIsValid)
        {
            WorldRadius = 0f;
            center = Vector3.Zero;
        }
        WorldRadius = Extent(WorldRadius);
        Shape = SupportPrimitives.CreateSphere(WorldRadius);
        Orientation = JQuaternion.Identity;
        Position = center.ToJ();
        var r = new Vector3(WorldRadius);
        WorldBox = new JBoundingBox((center - r).ToJ(), (center + r).ToJ());
    }

    // Two spheres, or a sphere and a box, answer in closed form; the general support-map test iterates, and trigger
    // detection asks it of every pair near a mover on every step.
    internal override bool Overlaps(Collider other) => other switch
    {
        SphereCollider sphere when ShapeIsValid && sphere.ShapeIsValid =>
            (Position - sphere.Position).LengthSquared() <= (WorldRadius + sphere.WorldRadius) * (WorldRadius + sphere.WorldRadius),
        BoxCollider box when ShapeIsValid && box.ShapeIsValid => box.OverlapsSphere(Position.ToNumerics(), WorldRadius),
        _ => base.Overlaps(other),
    };

    // In closed form: the general support-map ray cast iterates and is far slower on a curved surface.
    internal override bool RayCastShape(in JVector origin, in JVector direction, out JVector normal, out float lambda) =>
        ClosedFormRays.Sphere(origin, direction, Position, WorldRadius, out normal, out lambda);

    internal override ListedShape ExactShape => ShapeIsValid ? ListedShape.Sphere : ListedShape.Other;
}

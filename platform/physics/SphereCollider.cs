using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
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

    // Jitter's sphere shape answers rays in closed form; the general support-map ray cast iterates and is far
    // slower on a curved surface. The shape has no body, so it sits at the origin: rays are moved to it.
    private readonly SphereShape _rayShape = new(0.5f);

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
        if (_rayShape.Radius != WorldRadius && WorldRadius > 0f) _rayShape.Radius = WorldRadius;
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

    internal override bool RayCastShape(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        if (!(WorldRadius > 0f)) return base.RayCastShape(origin, direction, out normal, out lambda);
        var local = origin - Position;
        return _rayShape.LocalRayCast(local, direction, out normal, out lambda);
    }
}

using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>A sphere around <see cref="Center"/>; its radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : ConvexCollider<SupportPrimitives.Sphere>
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            MarkShapeChanged();
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            MarkShapeChanged();
        }
    }

    /// <summary>The radius in world units.</summary>
    public float WorldRadius { get; private set; }

    internal override void UpdateWorldShape(Transform transform)
    {
        var scale = AbsScale(transform.LossyScale);
        WorldRadius = MathF.Abs(_radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        var center = transform.TransformPoint(_center);
        Shape = SupportPrimitives.CreateSphere(WorldRadius);
        Orientation = JQuaternion.Identity;
        Position = center.ToJ();
        var r = new Vector3(WorldRadius);
        WorldBox = new JBoundingBox((center - r).ToJ(), (center + r).ToJ());
    }
}

using System.Numerics;
using Jitter2.Collision;

namespace Platform.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/> in the object's local space.</summary>
public sealed class BoxCollider : ConvexCollider<SupportPrimitives.Box>
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            MarkShapeChanged();
        }
    }

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            MarkShapeChanged();
        }
    }

    internal override void UpdateWorldShape(Transform transform)
    {
        var half = AbsScale(transform.LossyScale) * AbsScale(_size) * 0.5f;
        var rotation = transform.Rotation;
        var center = transform.TransformPoint(_center);
        Shape = SupportPrimitives.CreateBox(half.ToJ());
        Orientation = rotation.ToJ();
        Position = center.ToJ();
        WorldBox = JitterMath.RotatedBox(center, half, rotation);
    }
}

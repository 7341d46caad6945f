/*
 * Turns a radius, a full length and an axis into a world-space capsule for queries and overlap
 * tests. The setters only store a value and mark the shape changed; SyncShape later calls
 * UpdateWorldShape, which refreshes the support shape, pose, box and core segment together.
 * OverlapsCell reads that cached segment, so it answers for the pose of the last sync.
 */
using System.Numerics;
using Jitter2.Collision;

namespace Platform.Physics;

/// <summary>
/// A capsule around <see cref="ConvexCollider{TShape}.Center"/> along local axis <see cref="Direction"/> (0 x, 1 y, 2 z);
/// <see cref="Height"/> is the full length, end caps included.
/// </summary>
public sealed class CapsuleCollider : ConvexCollider<SupportPrimitives.Capsule>
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;
    // The core segment and radius last synced, for the cell test.
    private Vector3 _worldEndA, _worldEndB;
    private float _worldRadius;

    public float Radius
    {
        get => _radius;
        set => SetShape(ref _radius, value);
    }

    public float Height
    {
        get => _height;
        set => SetShape(ref _height, value);
    }

    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "Direction is 0 (x), 1 (y) or 2 (z).");
            SetShape(ref _direction, value);
        }
    }

    internal override void UpdateWorldShape(Transform transform)
    {
        var scale = AbsScale(transform.LossyScale);
        float axisScale = _direction == 0 ? scale.X : _direction == 1 ? scale.Y : scale.Z;
        // The larger of the two cross-axis scales keeps the section round: radius 0.5 along y
        // under scale (2, 1, 3) becomes 1.5.
        float radiusScale = _direction == 0 ? MathF.Max(scale.Y, scale.Z) : _direction == 1 ? MathF.Max(scale.X, scale.Z) : MathF.Max(scale.X, scale.Y);
        float radius = MathF.Abs(_radius) * radiusScale;
        // Half the core segment, without the caps: height 2 and radius 0.5 at unit scale leave
        // 0.5. A height below the diameter clamps to 0, which makes a sphere.
        float halfLength = MathF.Max(0f, MathF.Abs(_height) * axisScale * 0.5f - radius);
        var rotation = Quaternion.Normalize(transform.Rotation * JitterMath.AxisFromY(_direction));
        var center = transform.TransformPoint(Center);
        ShapeIsValid = float.IsFinite(radius) && float.IsFinite(halfLength) && IsFinite(center);
        if (!ShapeIsValid)
        {
            // Non-finite input collapses to a tiny sphere at the origin, while ShapeIsValid stays
            // false.
            radius = halfLength = 0f;
            center = Vector3.Zero;
        }
        radius = Extent(radius);
        Shape = SupportPrimitives.CreateCapsule(radius, halfLength);
        Orientation = rotation.ToJ();
        Position = center.ToJ();
        WorldBox = JitterMath.RotatedBox(center, new Vector3(radius, halfLength + radius, radius), rotation);
        var axis = Vector3.Transform(Vector3.UnitY, rotation) * halfLength;
        _worldEndA = center - axis;
        _worldEndB = center + axis;
        _worldRadius = radius;
    }

    internal override bool? OverlapsCell(Vector3 cellCenter, float cellHalf) =>
        CellOverlap.Segment(_worldEndA, _worldEndB, _worldRadius, cellCenter, cellHalf);
}

/*
 * Converts between System.Numerics and Jitter types and derives boxes and axes under rotation.
 * RotatedBox bounds a turned box without visiting its corners. AxisFromY uses quarter turns: -90
 * degrees about z takes (0, 1, 0) to (1, 0, 0), and values other than 0 and 2 leave y alone.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Platform.Physics;

internal static class JitterMath
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Bounds ToBounds(this in JBoundingBox box) => Bounds.FromMinMax(box.Min.ToNumerics(), box.Max.ToNumerics());

    /// <summary>World box of a local box (half sizes) under a rotation.</summary>
    public static JBoundingBox RotatedBox(Vector3 center, Vector3 halfExtents, Quaternion rotation)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        // Vectors are rows here, so world x sums column one. Absolute values reach the farthest
        // corner: half sizes (2, 1, 1) turned 90 degrees about z give (1, 2, 1).
        var extent = new Vector3(
            MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
            MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
            MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
        return new JBoundingBox((center - extent).ToJ(), (center + extent).ToJ());
    }

    /// <summary>The rotation that takes the local y axis (Jitter's capsule axis) onto axis 0 (x), 1 (y) or 2 (z).</summary>
    public static Quaternion AxisFromY(int direction) => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };
}

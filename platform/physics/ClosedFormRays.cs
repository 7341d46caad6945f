/*
 * Finds where a ray first enters a sphere or an axis-aligned box, with the outward normal there.
 * Grid listings whose box describes the shape exactly are answered here without visiting the
 * collider. AlignedBox narrows one enter/leave interval through three Slab calls, which share it
 * by reference along with the axis entered last.
 */
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>
/// Rays against a sphere and an axis-aligned box in closed form. A ray that starts inside (or on) the shape does not
/// hit it: an eye inside a body sees out. The distance is in units of the direction, which queries keep unit length.
/// </summary>
internal static class ClosedFormRays
{
    public static bool Sphere(in JVector origin, in JVector direction, in JVector center, float radius,
        out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        var offset = origin - center;
        float a = JVector.Dot(direction, direction);
        float b = JVector.Dot(offset, direction);
        float c = JVector.Dot(offset, offset) - radius * radius;
        // Rejects a start inside or on the sphere, then a ray not heading towards the centre; the
        // negated test also stops a zero or NaN direction before the division.
        if (c <= 0f || b >= 0f || !(a > 0f)) return false;
        float discriminant = b * b - a * c;
        if (discriminant < 0f) return false;
        // The smaller root is the near side. From 5 units before the centre of a unit sphere, b =
        // -5 and c = 24 give a discriminant of 1 and a distance of 4.
        lambda = (-b - MathF.Sqrt(discriminant)) / a;
        if (!(lambda > 0f)) return false;
        normal = (offset + direction * lambda) * (1f / radius);
        return true;
    }

    public static bool AlignedBox(in JVector origin, in JVector direction, in JVector min, in JVector max,
        out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        float enter = float.NegativeInfinity, leave = float.PositiveInfinity;
        int axis = -1;
        if (!Slab(origin.X, direction.X, min.X, max.X, 0, ref enter, ref leave, ref axis)
            || !Slab(origin.Y, direction.Y, min.Y, max.Y, 1, ref enter, ref leave, ref axis)
            || !Slab(origin.Z, direction.Z, min.Z, max.Z, 2, ref enter, ref leave, ref axis)
            || !(enter > 0f) || axis < 0) return false;
        lambda = enter;
        normal = axis switch
        {
            0 => new JVector(direction.X > 0f ? -1f : 1f, 0f, 0f),
            1 => new JVector(0f, direction.Y > 0f ? -1f : 1f, 0f),
            _ => new JVector(0f, 0f, direction.Z > 0f ? -1f : 1f),
        };
        return true;
    }

    private static bool Slab(float origin, float direction, float min, float max, int axis, ref float enter, ref float leave,
        ref int enterAxis)
    {
        // A ray parallel to the slab sets no bound and must run strictly between the faces, so one
        // gliding along a face misses.
        if (direction == 0f) return origin > min && origin < max;
        float inverse = 1f / direction;
        float near = (min - origin) * inverse, far = (max - origin) * inverse;
        if (near > far) (near, far) = (far, near);
        // Strict comparison lets the earlier axis keep a tie, so a hit on an x/y edge reports the
        // x normal.
        if (near > enter)
        {
            enter = near;
            enterAxis = axis;
        }
        if (far < leave) leave = far;
        return enter <= leave;
    }
}

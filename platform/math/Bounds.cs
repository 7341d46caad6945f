/*
 * Stores a box as centre and half size and derives Min, Max and Size from them on demand. Changes
 * given as corners go through SetMinMax, which turns two corners back into centre and extents;
 * Encapsulate and the Min and Max setters build on it. Contains, Intersects, ClosestPoint and the
 * ray test work on the derived corners, and touching faces count as inside or overlapping.
 */
using System.Numerics;

namespace Platform;

/// <summary>An axis-aligned box given by its centre and half sizes (extents).</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = size * 0.5f;
    }

    public Vector3 Center { get; set; }
    public Vector3 Extents { get; set; }

    public Vector3 Size
    {
        readonly get => Extents * 2f;
        set => Extents = value * 0.5f;
    }

    public Vector3 Min
    {
        readonly get => Center - Extents;
        // Moves one corner and keeps the opposite one, so both centre and size change: from -1..1
        // on an axis, setting Min to -3 gives extent 2 and centre -1.
        set => SetMinMax(value, Max);
    }

    public Vector3 Max
    {
        readonly get => Center + Extents;
        set => SetMinMax(Min, value);
    }

    public static Bounds FromMinMax(Vector3 min, Vector3 max)
    {
        var b = new Bounds();
        b.SetMinMax(min, max);
        return b;
    }

    /// <summary>
    /// Expects min to be no greater than max on each axis; otherwise the extents turn negative and
    /// Contains is false for every point.
    /// </summary>
    public void SetMinMax(Vector3 min, Vector3 max)
    {
        Extents = (max - min) * 0.5f;
        Center = min + Extents;
    }

    public readonly bool Contains(Vector3 point)
    {
        var min = Min;
        var max = Max;
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y
               && point.Z >= min.Z && point.Z <= max.Z;
    }

    public readonly bool Intersects(Bounds other)
    {
        var min = Min;
        var max = Max;
        var otherMin = other.Min;
        var otherMax = other.Max;
        return min.X <= otherMax.X && max.X >= otherMin.X && min.Y <= otherMax.Y && max.Y >= otherMin.Y
               && min.Z <= otherMax.Z && max.Z >= otherMin.Z;
    }

    /// <summary>
    /// Only grows the box. A default Bounds is a point at the origin, so adding (4, 0, 0) to it
    /// gives a box from 0 to 4 on X, not a box at the new point alone.
    /// </summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    public void Encapsulate(Bounds other)
    {
        Encapsulate(other.Min);
        Encapsulate(other.Max);
    }

    /// <summary>
    /// The amount is added to the whole size, half on each side: Expand(2) moves each face out by
    /// 1.
    /// </summary>
    public void Expand(float amount) => Extents += new Vector3(amount * 0.5f);

    public readonly Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, Min, Max);

    /// <summary>
    /// Zero for a point inside, because ClosestPoint then returns the point itself.
    /// </summary>
    public readonly float SqrDistance(Vector3 point) => Vector3.DistanceSquared(point, ClosestPoint(point));

    /// <summary>Slab test; <paramref name="distance"/> is where the ray enters (0 when it starts inside).</summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        // Starting at 0 leaves out what lies behind the origin: a box wholly behind has a negative
        // exit, so enter > exit rejects it.
        float enter = 0f;
        float exit = float.PositiveInfinity;
        var min = Min;
        var max = Max;
        for (int axis = 0; axis < 3; axis++)
        {
            float origin = axis == 0 ? ray.Origin.X : axis == 1 ? ray.Origin.Y : ray.Origin.Z;
            float direction = axis == 0 ? ray.Direction.X : axis == 1 ? ray.Direction.Y : ray.Direction.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            // The ray runs parallel to this pair of faces, where dividing could give infinity or
            // NaN. It can only hit if its origin already lies between them, and the axis then sets
            // no limit.
            if (MathF.Abs(direction) < 1E-12f)
            {
                if (origin < lo || origin > hi)
                {
                    distance = 0f;
                    return false;
                }
                continue;
            }
            // Distances along the ray in multiples of its direction's length: origin -3, direction
            // 1 and faces at -1 and 1 give 2 and 4.
            float t1 = (lo - origin) / direction;
            float t2 = (hi - origin) / direction;
            // A negative direction meets the high face first, so the two are put in order.
            if (t1 > t2) (t1, t2) = (t2, t1);
            enter = MathF.Max(enter, t1);
            exit = MathF.Min(exit, t2);
            if (enter > exit)
            {
                distance = 0f;
                return false;
            }
        }
        distance = enter;
        return true;
    }

    public readonly bool Equals(Bounds other) => Center == other.Center && Extents == other.Extents;
    public override readonly bool Equals(object? obj) => obj is Bounds other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(Center, Extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"Bounds(center {Center}, extents {Extents})";
}

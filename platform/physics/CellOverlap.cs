using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// Exact tests of the common shapes against an axis-aligned cube (a cell of a lattice), cheaper than the general
/// narrow phase. A shape that only touches the cube does not overlap it.
/// </summary>
internal static class CellOverlap
{
    private const float Touch = 1e-5f;

    /// <summary>A box (centre, half sizes, rotation) against the cube, by separating axes: the box's three, the cube's three and their nine cross products.</summary>
    public static bool Box(Vector3 boxCenter, Vector3 boxHalf, Quaternion rotation, Vector3 cellCenter, float cellHalf)
    {
        var offset = cellCenter - boxCenter;
        Span<Vector3> boxAxes = stackalloc Vector3[3];
        boxAxes[0] = Vector3.Transform(Vector3.UnitX, rotation);
        boxAxes[1] = Vector3.Transform(Vector3.UnitY, rotation);
        boxAxes[2] = Vector3.Transform(Vector3.UnitZ, rotation);
        Span<Vector3> cellAxes = stackalloc Vector3[3];
        cellAxes[0] = Vector3.UnitX;
        cellAxes[1] = Vector3.UnitY;
        cellAxes[2] = Vector3.UnitZ;
        for (int i = 0; i < 3; i++)
        {
            if (Separates(boxAxes[i], offset, boxAxes, boxHalf, cellHalf)) return false;
            if (Separates(cellAxes[i], offset, boxAxes, boxHalf, cellHalf)) return false;
        }
        for (int i = 0; i < 3; i++)
        for (int j = 0; j < 3; j++)
        {
            var axis = Vector3.Cross(boxAxes[i], cellAxes[j]);
            if (axis.LengthSquared() < 1e-10f) continue; // parallel edges: covered by the face axes
            if (Separates(Vector3.Normalize(axis), offset, boxAxes, boxHalf, cellHalf)) return false;
        }
        return true;
    }

    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> comes nearer than <paramref name="radius"/> to the cube.</summary>
    public static bool Segment(Vector3 a, Vector3 b, float radius, Vector3 cellCenter, float cellHalf)
    {
        // Settled by the distance to the cube's centre unless the surface passes near the cube.
        var along = b - a;
        float centreDistance = DistanceToSegment(cellCenter, a, along);
        float corner = cellHalf * 1.7320508f;
        if (centreDistance >= radius + corner) return false;
        if (centreDistance + corner < radius) return true;
        // The distance from a point moving along a segment to a convex box is convex in the point's parameter, so
        // a ternary search finds its least value.
        float low = 0f, high = 1f;
        for (int i = 0; i < 40 && high - low > 1e-4f; i++)
        {
            float t1 = low + (high - low) / 3f, t2 = high - (high - low) / 3f;
            if (SquaredDistance(a + along * t1, cellCenter, cellHalf) <= SquaredDistance(a + along * t2, cellCenter, cellHalf)) high = t2;
            else low = t1;
        }
        float nearest = SquaredDistance(a + along * ((low + high) * 0.5f), cellCenter, cellHalf);
        float reach = MathF.Max(0f, radius - Touch);
        return nearest < reach * reach;
    }

    /// <summary>Whether <paramref name="point"/> lies nearer than <paramref name="radius"/> to the cube.</summary>
    public static bool Point(Vector3 point, float radius, Vector3 cellCenter, float cellHalf)
    {
        float reach = MathF.Max(0f, radius - Touch);
        return SquaredDistance(point, cellCenter, cellHalf) < reach * reach;
    }

    private static float DistanceToSegment(Vector3 point, Vector3 a, Vector3 along)
    {
        float lengthSquared = along.LengthSquared();
        float t = lengthSquared > 0f ? Math.Clamp(Vector3.Dot(point - a, along) / lengthSquared, 0f, 1f) : 0f;
        return Vector3.Distance(point, a + along * t);
    }

    private static float SquaredDistance(Vector3 point, Vector3 cellCenter, float cellHalf)
    {
        var outside = Vector3.Max(Vector3.Abs(point - cellCenter) - new Vector3(cellHalf), Vector3.Zero);
        return outside.LengthSquared();
    }

    private static bool Separates(Vector3 axis, Vector3 offset, ReadOnlySpan<Vector3> boxAxes, Vector3 boxHalf, float cellHalf)
    {
        float boxReach = boxHalf.X * MathF.Abs(Vector3.Dot(boxAxes[0], axis))
                         + boxHalf.Y * MathF.Abs(Vector3.Dot(boxAxes[1], axis))
                         + boxHalf.Z * MathF.Abs(Vector3.Dot(boxAxes[2], axis));
        float cellReach = cellHalf * (MathF.Abs(axis.X) + MathF.Abs(axis.Y) + MathF.Abs(axis.Z));
        return MathF.Abs(Vector3.Dot(offset, axis)) >= boxReach + cellReach - Touch;
    }
}

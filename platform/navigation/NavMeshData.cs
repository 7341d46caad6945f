using System.Numerics;

namespace Platform.Navigation;

/// <summary>
/// The built navigation data of one surface: convex, axis-aligned rectangles of walkable cells with their floor
/// heights, the portals between neighbouring rectangles, and the open edges where the surface may meet another.
/// Immutable once built; add it to a <see cref="NavMesh"/> to query it. World-space throughout.
/// </summary>
public sealed class NavMeshData
{
    internal float OriginX, OriginZ, CellSize;
    internal int Width, Depth;
    internal float MaxClimb, AgentRadius, AgentHeight;

    // Walkable spans by column, for "which rectangle is under this point".
    internal int[] ColumnStart = Array.Empty<int>();
    internal float[] SpanHeight = Array.Empty<float>();
    internal int[] SpanRect = Array.Empty<int>();

    internal NavRect[] Rects = Array.Empty<NavRect>();
    internal float[] Heights = Array.Empty<float>();
    internal NavLink[] Links = Array.Empty<NavLink>();
    internal OpenEdge[] OpenEdges = Array.Empty<OpenEdge>();

    public int RectangleCount => Rects.Length;
    public int PortalCount => Links.Length;
    public Vector3 BoundsMin { get; internal set; }
    public Vector3 BoundsMax { get; internal set; }
    public bool IsEmpty => Rects.Length == 0;

    internal float RectMinX(in NavRect r) => OriginX + r.X * CellSize;
    internal float RectMinZ(in NavRect r) => OriginZ + r.Z * CellSize;
    internal float RectMaxX(in NavRect r) => OriginX + (r.X + r.W) * CellSize;
    internal float RectMaxZ(in NavRect r) => OriginZ + (r.Z + r.D) * CellSize;

    /// <summary>Floor height inside a rectangle, blended between cell centres and held flat at its rim.</summary>
    internal float HeightAt(int rect, float x, float z)
    {
        ref readonly var r = ref Rects[rect];
        float fx = (x - OriginX) / CellSize - r.X - 0.5f;
        float fz = (z - OriginZ) / CellSize - r.Z - 0.5f;
        fx = Math.Clamp(fx, 0, r.W - 1);
        fz = Math.Clamp(fz, 0, r.D - 1);
        int ix = Math.Min((int)fx, r.W - 1), iz = Math.Min((int)fz, r.D - 1);
        int ix1 = Math.Min(ix + 1, r.W - 1), iz1 = Math.Min(iz + 1, r.D - 1);
        float tx = fx - ix, tz = fz - iz;
        int row0 = r.HeightOffset + iz * r.W, row1 = r.HeightOffset + iz1 * r.W;
        float h0 = Heights[row0 + ix] + (Heights[row0 + ix1] - Heights[row0 + ix]) * tx;
        float h1 = Heights[row1 + ix] + (Heights[row1 + ix1] - Heights[row1 + ix]) * tx;
        return h0 + (h1 - h0) * tz;
    }

    internal Vector3 ClosestPointInRect(int rect, Vector3 p)
    {
        ref readonly var r = ref Rects[rect];
        float x = Math.Clamp(p.X, RectMinX(r), RectMaxX(r));
        float z = Math.Clamp(p.Z, RectMinZ(r), RectMaxZ(r));
        return new Vector3(x, HeightAt(rect, x, z), z);
    }

    internal bool ContainsXZ(int rect, float x, float z, float tolerance = 0)
    {
        ref readonly var r = ref Rects[rect];
        return x >= RectMinX(r) - tolerance && x <= RectMaxX(r) + tolerance &&
               z >= RectMinZ(r) - tolerance && z <= RectMaxZ(r) + tolerance;
    }

    /// <summary>The rectangle whose floor lies under or over (x, z) closest to y, within <paramref name="maxDy"/>.</summary>
    internal int FindRectAt(float x, float y, float z, float maxDy)
    {
        int ix = (int)MathF.Floor((x - OriginX) / CellSize);
        int iz = (int)MathF.Floor((z - OriginZ) / CellSize);
        if ((uint)ix >= (uint)Width || (uint)iz >= (uint)Depth) return -1;
        int col = iz * Width + ix;
        int best = -1;
        float bestDy = maxDy;
        for (int s = ColumnStart[col], end = ColumnStart[col + 1]; s < end; s++)
        {
            float dy = MathF.Abs(SpanHeight[s] - y);
            if (dy <= bestDy) { bestDy = dy; best = SpanRect[s]; }
        }
        return best;
    }
}

/// <summary>One convex walkable rectangle, in cells of its surface's grid.</summary>
internal struct NavRect
{
    public int X, Z, W, D;
    public byte Area;
    public int HeightOffset;
    public int FirstLink, LinkCount;
}

/// <summary>
/// A way out of a rectangle. <see cref="Left"/> and <see cref="Right"/> are the portal's ends as seen walking
/// through it. Targets are rectangle indices inside one surface, packed references once in a <see cref="NavMesh"/>.
/// </summary>
internal struct NavLink
{
    public int Target;
    public Vector3 Left, Right;
    public int OffMeshLink; // -1 for a floor portal
    public byte TargetArea; // the area of the rectangle it leads into, kept here to spare the search a lookup
    public int Next;        // chain of a rectangle's links added at run time
}

/// <summary>A cell edge on a rectangle's rim where the surface ends in the open; other surfaces may join here.</summary>
internal struct OpenEdge
{
    public int Rect;
    public Vector3 Left, Right;
    public Vector3 Probe; // a point just outside the edge
}

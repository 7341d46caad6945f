using System.Numerics;

namespace Platform.Navigation;

public sealed partial class NavMesh
{
    /// <summary>Nearest point of the mesh to <paramref name="point"/> within the box of half-size <paramref name="extents"/>.</summary>
    public bool FindNearest(Vector3 point, Vector3 extents, int areaMask, out NavMeshHit hit)
    {
        EnsureLinks();
        hit = default;
        if (!FindNearestReference(point, extents, areaMask, out int reference, out var position)) return false;
        hit.Position = position;
        hit.Normal = Vector3.UnitY;
        hit.Distance = Vector3.Distance(point, position);
        hit.Mask = 1 << TileOf(reference).Data.Rects[RectOf(reference)].Area;
        hit.Hit = true;
        return true;
    }

    /// <summary>Nearest point of the mesh within <paramref name="maxDistance"/> of <paramref name="point"/>.</summary>
    public bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        if (!(maxDistance >= 0)) throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "The search distance cannot be negative.");
        if (FindNearest(point, new Vector3(maxDistance), areaMask, out hit) && hit.Distance <= maxDistance) return true;
        hit = default;
        hit.Position = new Vector3(float.PositiveInfinity);
        hit.Distance = float.PositiveInfinity;
        return false;
    }

    /// <summary>The rectangle reference and point nearest to <paramref name="point"/> inside the search box.</summary>
    internal bool FindNearestReference(Vector3 point, Vector3 extents, int areaMask, out int reference, out Vector3 nearest)
    {
        reference = -1;
        nearest = point;
        float best = float.MaxValue;
        foreach (var tile in _tiles)
        {
            if (tile == null) continue;
            var data = tile.Data;
            if (point.X + extents.X < data.BoundsMin.X || point.X - extents.X > data.BoundsMax.X ||
                point.Z + extents.Z < data.BoundsMin.Z || point.Z - extents.Z > data.BoundsMax.Z ||
                point.Y + extents.Y < data.BoundsMin.Y || point.Y - extents.Y > data.BoundsMax.Y) continue;
            SearchTile(tile, point, extents, areaMask, ref best, ref reference, ref nearest);
        }
        return reference >= 0;
    }

    // Rings of columns around the point's column, nearest first, until no farther ring can beat the best found.
    private static void SearchTile(Tile tile, Vector3 point, Vector3 extents, int areaMask, ref float best, ref int reference, ref Vector3 nearest)
    {
        var data = tile.Data;
        float cs = data.CellSize;
        int x0 = Math.Max(0, (int)MathF.Floor((point.X - extents.X - data.OriginX) / cs));
        int x1 = Math.Min(data.Width - 1, (int)MathF.Floor((point.X + extents.X - data.OriginX) / cs));
        int z0 = Math.Max(0, (int)MathF.Floor((point.Z - extents.Z - data.OriginZ) / cs));
        int z1 = Math.Min(data.Depth - 1, (int)MathF.Floor((point.Z + extents.Z - data.OriginZ) / cs));
        if (x0 > x1 || z0 > z1) return;
        int cx = Math.Clamp((int)MathF.Floor((point.X - data.OriginX) / cs), x0, x1);
        int cz = Math.Clamp((int)MathF.Floor((point.Z - data.OriginZ) / cs), z0, z1);
        int maxRing = Math.Max(Math.Max(cx - x0, x1 - cx), Math.Max(cz - z0, z1 - cz));
        for (int ring = 0; ring <= maxRing; ring++)
        {
            float reach = (ring - 1) * cs;
            if (reach > 0 && reach * reach > best) break;
            int rz0 = cz - ring, rz1 = cz + ring, rx0 = cx - ring, rx1 = cx + ring;
            for (int z = Math.Max(rz0, z0); z <= Math.Min(rz1, z1); z++)
            {
                bool edgeRow = z == rz0 || z == rz1;
                int step = edgeRow ? 1 : Math.Max(1, rx1 - rx0);
                for (int x = rx0; x <= rx1; x += step)
                {
                    if (x < x0 || x > x1) continue;
                    int column = z * data.Width + x;
                    for (int s = data.ColumnStart[column], end = data.ColumnStart[column + 1]; s < end; s++)
                    {
                        if (MathF.Abs(data.SpanHeight[s] - point.Y) > extents.Y) continue;
                        int rect = data.SpanRect[s];
                        if ((areaMask & (1 << data.Rects[rect].Area)) == 0) continue;
                        var candidate = data.ClosestPointInRect(rect, point);
                        float distance = Vector3.DistanceSquared(candidate, point);
                        if (distance < best)
                        {
                            best = distance;
                            reference = Pack(tile.Slot, rect);
                            nearest = candidate;
                        }
                    }
                }
            }
        }
    }

    /// <summary>
    /// Walks from <paramref name="from"/> toward <paramref name="target"/> across the surface and stops at the first
    /// edge with no way on (a wall, the mesh's rim, an area outside the mask). Returns true when it stopped short.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 target, out NavMeshHit hit, int areaMask)
    {
        EnsureLinks();
        hit = default;
        if (!FindNearestReference(from, QueryExtents, areaMask, out int reference, out var start))
        {
            hit.Position = from;
            hit.Hit = true;
            return true;
        }
        var end = Walk(reference, start, target, areaMask, out int last, out bool blocked, out var normal);
        hit.Position = end;
        hit.Normal = blocked ? normal : Vector3.UnitY;
        hit.Distance = Vector3.Distance(new Vector3(start.X, 0, start.Z), new Vector3(end.X, 0, end.Z));
        hit.Mask = 1 << TileOf(last).Data.Rects[RectOf(last)].Area;
        hit.Hit = blocked;
        return blocked;
    }

    /// <summary>
    /// Moves a point that stands in rectangle <paramref name="reference"/> toward <paramref name="target"/> over the
    /// surface, sliding along edges it cannot cross. Returns the new point, on the floor, and its rectangle.
    /// </summary>
    internal Vector3 MoveAlongSurface(int reference, Vector3 from, Vector3 target, int areaMask, out int endReference)
    {
        var end = Walk(reference, from, target, areaMask, out endReference, out bool blocked, out _);
        if (!blocked) return end;
        // Slide: keep the part of the step that runs along the edge where the walk stopped.
        var tile = TileOf(endReference);
        var data = tile.Data;
        int rect = RectOf(endReference);
        var slid = data.ClosestPointInRect(rect, target);
        return slid;
    }

    /// <summary>
    /// <paramref name="point"/>, in rectangle <paramref name="reference"/>, moved at least <paramref name="margin"/>
    /// inside the rectangle's rim. A point on the rim lies on the line of the portals there, where string pulling
    /// cannot tell which side of a doorway's post it is on.
    /// </summary>
    internal Vector3 Inset(int reference, Vector3 point, float margin)
    {
        var data = TileOf(reference).Data;
        int rect = RectOf(reference);
        ref readonly var r = ref data.Rects[rect];
        float x = InsetAxis(point.X, data.RectMinX(r), data.RectMaxX(r), margin);
        float z = InsetAxis(point.Z, data.RectMinZ(r), data.RectMaxZ(r), margin);
        return new Vector3(x, data.HeightAt(rect, x, z), z);
    }

    private static float InsetAxis(float value, float min, float max, float margin) =>
        max - min > 2 * margin ? Math.Clamp(value, min + margin, max - margin) : (min + max) * 0.5f;

    private Vector3 Walk(int reference, Vector3 from, Vector3 target, int areaMask, out int endReference, out bool blocked, out Vector3 normal)
    {
        int current = reference;
        var tile = TileOf(current);
        var data = tile.Data;
        int rect = RectOf(current);
        var position = data.ClosestPointInRect(rect, from);
        normal = Vector3.UnitY;
        for (int guard = 0; guard < 256; guard++)
        {
            if (data.ContainsXZ(rect, target.X, target.Z))
            {
                endReference = current;
                blocked = false;
                return new Vector3(target.X, data.HeightAt(rect, target.X, target.Z), target.Z);
            }
            ref readonly var r = ref data.Rects[rect];
            float minX = data.RectMinX(r), maxX = data.RectMaxX(r), minZ = data.RectMinZ(r), maxZ = data.RectMaxZ(r);
            float dx = target.X - position.X, dz = target.Z - position.Z;
            float tx = dx > 0 ? (maxX - position.X) / dx : dx < 0 ? (minX - position.X) / dx : float.MaxValue;
            float tz = dz > 0 ? (maxZ - position.Z) / dz : dz < 0 ? (minZ - position.Z) / dz : float.MaxValue;
            float t = Math.Clamp(MathF.Min(tx, tz), 0, 1);
            float ex = Math.Clamp(position.X + dx * t, minX, maxX), ez = Math.Clamp(position.Z + dz * t, minZ, maxZ);
            int next = FindPortalAt(tile, rect, ex, ez, dx, dz, areaMask);
            if (next < 0)
            {
                endReference = current;
                blocked = true;
                normal = tx <= tz ? new Vector3(dx > 0 ? -1 : 1, 0, 0) : new Vector3(0, 0, dz > 0 ? -1 : 1);
                return new Vector3(ex, data.HeightAt(rect, ex, ez), ez);
            }
            current = next;
            tile = TileOf(current);
            data = tile.Data;
            rect = RectOf(current);
            position = new Vector3(ex, 0, ez);
            // Step just inside the new rectangle so that its own exit is found next time round.
            position = data.ClosestPointInRect(rect, position);
        }
        endReference = current;
        blocked = true;
        return position;
    }

    /// <summary>The rectangle beyond a floor portal of <paramref name="rect"/> through the rim point (x, z), leaving in
    /// direction (dx, dz); -1 when no portal passes there.</summary>
    private int FindPortalAt(Tile tile, int rect, float x, float z, float dx, float dz, int areaMask)
    {
        const float tolerance = 1e-3f;
        ref readonly var r = ref tile.Data.Rects[rect];
        for (int pass = 0; pass < 2; pass++)
        {
            int code = pass == 0 ? r.FirstLink : tile.ExtraFirst[rect];
            int end = pass == 0 ? r.FirstLink + r.LinkCount : int.MaxValue;
            while (pass == 0 ? code < end : code >= 0)
            {
                int linkCode = pass == 0 ? code : ~code;
                ref readonly var link = ref tile.Link(linkCode);
                int following = pass == 0 ? code + 1 : link.Next;
                if (link.OffMeshLink < 0 && OnSegmentXZ(link.Left, link.Right, x, z, tolerance))
                {
                    // A portal only leads on when the step leaves through its side.
                    var edge = link.Right - link.Left;
                    float outward = edge.X * dz - edge.Z * dx; // >0 when (dx, dz) points out through the portal
                    int target = LinkTarget(tile, linkCode, link);
                    var targetTile = TileOf(target);
                    if (outward > 0 && (areaMask & (1 << targetTile.Data.Rects[RectOf(target)].Area)) != 0) return target;
                }
                code = following;
            }
        }
        return -1;
    }

    private static bool OnSegmentXZ(Vector3 a, Vector3 b, float x, float z, float tolerance)
    {
        float minX = MathF.Min(a.X, b.X) - tolerance, maxX = MathF.Max(a.X, b.X) + tolerance;
        float minZ = MathF.Min(a.Z, b.Z) - tolerance, maxZ = MathF.Max(a.Z, b.Z) + tolerance;
        if (x < minX || x > maxX || z < minZ || z > maxZ) return false;
        float ex = b.X - a.X, ez = b.Z - a.Z;
        float length = MathF.Sqrt(ex * ex + ez * ez);
        if (length < 1e-6f) return true;
        return MathF.Abs((x - a.X) * ez - (z - a.Z) * ex) / length <= tolerance;
    }
}

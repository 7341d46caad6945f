/*
 * Turns the build's triangles and solids into vertical spans in the columns of the voxel grid.
 * Triangles are clipped into rows along Z and then into cells along X, and the heights of each
 * clipped piece give its span. Boxes and capsules are instead sampled by a vertical line through
 * each cell centre. Both paths end in AddSpanClamped, which converts world heights to whole units
 * and hands them to AddSpan. The grid's origin, size and cell fields must be set beforehand, and
 * the scratch polygons are shared by the instance, so triangles have to be processed one at a
 * time.
 */
using System.Numerics;

namespace Platform.Navigation;

public sealed partial class NavMeshBuilder
{
    // Scratch polygons for clipping a triangle into rows and cells (a triangle clipped by 4 lines has at most 7 corners).
    private readonly Vector3[] _polyIn = new Vector3[12];
    /// <summary>
    /// _row and _cell receive the slice just cut off, while _rest and _rowRest receive the
    /// remainder and swap roles with the input. Split reads one array while writing two others, so
    /// the three must differ.
    /// </summary>
    private readonly Vector3[] _row = new Vector3[12];
    private readonly Vector3[] _rest = new Vector3[12];
    private readonly Vector3[] _cell = new Vector3[12];
    private readonly Vector3[] _rowRest = new Vector3[12];

    private void Rasterize(NavMeshBuildSources sources, NavMeshBuildSettings settings)
    {
        int mergeUnits = ClimbUnits(settings);
        // A slope limit of 45 degrees gives about 0.7071; the small margin lets a triangle exactly
        // at the limit pass despite rounding.
        float walkableNormalY = MathF.Cos(settings.MaxSlope * (MathF.PI / 180f)) - 1e-5f;
        var vertices = sources.Vertices;
        var triangles = sources.Triangles;
        for (int t = 0, n = 0; t < triangles.Count; t += 3, n++)
        {
            var a = vertices[triangles[t]];
            var b = vertices[triangles[t + 1]];
            var c = vertices[triangles[t + 2]];
            var normal = Vector3.Cross(b - a, c - a);
            float length = normal.Length();
            // A triangle without area has no direction, and the division below would fail to give
            // a usable slope.
            if (length < 1e-12f) continue;
            // Down-facing triangles have a negative Y here and so become NotWalkable, but they are
            // still rasterized as solid.
            byte area = normal.Y / length >= walkableNormalY ? sources.TriangleAreas[n] : NotWalkable;
            RasterizeTriangle(a, b, c, normal, area, mergeUnits);
        }
        var obstacleVertices = sources.ObstacleVertices;
        var obstacleTriangles = sources.ObstacleTriangles;
        for (int t = 0; t < obstacleTriangles.Count; t += 3)
        {
            var a = obstacleVertices[obstacleTriangles[t]];
            var b = obstacleVertices[obstacleTriangles[t + 1]];
            var c = obstacleVertices[obstacleTriangles[t + 2]];
            // No slope or area test here: a zero normal merely means that the piece's top serves
            // as its surface.
            RasterizeTriangle(a, b, c, Vector3.Cross(b - a, c - a), Obstacle, mergeUnits);
        }
        foreach (var volume in sources.Volumes) RasterizeVolume(volume, walkableNormalY, mergeUnits);
    }

    private void RasterizeTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal, byte area, int mergeUnits)
    {
        // The plane's height at a cell centre, so floors sit on a slope rather than at the top of its cell.
        bool hasPlane = MathF.Abs(normal.Y) > 1e-6f;
        var min = Vector3.Min(a, Vector3.Min(b, c));
        var max = Vector3.Max(a, Vector3.Max(b, c));
        float gridMaxX = _originX + _width * _cellSize, gridMaxZ = _originZ + _depth * _cellSize;
        if (max.X < _originX || min.X > gridMaxX || max.Z < _originZ || min.Z > gridMaxZ) return;
        float spanTop = _maxSpanUnits * _cellHeight;
        if (max.Y < _originY || min.Y - _originY > spanTop) return;

        int z0 = ColumnZ(min.Z), z1 = ColumnZ(max.Z);
        _polyIn[0] = a; _polyIn[1] = b; _polyIn[2] = c;
        int count = 3;
        var input = _polyIn;
        var rest = _rest;
        // Cuts off what lies before the grid; otherwise the first row, which takes all below its
        // end, would include heights from outside.
        if (min.Z < _originZ)
        {
            Split(input, count, _originZ, axis: 2, _row, out _, rest, out count);
            (input, rest) = (rest, input);
        }
        for (int z = z0; z <= z1; z++)
        {
            float rowEnd = _originZ + (z + 1) * _cellSize;
            // Peels off one row and keeps the remainder as the next input, so rows must be visited
            // in rising order. The loop over x does the same with cells.
            Split(input, count, rowEnd, axis: 2, _row, out int rowCount, rest, out int restCount);
            (input, rest) = (rest, input);
            count = restCount;
            if (rowCount < 3) { if (count < 3) break; continue; }

            float rowMinX = _row[0].X, rowMaxX = _row[0].X;
            for (int i = 1; i < rowCount; i++) { rowMinX = MathF.Min(rowMinX, _row[i].X); rowMaxX = MathF.Max(rowMaxX, _row[i].X); }
            int x0 = ColumnX(rowMinX), x1 = ColumnX(rowMaxX);
            var rowInput = _row;
            var rowRest = _rowRest;
            int rowRemaining = rowCount;
            if (rowMinX < _originX)
            {
                Split(rowInput, rowRemaining, _originX, axis: 0, _cell, out _, rowRest, out rowRemaining);
                (rowInput, rowRest) = (rowRest, rowInput);
            }
            for (int x = x0; x <= x1; x++)
            {
                float cellEnd = _originX + (x + 1) * _cellSize;
                Split(rowInput, rowRemaining, cellEnd, axis: 0, _cell, out int cellCount, rowRest, out int restRowCount);
                (rowInput, rowRest) = (rowRest, rowInput);
                rowRemaining = restRowCount;
                if (cellCount < 3) { if (rowRemaining < 3) break; continue; }
                float cellMinY = _cell[0].Y, cellMaxY = _cell[0].Y;
                for (int i = 1; i < cellCount; i++) { cellMinY = MathF.Min(cellMinY, _cell[i].Y); cellMaxY = MathF.Max(cellMaxY, _cell[i].Y); }
                float surface = cellMaxY;
                if (hasPlane)
                {
                    float cx = _originX + (x + 0.5f) * _cellSize, cz = _originZ + (z + 0.5f) * _cellSize;
                    // On a 45 degree slope rising along X from height 0, a cell from 0 to 0.25 has
                    // its centre at 0.125 and gets surface 0.125, not 0.25. The clamp matters
                    // where the piece does not reach the centre and the plane runs past its
                    // heights.
                    surface = Math.Clamp(a.Y - (normal.X * (cx - a.X) + normal.Z * (cz - a.Z)) / normal.Y, cellMinY, cellMaxY);
                }
                AddSpanClamped(z * _width + x, cellMinY, cellMaxY, area, mergeUnits, surface);
            }
            if (count < 3) break;
        }
    }

    /// <summary>The grid column holding world x (or z), clamped into the grid.</summary>
    private int ColumnX(float x) => Math.Clamp((int)MathF.Floor((x - _originX) / _cellSize), 0, _width - 1);

    /// <summary>
    /// Clamping puts a point on the far edge into the last row: with 10 rows of 0.25, an offset of
    /// 2.5 gives 10 and becomes 9.
    /// </summary>
    private int ColumnZ(float z) => Math.Clamp((int)MathF.Floor((z - _originZ) / _cellSize), 0, _depth - 1);

    /// <summary>
    /// Only the span's ends are made relative to the origin and rounded outward to units; the
    /// surface is passed on in world height.
    /// </summary>
    private void AddSpanClamped(int column, float minY, float maxY, byte area, int mergeUnits, float surface)
    {
        minY -= _originY;
        maxY -= _originY;
        if (maxY < 0) return;
        int min = Math.Clamp((int)MathF.Floor(minY / _cellHeight), 0, _maxSpanUnits);
        // The margin stops rounding noise from adding a unit: 8.00001 stays 8, while 8.4 becomes
        // 9. The lower limit keeps max from falling below min.
        int max = Math.Clamp((int)MathF.Ceiling(maxY / _cellHeight - 1e-4f), min, _maxSpanUnits);
        // Without this, a span wholly above the grid would be clamped onto its top unit.
        if (minY / _cellHeight > _maxSpanUnits) return;
        AddSpan(column, min, max, area, mergeUnits, surface);
    }

    /// <summary>Splits a convex polygon by the plane axis = <paramref name="at"/> into the part below and the part above.</summary>
    private static void Split(Vector3[] polygon, int count, float at, int axis, Vector3[] below, out int belowCount,
        Vector3[] above, out int aboveCount)
    {
        belowCount = 0;
        aboveCount = 0;
        if (count == 0) return;
        for (int i = 0, j = count - 1; i < count; j = i, i++)
        {
            var current = polygon[i];
            var previous = polygon[j];
            float dCurrent = at - (axis == 0 ? current.X : current.Z);
            float dPrevious = at - (axis == 0 ? previous.X : previous.Z);
            bool currentBelow = dCurrent >= 0, previousBelow = dPrevious >= 0;
            if (currentBelow != previousBelow)
            {
                // The signs differ, so the divisor cannot be zero. Cutting at 1.5 between 1 and 3
                // gives 0.5 / (0.5 + 1.5) = 0.25, which lands on 1.5.
                float t = dPrevious / (dPrevious - dCurrent);
                var crossing = previous + (current - previous) * t;
                below[belowCount++] = crossing;
                above[aboveCount++] = crossing;
            }
            // A corner exactly on the line belongs to both parts, so each stays closed along the
            // cut.
            if (dCurrent > 0) below[belowCount++] = current;
            else if (dCurrent < 0) above[aboveCount++] = current;
            else { below[belowCount++] = current; above[aboveCount++] = current; }
        }
    }

    /// <summary>Fills the columns a convex solid covers. Obstacles are widened by just under half a cell so that a cell they
    /// only partly cover counts as covered.</summary>
    private void RasterizeVolume(in SolidVolume volume, float walkableNormalY, int mergeUnits)
    {
        volume.GetBounds(out var min, out var max);
        float pad = volume.AreaCode == Obstacle ? _cellSize * 0.49f : 0f;
        // These indices stay unclamped until the test below, since clamping first would make a
        // volume beside the grid look like one in an edge column.
        int x0 = (int)MathF.Floor((min.X - pad - _originX) / _cellSize);
        int x1 = (int)MathF.Floor((max.X + pad - _originX) / _cellSize);
        int z0 = (int)MathF.Floor((min.Z - pad - _originZ) / _cellSize);
        int z1 = (int)MathF.Floor((max.Z + pad - _originZ) / _cellSize);
        if (x1 < 0 || z1 < 0 || x0 >= _width || z0 >= _depth) return;
        x0 = Math.Max(0, x0); z0 = Math.Max(0, z0);
        x1 = Math.Min(_width - 1, x1); z1 = Math.Min(_depth - 1, z1);

        var inverse = volume.IsBox ? BoxInverse(volume, pad) : default;
        for (int z = z0; z <= z1; z++)
        {
            float cz = _originZ + (z + 0.5f) * _cellSize;
            for (int x = x0; x <= x1; x++)
            {
                float cx = _originX + (x + 0.5f) * _cellSize;
                bool hit = volume.IsBox
                    ? BoxInterval(inverse, cx, cz, out float bottom, out float top, out float topNormalY)
                    : CapsuleInterval(volume, pad, cx, cz, out bottom, out top, out topNormalY);
                if (!hit) continue;
                // Reset for each cell, because the line may leave the solid through a different
                // face, or at another slope, in the next one.
                byte area = volume.AreaCode;
                if (area != Obstacle && topNormalY < walkableNormalY) area = NotWalkable;
                AddSpanClamped(z * _width + x, bottom, top, area, mergeUnits, top);
            }
        }
    }

    private struct BoxFrame
    {
        public Matrix4x4 WorldToUnit; // maps the (padded) box onto [-1, 1]^3
        public Vector3 UnitAxisX, UnitAxisY, UnitAxisZ;
    }

    private static BoxFrame BoxInverse(in SolidVolume box, float pad)
    {
        var ax = Padded(box.AxisX, pad);
        var ay = Padded(box.AxisY, pad);
        var az = Padded(box.AxisZ, pad);
        // A flat box has a zero half-axis, which would leave the matrix without an inverse. For
        // half-axes (1,0,0), (0,0,0) and (0,0,1) the middle one becomes (0,0.0001,0).
        EnsureNonDegenerate(ref ax, ay, az);
        EnsureNonDegenerate(ref ay, az, ax);
        EnsureNonDegenerate(ref az, ax, ay);
        // The rows are the half-axes and the centre, so unit point (1,0,0) maps to the centre plus
        // ax; the inverse takes world points back.
        var toWorld = new Matrix4x4(ax.X, ax.Y, ax.Z, 0, ay.X, ay.Y, ay.Z, 0, az.X, az.Y, az.Z, 0, box.Center.X, box.Center.Y, box.Center.Z, 1);
        Matrix4x4.Invert(toWorld, out var inverse);
        return new BoxFrame
        {
            WorldToUnit = inverse,
            UnitAxisX = Vector3.Normalize(ax), UnitAxisY = Vector3.Normalize(ay), UnitAxisZ = Vector3.Normalize(az),
        };
    }

    // Widens an axis by the pad along its horizontal share only, so that padding never lowers a ceiling.
    private static Vector3 Padded(Vector3 axis, float pad)
    {
        float length = axis.Length();
        if (pad <= 0 || length < 1e-6f) return axis;
        float horizontal = MathF.Sqrt(axis.X * axis.X + axis.Z * axis.Z);
        // A level axis of length 1 with pad 0.1 grows to 1.1; an upright one has no horizontal
        // share and keeps its length.
        return axis * (1 + pad * (horizontal / length) / length);
    }

    private static void EnsureNonDegenerate(ref Vector3 axis, Vector3 other1, Vector3 other2)
    {
        if (axis.LengthSquared() > 1e-10f) return;
        var perpendicular = Vector3.Cross(other1, other2);
        if (perpendicular.LengthSquared() < 1e-12f) perpendicular = Vector3.UnitY;
        axis = Vector3.Normalize(perpendicular) * 1e-4f;
    }

    /// <summary>
    /// Intersects the vertical line with the box's three pairs of faces: the latest entry is the
    /// bottom, the earliest exit the top, and the line misses if they cross over.
    /// </summary>
    private static bool BoxInterval(in BoxFrame frame, float x, float z, out float bottom, out float top, out float topNormalY)
    {
        // Along the vertical line (x, y, z) the unit coordinates are u0 + y * du.
        var u0 = Vector3.Transform(new Vector3(x, 0, z), frame.WorldToUnit);
        var du = Vector3.TransformNormal(Vector3.UnitY, frame.WorldToUnit);
        float low = float.MinValue, high = float.MaxValue;
        topNormalY = 1;
        for (int k = 0; k < 3; k++)
        {
            float start = k == 0 ? u0.X : k == 1 ? u0.Y : u0.Z;
            float step = k == 0 ? du.X : k == 1 ? du.Y : du.Z;
            // The line runs parallel to this pair of faces, so it is between them at every height
            // or at none.
            if (MathF.Abs(step) < 1e-9f)
            {
                if (start < -1 || start > 1) { bottom = top = 0; return false; }
                continue;
            }
            // For an upright box centred at y = 1 with half height 0.5, start is -2 and step 2,
            // giving 0.5 and 1.5. A negative step swaps the two, hence the min and max.
            float ya = (-1 - start) / step, yb = (1 - start) / step;
            float enter = MathF.Min(ya, yb), exit = MathF.Max(ya, yb);
            if (enter > low) low = enter;
            if (exit < high)
            {
                // The face with the earliest exit is the one on top, so its axis supplies the
                // slope; the sign is dropped as the axis may point down.
                high = exit;
                var axis = k == 0 ? frame.UnitAxisX : k == 1 ? frame.UnitAxisY : frame.UnitAxisZ;
                topNormalY = MathF.Abs(axis.Y);
            }
        }
        bottom = low;
        top = high;
        return low <= high;
    }

    private static bool CapsuleInterval(in SolidVolume capsule, float pad, float x, float z, out float bottom, out float top, out float topNormalY)
    {
        // A union of spheres along the segment, spaced closely enough that the union's outline is within a few
        // percent of the capsule's.
        float radius = capsule.Radius;
        var segment = capsule.B - capsule.A;
        // Spheres sit a quarter radius apart: length 2 with radius 0.5 gives 16 steps. Equal ends
        // give 0 steps, a single sphere, which is how sphere obstacles arrive.
        int steps = Math.Clamp((int)MathF.Ceiling(segment.Length() / MathF.Max(radius * 0.25f, 1e-3f)), 0, 64);
        bottom = float.MaxValue;
        top = float.MinValue;
        topNormalY = 1;
        for (int i = 0; i <= steps; i++)
        {
            var center = steps == 0 ? capsule.A : capsule.A + segment * (i / (float)steps);
            float dx = x - center.X, dz = z - center.Z;
            // The pad widens the outline sideways but adds nothing to the height, which never
            // exceeds the radius.
            float horizontal = MathF.Max(0, MathF.Sqrt(dx * dx + dz * dz) - pad);
            if (horizontal > radius) continue;
            // Half the sphere's height on this line: radius 0.5 at distance 0.3 gives 0.4, and the
            // normal's Y there is 0.4 / 0.5 = 0.8.
            float half = MathF.Sqrt(radius * radius - horizontal * horizontal);
            bottom = MathF.Min(bottom, center.Y - half);
            if (center.Y + half > top)
            {
                top = center.Y + half;
                topNormalY = radius > 0 ? half / radius : 1;
            }
        }
        // If no sphere was hit, bottom and top still hold their reversed start values and this is
        // false.
        return bottom <= top;
    }
}

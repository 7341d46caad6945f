/*
 * Covers the floors that survive erosion with rectangles, then derives portals, open edges and the
 * per-column lookup from them. BuildRectangles drives it: GrowRectangle claims cells from each
 * free seed, BuildLinks walks the rim of every rectangle, and BuildColumns packs the claimed
 * floors by column. The steps share _floorRect, which maps a floor to its rectangle, so linking
 * can start only after claiming has finished. Sides are numbered 0 for +x, 1 for +z, 2 for -x and
 * 3 for -z throughout, and the cell walks, rim indexing and edge geometry must agree on that.
 */
using System.Numerics;

namespace Platform.Navigation;

public sealed partial class NavMeshBuilder
{
    /// <summary>
    /// Rectangle index per floor, or -1 while unclaimed. Only the first _floorCount entries belong
    /// to the current build.
    /// </summary>
    private int[] _floorRect = Array.Empty<int>();
    /// <summary>
    /// Scratch for Measure: the last accepted line of cells and the candidate line beside it, one
    /// floor index per cell.
    /// </summary>
    private int[] _rowFloors = Array.Empty<int>(), _nextRowFloors = Array.Empty<int>();
    private readonly List<NavRect> _rects = new();
    private readonly List<int> _rectFloors = new(); // per rectangle, its cells row by row
    private readonly List<NavLink> _links = new();
    private readonly List<OpenEdge> _openEdges = new();

    private void BuildRectangles(NavMeshBuildSettings settings, NavMeshData data)
    {
        EnsureLength(ref _floorRect, _floorCount);
        Array.Fill(_floorRect, -1, 0, _floorCount);
        int maxSide = settings.MaxRectangleCells;
        EnsureLength(ref _rowFloors, maxSide);
        EnsureLength(ref _nextRowFloors, maxSide);
        _rects.Clear();
        _rectFloors.Clear();

        // Rectangles grow only towards +x and +z, and the scan rises in z, then x, so a seed is
        // the minimum corner of its rectangle and x, z can be stored as its position.
        for (int z = 0; z < _depth; z++)
            for (int x = 0; x < _width; x++)
            {
                int column = z * _width + x;
                for (int f = _columnStart[column], end = _columnStart[column + 1]; f < end; f++)
                    if (_walkable[f] && _floorRect[f] < 0) GrowRectangle(f, x, z, maxSide);
            }

        var rects = _rects.ToArray();
        var heights = new float[_rectFloors.Count];
        // Heights run parallel to _rectFloors, so one HeightOffset indexes both.
        for (int i = 0; i < heights.Length; i++) heights[i] = FloorHeight(_rectFloors[i]);
        data.OriginX = _originX;
        data.OriginZ = _originZ;
        data.Width = _width;
        data.Depth = _depth;
        data.Rects = rects;
        data.Heights = heights;
        // Needs data.Rects to be set: it writes link ranges into that array and reads target areas
        // from it. BuildColumns also needs the origin, for the world bounds.
        BuildLinks(data);
        BuildColumns(data);
    }

    /// <summary>Grows the larger of two rectangles from a seed cell (rows first or columns first) and claims its cells.</summary>
    private void GrowRectangle(int first, int x, int z, int maxSide)
    {
        byte area = _floorArea[first];
        int rowsFirst = Measure(first, maxSide, area, along: 0, across: 1, out int widthA, out int depthA);
        // The outputs swap roles here, because the first run goes along z. Take a seed row of 4
        // cells with two rows of 2 above it: rows first gives 4 x 1 = 4 cells, columns first gives
        // 2 wide x 3 deep = 6 and wins. Ties go to rows first.
        int columnsFirst = Measure(first, maxSide, area, along: 1, across: 0, out int depthB, out int widthB);
        int width = rowsFirst >= columnsFirst ? widthA : widthB;
        int depth = rowsFirst >= columnsFirst ? depthA : depthB;

        int rectIndex = _rects.Count;
        int offset = _rectFloors.Count;
        int rowStart = first;
        for (int j = 0; j < depth; j++)
        {
            // Cells are reached by stepping through neighbours, since a column may hold several
            // floors and grid position alone does not identify one. Measure has checked the joins
            // in both directions, so this walk meets the same cells whichever shape won.
            if (j > 0) rowStart = Neighbour(rowStart, 1);
            int cell = rowStart;
            for (int i = 0; i < width; i++)
            {
                if (i > 0) cell = Neighbour(cell, 0);
                _floorRect[cell] = rectIndex;
                _rectFloors.Add(cell);
            }
        }
        // Floor area codes are one above the stored area, as code 0 means not walkable: code 1
        // becomes area 0.
        _rects.Add(new NavRect { X = x, Z = z, W = width, D = depth, Area = (byte)(area - 1), HeightOffset = offset });
    }

    /// <summary>Size of the rectangle made by running along one axis from the seed and then adding whole lines
    /// across it while every cell is free, of the same area, and joined to both its neighbours.</summary>
    private int Measure(int first, int maxSide, byte area, int along, int across, out int length, out int lines)
    {
        _rowFloors[0] = first;
        length = 1;
        for (int current = first; length < maxSide; length++)
        {
            int next = Neighbour(current, along);
            if (next == NoSpan || _floorRect[next] >= 0 || _floorArea[next] != area) break;
            _rowFloors[length] = next;
            current = next;
        }
        lines = 1;
        // Locals are swapped instead of copying lines; the fields keep their arrays.
        var line = _rowFloors;
        var nextLine = _nextRowFloors;
        while (lines < maxSide)
        {
            bool fits = true;
            for (int i = 0; i < length && fits; i++)
            {
                int up = Neighbour(line[i], across);
                // The last test requires the new cell to be the same floor that its predecessor in
                // the new line leads to. Without it, a line could jump between stacked floors that
                // share the same columns. A rejected line may be half written, but nothing reads
                // it.
                fits = up != NoSpan && _floorRect[up] < 0 && _floorArea[up] == area &&
                       (i == 0 || Neighbour(nextLine[i - 1], along) == up);
                nextLine[i] = up;
            }
            if (!fits) break;
            (line, nextLine) = (nextLine, line);
            lines++;
        }
        return length * lines;
    }

    /// <summary>Portals between neighbouring rectangles (runs of cell edges shared with one rectangle) and open rim edges.</summary>
    private void BuildLinks(NavMeshData data)
    {
        _links.Clear();
        _openEdges.Clear();
        var rects = data.Rects;
        for (int r = 0; r < rects.Length; r++)
        {
            // Taken by reference because NavRect is a struct; a copy would lose FirstLink and
            // LinkCount.
            ref var rect = ref rects[r];
            rect.FirstLink = _links.Count;
            for (int side = 0; side < 4; side++)
            {
                int length = side is 0 or 2 ? rect.D : rect.W;
                int runTarget = -1, runStart = 0;
                // Runs one step past the rim with target -1 to close the last run. Targets 5, 5,
                // 7, 7 emit cells 0..1 to rectangle 5 at i = 2, and cells 2..3 to rectangle 7 at i
                // = 4.
                for (int i = 0; i <= length; i++)
                {
                    int target = -1;
                    if (i < length)
                    {
                        int floor = RimFloor(rect, side, i);
                        int neighbour = Neighbour(floor, side);
                        target = neighbour == NoSpan ? -1 : _floorRect[neighbour];
                        // Open edges are recorded cell by cell, not merged into runs as portals
                        // are.
                        if ((_openMask[floor] & (1 << side)) != 0) AddOpenEdge(r, rect, side, i, floor);
                    }
                    if (target == runTarget) continue;
                    if (runTarget >= 0) AddPortal(data, rect, side, runStart, i - 1, runTarget);
                    runTarget = target;
                    runStart = i;
                }
            }
            rect.LinkCount = _links.Count - rect.FirstLink;
        }
        data.Links = _links.ToArray();
        data.OpenEdges = _openEdges.ToArray();
    }

    /// <summary>
    /// Floor of the i-th rim cell, counted from the low z end on sides 0 and 2 and from the low x
    /// end on the others. With W = 3 and D = 2, side 0 and i = 1 give offset 5, the last cell.
    /// </summary>
    private int RimFloor(in NavRect rect, int side, int i) => side switch
    {
        0 => _rectFloors[rect.HeightOffset + i * rect.W + rect.W - 1],
        1 => _rectFloors[rect.HeightOffset + (rect.D - 1) * rect.W + i],
        2 => _rectFloors[rect.HeightOffset + i * rect.W],
        _ => _rectFloors[rect.HeightOffset + i],
    };

    /// <summary>The two ends of the rim edge of cells <paramref name="from"/>..<paramref name="to"/> on a side,
    /// ordered (left, right) as seen walking out through that side.</summary>
    private void RimEdge(in NavRect rect, int side, int from, int to, out Vector2 left, out Vector2 right)
    {
        // The Y of the resulting Vector2 values holds world z.
        float x0 = _originX + rect.X * _cellSize, x1 = _originX + (rect.X + rect.W) * _cellSize;
        float z0 = _originZ + rect.Z * _cellSize, z1 = _originZ + (rect.Z + rect.D) * _cellSize;
        float a, b;
        switch (side)
        {
            case 0: // +x: left is +z
                // The range is inclusive, hence the + 1: cells 2..4 at cell size 0.5 span 1.0 to
                // 2.5 from the corner.
                a = z0 + from * _cellSize; b = z0 + (to + 1) * _cellSize;
                left = new Vector2(x1, b); right = new Vector2(x1, a);
                break;
            case 1: // +z: left is -x
                a = x0 + from * _cellSize; b = x0 + (to + 1) * _cellSize;
                left = new Vector2(a, z1); right = new Vector2(b, z1);
                break;
            case 2: // -x: left is -z
                a = z0 + from * _cellSize; b = z0 + (to + 1) * _cellSize;
                left = new Vector2(x0, a); right = new Vector2(x0, b);
                break;
            default: // -z: left is +x
                a = x0 + from * _cellSize; b = x0 + (to + 1) * _cellSize;
                left = new Vector2(b, z0); right = new Vector2(a, z0);
                break;
        }
    }

    private void AddPortal(NavMeshData data, in NavRect rect, int side, int from, int to, int target)
    {
        RimEdge(rect, side, from, to, out var left, out var right);
        // Heights at the portal ends: halfway between the cells on either side, so both rectangles agree.
        bool leftIsFirst = side is 1 or 2;
        // Must mirror RimEdge, which puts left at the low end on sides 1 and 2 only. A run 2..5 on
        // side 0 takes its left height from cell 5.
        int leftCell = leftIsFirst ? from : to, rightCell = leftIsFirst ? to : from;
        float leftY = EdgeHeight(rect, side, leftCell), rightY = EdgeHeight(rect, side, rightCell);
        _links.Add(new NavLink
        {
            Target = target,
            Left = new Vector3(left.X, leftY, left.Y),
            Right = new Vector3(right.X, rightY, right.Y),
            OffMeshLink = -1,
            Next = -1,
            TargetArea = data.Rects[target].Area,
        });
    }

    private float EdgeHeight(in NavRect rect, int side, int i)
    {
        int floor = RimFloor(rect, side, i);
        int neighbour = Neighbour(floor, side);
        float own = FloorHeight(floor);
        return neighbour == NoSpan ? own : (own + FloorHeight(neighbour)) * 0.5f;
    }

    private void AddOpenEdge(int rectIndex, in NavRect rect, int side, int i, int floor)
    {
        RimEdge(rect, side, i, i, out var left, out var right);
        float y = FloorHeight(floor);
        var middle = (left + right) * 0.5f;
        // Pushes the probe 5% of a cell outside. A point exactly on a -x or -z border would floor
        // to the inner cell in a grid lookup.
        float outward = _cellSize * 0.05f;
        var probe = new Vector3(middle.X + DirX[side] * outward, y, middle.Y + DirZ[side] * outward);
        _openEdges.Add(new OpenEdge
        {
            Rect = rectIndex,
            Left = new Vector3(left.X, y, left.Y),
            Right = new Vector3(right.X, y, right.Y),
            Probe = probe,
        });
    }

    private void BuildColumns(NavMeshData data)
    {
        int columns = _width * _depth;
        var start = new int[columns + 1];
        int count = 0;
        for (int c = 0; c < columns; c++)
        {
            // Running total of claimed floors: columns with 1, 0 and 2 of them give starts 0, 1,
            // 1, 3. The extra last entry lets the final column read its end like the others.
            start[c] = count;
            for (int f = _columnStart[c], end = _columnStart[c + 1]; f < end; f++)
                if (_floorRect[f] >= 0) count++;
        }
        start[columns] = count;
        var heights = new float[count];
        var rectOf = new int[count];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        int index = 0;
        for (int c = 0; c < columns; c++)
            for (int f = _columnStart[c], end = _columnStart[c + 1]; f < end; f++)
            {
                // Must skip the same floors as the counting pass, or the entries would drift from
                // the column starts.
                if (_floorRect[f] < 0) continue;
                heights[index] = FloorHeight(f);
                rectOf[index] = _floorRect[f];
                index++;
                float y = FloorHeight(f);
                min.Y = MathF.Min(min.Y, y);
                max.Y = MathF.Max(max.Y, y);
            }
        foreach (var rect in data.Rects)
        {
            min.X = MathF.Min(min.X, data.RectMinX(rect));
            min.Z = MathF.Min(min.Z, data.RectMinZ(rect));
            max.X = MathF.Max(max.X, data.RectMaxX(rect));
            max.Z = MathF.Max(max.Z, data.RectMaxZ(rect));
        }
        data.ColumnStart = start;
        data.SpanHeight = heights;
        data.SpanRect = rectOf;
        // With no rectangles, min and max still hold their inverted extremes, so the bounds keep
        // their default zero.
        if (data.Rects.Length > 0)
        {
            data.BoundsMin = min;
            data.BoundsMax = max;
        }
    }
}

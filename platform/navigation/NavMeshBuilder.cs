using System.Numerics;

namespace Platform.Navigation;

/// <summary>
/// Turns world-space triangles and obstacles into <see cref="NavMeshData"/>.
/// <para>
/// How: the input is voxelized into a 2.5D heightfield (columns of solid spans, <see cref="NavMeshBuildSettings.CellSize"/>
/// wide and <see cref="NavMeshBuildSettings.CellHeight"/> tall). The top of a span is a walkable floor when the triangle
/// that made it is flat enough and the agent's height fits under the next span; small steps onto non-walkable
/// ledges (curbs) are forgiven. Each floor is joined to its four neighbours when the step is within the climb. A
/// neighbour is "blocked" when a wall, an obstacle, a steep slope or a low ceiling stands there, and "open" when
/// the ground just ends (a drop or the edge of the geometry). Floors closer than the agent radius to a blocked
/// neighbour are removed (a vector distance transform, so corners erode round); open edges are not eroded,
/// because that is where a separately built surface - a level block placed beside this one - may join.
/// </para>
/// <para>
/// The remaining cells are merged greedily into convex axis-aligned rectangles (at most
/// <see cref="NavMeshBuildSettings.MaxRectangleCells"/> per side). Rectangles are the search nodes; the shared
/// cell edges between them are the portals that the funnel pulls the path through. Rectangles, rather than a
/// traced polygon mesh, keep the build linear in the number of cells and the point lookups O(1), and a grid-
/// aligned portal is exact at the cell resolution, which is what the erosion guarantees the radius at.
/// </para>
/// Builds allocate their working arrays; an instance reuses them between builds, so keep one per surface set.
/// Not thread-safe.
/// </summary>
public sealed partial class NavMeshBuilder
{
    private const byte NotWalkable = 0;
    private const byte Obstacle = NavMeshBuildSources.NoArea;
    private const int NoSpan = -1;

    // Heightfield: columns of sorted solid spans (linked lists in one pool).
    private int _width, _depth;
    private float _originX, _originY, _originZ, _cellSize, _cellHeight;
    private int _maxSpanUnits;
    private int[] _columnHead = Array.Empty<int>();
    private RawSpan[] _spans = Array.Empty<RawSpan>();
    private int _spanCount, _freeSpan = NoSpan;

    private struct RawSpan
    {
        public int Min, Max;
        public byte Area;
        public int Next;
        public float Surface; // world height of the top at the cell centre: exact where Max is rounded up
    }

    public NavMeshData Build(NavMeshBuildSources sources, NavMeshBuildSettings settings)
    {
        ArgumentNullException.ThrowIfNull(sources);
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        var data = new NavMeshData
        {
            CellSize = settings.CellSize,
            MaxClimb = settings.MaxClimb,
            AgentRadius = settings.AgentRadius,
            AgentHeight = settings.AgentHeight,
        };
        if (!TryGetBounds(sources, settings, out var min, out var max)) return data;
        InitHeightfield(min, max, settings);
        Rasterize(sources, settings);
        ForgiveLowLedges(ClimbUnits(settings));
        BuildCompact(settings);
        ClassifyNeighbours(settings);
        Erode(settings);
        BuildRectangles(settings, data);
        return data;
    }

    private int ClimbUnits(NavMeshBuildSettings s) => (int)MathF.Floor(s.MaxClimb / _cellHeight + 1e-4f);
    private int HeightUnits(NavMeshBuildSettings s) => (int)MathF.Ceiling(s.AgentHeight / _cellHeight - 1e-4f);

    private static bool TryGetBounds(NavMeshBuildSources sources, NavMeshBuildSettings settings, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        bool any = false;
        foreach (var v in sources.Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); any = true; }
        foreach (var volume in sources.Volumes)
        {
            if (volume.AreaCode == Obstacle) continue;
            volume.GetBounds(out var vmin, out var vmax);
            min = Vector3.Min(min, vmin);
            max = Vector3.Max(max, vmax);
            any = true;
        }
        if (sources.BoundsOverride is { } bounds)
        {
            if (any) { min = Vector3.Max(min, bounds.Min); max = Vector3.Min(max, bounds.Max); }
            else { min = bounds.Min; max = bounds.Max; }
            any = true;
        }
        if (!any || min.X > max.X || min.Z > max.Z) return false;
        max.Y += settings.AgentHeight + settings.CellHeight;
        min.Y -= settings.CellHeight;
        return true;
    }

    private void InitHeightfield(Vector3 min, Vector3 max, NavMeshBuildSettings settings)
    {
        _cellSize = settings.CellSize;
        _cellHeight = settings.CellHeight;
        // Snapping the grid to world multiples of the cell size lines up the edges of surfaces built apart.
        _originX = MathF.Floor(min.X / _cellSize) * _cellSize;
        _originZ = MathF.Floor(min.Z / _cellSize) * _cellSize;
        _originY = min.Y;
        _width = Math.Max(1, (int)MathF.Ceiling((max.X - _originX) / _cellSize - 1e-4f));
        _depth = Math.Max(1, (int)MathF.Ceiling((max.Z - _originZ) / _cellSize - 1e-4f));
        long columns = (long)_width * _depth;
        if (columns > 64_000_000)
            throw new InvalidOperationException(
                $"A navigation build of {_width} x {_depth} cells is too large; raise the cell size or split the surface.");
        _maxSpanUnits = Math.Min(int.MaxValue / 4, (int)MathF.Ceiling((max.Y - min.Y) / _cellHeight) + 1);
        if (_columnHead.Length < columns) _columnHead = new int[columns];
        Array.Fill(_columnHead, NoSpan, 0, (int)columns);
        if (_spans.Length < columns) _spans = new RawSpan[Math.Max(1024, (int)columns + (int)columns / 4)];
        _spanCount = 0;
        _freeSpan = NoSpan;
    }

    private int AllocateSpan()
    {
        if (_freeSpan != NoSpan)
        {
            int reused = _freeSpan;
            _freeSpan = _spans[reused].Next;
            return reused;
        }
        if (_spanCount == _spans.Length) Array.Resize(ref _spans, _spans.Length * 2);
        return _spanCount++;
    }

    /// <summary>Adds a solid span to a column, merging it with the spans it touches.</summary>
    private void AddSpan(int column, int min, int max, byte area, int mergeUnits, float surface)
    {
        int previous = NoSpan;
        int current = _columnHead[column];
        while (current != NoSpan)
        {
            ref var span = ref _spans[current];
            if (span.Min > max) break;
            if (span.Max < min)
            {
                previous = current;
                current = span.Next;
                continue;
            }
            // Overlap: the merged span takes the area of the higher top; equal tops keep the stronger code
            // (obstacle over walkable over steep).
            if (span.Max > max + mergeUnits) area = span.Area;
            else if (Math.Abs(span.Max - max) <= mergeUnits) area = Math.Max(area, span.Area);
            if (span.Max > max || (span.Max == max && span.Surface > surface)) surface = span.Surface;
            if (span.Min < min) min = span.Min;
            if (span.Max > max) max = span.Max;
            int next = span.Next;
            span.Next = _freeSpan;
            _freeSpan = current;
            if (previous == NoSpan) _columnHead[column] = next;
            else _spans[previous].Next = next;
            current = next;
        }
        int index = AllocateSpan();
        _spans[index] = new RawSpan { Min = min, Max = max, Area = area, Next = current, Surface = surface };
        if (previous == NoSpan) _columnHead[column] = index;
        else _spans[previous].Next = index;
    }

    /// <summary>A walkable floor one climb above another floor over a steep span (a curb, a stair lip) stays walkable.</summary>
    private void ForgiveLowLedges(int climbUnits)
    {
        int columns = _width * _depth;
        for (int c = 0; c < columns; c++)
        {
            bool previousWalkable = false;
            byte previousArea = NotWalkable;
            int previousMax = 0;
            for (int s = _columnHead[c]; s != NoSpan; s = _spans[s].Next)
            {
                ref var span = ref _spans[s];
                bool walkable = span.Area != NotWalkable && span.Area != Obstacle;
                if (!walkable && previousWalkable && span.Area == NotWalkable && span.Max - previousMax <= climbUnits)
                    span.Area = previousArea;
                previousWalkable = walkable;
                previousArea = span.Area;
                previousMax = span.Max;
            }
        }
    }
}

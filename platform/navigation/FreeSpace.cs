using System.Numerics;

namespace Platform.Navigation;

/// <summary>
/// The free space of several boxes, each a <see cref="FreeSpaceGrid"/>, as one set of cells: cell numbers run through
/// the grids in order, and a cell on the face of one grid has the cells of any other grid just beyond that face as
/// neighbours, so boxes that touch or overlap join up.
/// </summary>
public sealed class FreeSpace
{
    private static readonly (int X, int Y, int Z, float Length)[] Steps = BuildSteps();

    private readonly FreeSpaceGrid[] _grids;
    private readonly int[] _firstCell;

    public FreeSpace(IEnumerable<FreeSpaceGrid> grids)
    {
        ArgumentNullException.ThrowIfNull(grids);
        _grids = grids.ToArray();
        _firstCell = new int[_grids.Length + 1];
        long total = 0;
        for (int i = 0; i < _grids.Length; i++)
        {
            _firstCell[i] = (int)total;
            total += _grids[i].CellCount;
            if (total > int.MaxValue) throw new ArgumentException("Too many cells in all for one free space.", nameof(grids));
        }
        _firstCell[_grids.Length] = (int)total;
    }

    public IReadOnlyList<FreeSpaceGrid> Grids => _grids;

    public int CellCount => _firstCell[_grids.Length];

    /// <summary>Up to this many neighbours per cell (26 inside a grid; across faces one per direction).</summary>
    public const int MaximumNeighbours = 26;

    /// <summary>The cell holding <paramref name="point"/> in the first grid that covers it.</summary>
    public bool TryGetCell(Vector3 point, out int cell)
    {
        for (int g = 0; g < _grids.Length; g++)
        {
            if (!_grids[g].TryGetCell(point, out int local)) continue;
            cell = _firstCell[g] + local;
            return true;
        }
        cell = -1;
        return false;
    }

    public Vector3 CenterOf(int cell)
    {
        int g = GridOf(cell);
        return _grids[g].CenterOf(cell - _firstCell[g]);
    }

    public bool IsOpen(int cell, float reach)
    {
        int g = GridOf(cell);
        var grid = _grids[g];
        return grid.SquaredClearanceOf(cell - _firstCell[g]) >= grid.OpenThreshold(reach);
    }

    /// <summary>Each grid's <see cref="FreeSpaceGrid.OpenThreshold"/> for <paramref name="reach"/>, into <paramref name="thresholds"/>.</summary>
    internal void GetOpenThresholds(float reach, int[] thresholds)
    {
        for (int g = 0; g < _grids.Length; g++) thresholds[g] = _grids[g].OpenThreshold(reach);
    }

    /// <summary><see cref="IsOpen(int, float)"/> with the thresholds worked out beforehand.</summary>
    internal bool IsOpen(int cell, int[] thresholds)
    {
        int g = GridOf(cell);
        return _grids[g].SquaredClearanceOf(cell - _firstCell[g]) >= thresholds[g];
    }

    /// <summary>Whether <paramref name="point"/> lies inside one of the boxes (not only inside their cells).</summary>
    public bool Contains(Vector3 point)
    {
        foreach (var grid in _grids)
            if (Inside(grid.Box, point)) return true;
        return false;
    }

    /// <summary>Whether every point of the segment lies inside one box or another.</summary>
    public bool ContainsSegment(Vector3 from, Vector3 to)
    {
        // The segment's stretches inside each box are intervals of its parameter; they must cover all of 0..1.
        float covered = 0f;
        bool grew = true;
        while (grew && covered < 1f)
        {
            grew = false;
            foreach (var grid in _grids)
            {
                if (!Clip(grid.Box, from, to, out float enter, out float exit)) continue;
                if (enter <= covered + 1e-6f && exit > covered)
                {
                    covered = exit;
                    grew = true;
                }
            }
        }
        return covered >= 1f - 1e-6f;
    }

    /// <summary>
    /// The open cells (for <paramref name="reach"/>) within <paramref name="radius"/> of <paramref name="point"/>,
    /// nearest first, into <paramref name="found"/> (cleared first).
    /// </summary>
    public void FindOpenCellsNear(Vector3 point, float radius, float reach, List<int> found, List<float> distances)
    {
        found.Clear();
        distances.Clear();
        for (int g = 0; g < _grids.Length; g++)
        {
            var grid = _grids[g];
            int threshold = grid.OpenThreshold(reach);
            var low = Vector3.Max((point - new Vector3(radius) - grid.Origin) / grid.CellSize, Vector3.Zero);
            var high = (point + new Vector3(radius) - grid.Origin) / grid.CellSize;
            int x1 = Math.Min(grid.CountX - 1, (int)MathF.Floor(high.X));
            int y1 = Math.Min(grid.CountY - 1, (int)MathF.Floor(high.Y));
            int z1 = Math.Min(grid.CountZ - 1, (int)MathF.Floor(high.Z));
            if (high.X < 0f || high.Y < 0f || high.Z < 0f) continue;
            for (int z = (int)low.Z; z <= z1; z++)
            for (int y = (int)low.Y; y <= y1; y++)
            for (int x = (int)low.X; x <= x1; x++)
            {
                int local = grid.IndexOf(x, y, z);
                if (grid.SquaredClearanceOf(local) < threshold) continue;
                float d = Vector3.Distance(grid.CenterOf(local), point);
                if (d > radius) continue;
                Insert(found, distances, _firstCell[g] + local, d);
            }
        }
    }

    /// <summary>
    /// The neighbours of <paramref name="cell"/> and the length of the step to each, into the two arrays (at least
    /// <see cref="MaximumNeighbours"/> long); returns how many.
    /// </summary>
    public int GetNeighbours(int cell, int[] neighbours, float[] stepLengths)
    {
        int g = GridOf(cell);
        var grid = _grids[g];
        int local = cell - _firstCell[g];
        var (x, y, z) = grid.CoordinatesOf(local);
        int count = 0;
        Vector3 center = default;
        bool haveCenter = false;
        foreach (var step in Steps)
        {
            int nx = x + step.X, ny = y + step.Y, nz = z + step.Z;
            if ((uint)nx < (uint)grid.CountX && (uint)ny < (uint)grid.CountY && (uint)nz < (uint)grid.CountZ)
            {
                neighbours[count] = _firstCell[g] + grid.IndexOf(nx, ny, nz);
                stepLengths[count++] = step.Length * grid.CellSize;
                continue;
            }
            if (_grids.Length == 1) continue;
            // Off this grid's lattice: the nearest cell of another box that holds the point just beyond the face.
            if (!haveCenter)
            {
                center = grid.CenterOf(local);
                haveCenter = true;
            }
            var beyond = center + new Vector3(step.X, step.Y, step.Z) * grid.CellSize;
            for (int other = 0; other < _grids.Length; other++)
            {
                if (other == g || !Inside(_grids[other].Box, beyond)) continue;
                if (!_grids[other].TryGetNearestCell(beyond, grid.CellSize, out int theirs)) continue;
                int neighbour = _firstCell[other] + theirs;
                neighbours[count] = neighbour;
                stepLengths[count++] = Vector3.Distance(center, _grids[other].CenterOf(theirs));
                break;
            }
        }
        return count;
    }

    private int GridOf(int cell)
    {
        if ((uint)cell >= (uint)CellCount) throw new ArgumentOutOfRangeException(nameof(cell), cell, "No such cell.");
        int g = 0;
        while (cell >= _firstCell[g + 1]) g++;
        return g;
    }

    private static void Insert(List<int> found, List<float> distances, int cell, float distance)
    {
        int at = distances.Count;
        while (at > 0 && distances[at - 1] > distance) at--;
        found.Insert(at, cell);
        distances.Insert(at, distance);
    }

    private static bool Inside(Bounds box, Vector3 p)
    {
        var min = box.Min;
        var max = box.Max;
        return p.X >= min.X && p.Y >= min.Y && p.Z >= min.Z && p.X <= max.X && p.Y <= max.Y && p.Z <= max.Z;
    }

    // The parameter interval of the segment inside the box (slab test).
    private static bool Clip(Bounds box, Vector3 from, Vector3 to, out float enter, out float exit)
    {
        enter = 0f;
        exit = 1f;
        var min = box.Min;
        var max = box.Max;
        var d = to - from;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = from[axis], delta = d[axis], lo = min[axis], hi = max[axis];
            if (MathF.Abs(delta) < 1e-12f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float t0 = (lo - o) / delta, t1 = (hi - o) / delta;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            exit = MathF.Min(exit, t1);
            if (enter > exit) return false;
        }
        return true;
    }

    private static (int, int, int, float)[] BuildSteps()
    {
        var steps = new List<(int, int, int, float)>(26);
        for (int dz = -1; dz <= 1; dz++)
        for (int dy = -1; dy <= 1; dy++)
        for (int dx = -1; dx <= 1; dx++)
        {
            if (dx == 0 && dy == 0 && dz == 0) continue;
            steps.Add((dx, dy, dz, MathF.Sqrt(dx * dx + dy * dy + dz * dz)));
        }
        return steps.ToArray();
    }
}

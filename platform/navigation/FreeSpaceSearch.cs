using System.Numerics;

namespace Platform.Navigation;

/// <summary>What a <see cref="FreeSpaceSearch"/> has come to.</summary>
public enum FreeSpaceSearchStatus
{
    /// <summary>No search was begun, or the last one was handed out.</summary>
    Idle,
    /// <summary>Begun and not finished: call <see cref="FreeSpaceSearch.Continue"/> again.</summary>
    Running,
    Found,
    /// <summary>Every cell the start can reach was tried, or the search used up its cell allowance.</summary>
    NotFound,
}

/// <summary>
/// A best-first (A*) search over the open cells of a <see cref="FreeSpace"/>, one search at a time, that can be
/// spread over frames: <see cref="Continue"/> expands at most the cells it is given and says whether it is done.
/// The search leans toward the goal (its estimate is weighted), which finds a good path with far fewer cells than an
/// exact shortest path would cost; paths are meant to be shortened afterwards.
/// </summary>
/// <remarks>
/// Its arrays cover every cell of the space and are kept between searches, so a search allocates nothing once the
/// open list has grown to its working size.
/// </remarks>
public sealed class FreeSpaceSearch
{
    /// <summary>
    /// How much the distance still to go weighs against the distance come. Measured over 150-unit queries among 300
    /// obstacles: exact (1) expands a median of 76,000 cells, 3 a median of 150 and at most 11,000, for paths (once
    /// shortened) 1 % longer.
    /// </summary>
    public const float GoalWeight = 3f;

    private readonly FreeSpace _space;
    private readonly float[] _cost;
    private readonly int[] _parent;
    // A cell is open in the current search when its stamp is the generation, closed when it is minus the generation.
    private readonly int[] _stamp;
    private readonly int[] _neighbours = new int[FreeSpace.MaximumNeighbours];
    private readonly float[] _stepLengths = new float[FreeSpace.MaximumNeighbours];
    private int _generation;
    // Cells to expand by estimated total cost; a cell whose cost improves is queued again and its stale entry skipped.
    private readonly PriorityQueue<int, float> _open = new(256);
    private int _goal;
    private Vector3 _goalCenter;
    private readonly int[] _thresholds;
    private int _expandedLimit;

    public FreeSpaceSearch(FreeSpace space)
    {
        _space = space ?? throw new ArgumentNullException(nameof(space));
        _cost = new float[space.CellCount];
        _parent = new int[space.CellCount];
        _stamp = new int[space.CellCount];
        _thresholds = new int[space.Grids.Count];
    }

    public FreeSpace Space => _space;

    public FreeSpaceSearchStatus Status { get; private set; }

    /// <summary>Cells expanded so far by the current search.</summary>
    public int Expanded { get; private set; }

    /// <summary>
    /// Starts a search from cell <paramref name="start"/> to cell <paramref name="goal"/> through cells open to a body
    /// of <paramref name="reach"/>; the two end cells are used even when they are not open themselves. A search that
    /// expands <paramref name="maximumExpanded"/> cells without reaching the goal gives up.
    /// </summary>
    public void Begin(int start, int goal, float reach, int maximumExpanded = int.MaxValue)
    {
        if ((uint)start >= (uint)_cost.Length) throw new ArgumentOutOfRangeException(nameof(start), start, "No such cell.");
        if ((uint)goal >= (uint)_cost.Length) throw new ArgumentOutOfRangeException(nameof(goal), goal, "No such cell.");
        NextGeneration();
        _open.Clear();
        _goal = goal;
        _goalCenter = _space.CenterOf(goal);
        _space.GetOpenThresholds(reach, _thresholds);
        _expandedLimit = Math.Max(1, maximumExpanded);
        Expanded = 0;
        _cost[start] = 0f;
        _parent[start] = -1;
        _stamp[start] = _generation;
        _open.Enqueue(start, Estimate(start));
        Status = FreeSpaceSearchStatus.Running;
    }

    /// <summary>Expands up to <paramref name="maximumCells"/> cells; <paramref name="used"/> says how many it took.</summary>
    public FreeSpaceSearchStatus Continue(int maximumCells, out int used)
    {
        used = 0;
        if (Status != FreeSpaceSearchStatus.Running) return Status;
        while (used < maximumCells)
        {
            if (!_open.TryDequeue(out int cell, out _))
            {
                Status = FreeSpaceSearchStatus.NotFound;
                return Status;
            }
            if (_stamp[cell] == -_generation) continue; // an outdated entry of a cell already expanded
            _stamp[cell] = -_generation;
            used++;
            Expanded++;
            if (cell == _goal)
            {
                Status = FreeSpaceSearchStatus.Found;
                return Status;
            }
            if (Expanded >= _expandedLimit)
            {
                Status = FreeSpaceSearchStatus.NotFound;
                return Status;
            }
            Expand(cell);
        }
        return Status;
    }

    /// <summary>The cells of the path found, start first, into <paramref name="cells"/> (cleared first).</summary>
    public void CopyPath(List<int> cells)
    {
        ArgumentNullException.ThrowIfNull(cells);
        cells.Clear();
        if (Status != FreeSpaceSearchStatus.Found) return;
        for (int cell = _goal; cell >= 0; cell = _parent[cell]) cells.Add(cell);
        cells.Reverse();
    }

    /// <summary>Forgets the search (the next <see cref="Begin"/> would anyway).</summary>
    public void Reset()
    {
        _open.Clear();
        Status = FreeSpaceSearchStatus.Idle;
    }

    private void Expand(int cell)
    {
        float costHere = _cost[cell];
        int count = _space.GetNeighbours(cell, _neighbours, _stepLengths);
        for (int i = 0; i < count; i++)
        {
            int next = _neighbours[i];
            int stamp = _stamp[next];
            if (stamp == -_generation) continue;
            if (next != _goal && !_space.IsOpen(next, _thresholds)) continue;
            float cost = costHere + _stepLengths[i];
            if (stamp == _generation && cost >= _cost[next]) continue;
            _stamp[next] = _generation;
            _cost[next] = cost;
            _parent[next] = cell;
            _open.Enqueue(next, cost + Estimate(next));
        }
    }

    private float Estimate(int cell) => GoalWeight * Vector3.Distance(_space.CenterOf(cell), _goalCenter);

    private void NextGeneration()
    {
        if (_generation == int.MaxValue)
        {
            Array.Clear(_stamp);
            _generation = 0;
        }
        _generation++;
    }
}

using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Platform;
using Platform.Navigation;

namespace Mindloom;

/// <summary>
/// A provider that searches: it answers with a short path through the free space of the flight areas, around the
/// colliders in them, that keeps the flyer's capsule clear of every obstacle. Each area's free space is a grid of
/// cells built once, at the first request (<see cref="RebuildSpace()"/> builds it again, for colliders that moved);
/// a path is searched over the cells open to the flyer's size, then shortened wherever the flyer's own capsule sweeps
/// clear. A destination outside every area, or one the flyer cannot reach, is reported through the failure callback.
/// </summary>
/// <remarks>
/// <para>A destination in plain view is answered at once, inside the call. Otherwise the request joins a queue that
/// is searched with at most <see cref="searchBudget"/> cells a frame over all requests, so a long search is spread
/// over frames instead of stalling one; it is answered in the frame it completes. A newer request from the same flyer
/// (the same callbacks) replaces its older one while that waits, but not while that is being searched.</para>
/// <para>When the flyer has moved since it asked, the path is answered from where it is now. The areas are those in
/// <see cref="FlightNavigation.flightAreas"/>, or every area of the scene when none is listed, read when the space is
/// built.</para>
/// </remarks>
public class FlightGridNavigation : FlightNavigation
{
    /// <summary>Colliders this many cells outside an area still count for the clearance of the cells near its faces.</summary>
    private const int MarginCells = 4;

    /// <summary>How many of the open cells nearest to a start or destination are tried as the way into the grid.</summary>
    private const int EntryCandidates = 8;

    /// <summary>The capsule a request without a body is planned for: a flyer's defaults.</summary>
    private static readonly FlightBody DefaultBody = new(Vector3.Zero, 0f, 0.5f, FlightNavigator.Axis.y, null);

    public float cellSize = 1f;
    public int searchBudget = 4000;
    public int maxSearchCells = 250_000;

    private readonly Dictionary<FlightArea, FreeSpaceGrid> _grids = new();
    private readonly List<Request> _queue = new();
    private readonly List<int> _candidates = new();
    private readonly List<float> _candidateDistances = new();
    private readonly List<int> _cells = new();
    private readonly List<Vector3> _points = new();
    private readonly List<Vector3> _shortPath = new();
    private FreeSpace? _space;
    private FreeSpaceSearch? _search;
    private int _budgetFrame = -1;
    private int _budgetLeft;
    private bool _processing;
    private bool _warnedNoAreas;

    /// <summary>The free space searched, once built.</summary>
    public FreeSpace? Space => _space;

    /// <summary>Requests waiting for an answer, the one being searched included.</summary>
    public int PendingRequests => _queue.Count;

    /// <summary>Forgets every area's grid; the next request builds them again from the colliders as they are then.</summary>
    public void RebuildSpace()
    {
        _grids.Clear();
        ForgetSpace();
    }

    /// <summary>Forgets the grid of one area; the next request builds it again.</summary>
    public void RebuildSpace(FlightArea area)
    {
        _grids.Remove(area);
        ForgetSpace();
    }

    /// <summary>Builds the free space now rather than at the first request; false when there is no area to build.</summary>
    public bool BuildSpace() => EnsureSpace();

    public override void GetPath(Vector3 startPoint, Vector3 destination, GotPathDelegate? onGotPath, GotPathFailedDelegate? onGotPathFailed) =>
        GetPath(startPoint, destination, DefaultBody, onGotPath, onGotPathFailed);

    public override void GetPath(Vector3 startPoint, Vector3 destination, in FlightBody body, GotPathDelegate? onGotPath,
        GotPathFailedDelegate? onGotPathFailed)
    {
        if (onGotPath is null) return;
        if (!EnsureSpace() || !_space!.Contains(destination) || !_space.Contains(startPoint))
        {
            onGotPathFailed?.Invoke(destination);
            return;
        }
        if (IsClear(body, startPoint, destination))
        {
            onGotPath(new[] { startPoint, destination });
            return;
        }
        Enqueue(new Request(startPoint, destination, body, onGotPath, onGotPathFailed));
        if (!_processing) ProcessQueue();
    }

    protected override void OnFrame() => ProcessQueue();

    private void Enqueue(Request request)
    {
        var queued = CollectionsMarshal.AsSpan(_queue);
        for (int i = 0; i < queued.Length; i++)
        {
            if (queued[i].IsSearching || !queued[i].OnGotPath.Equals(request.OnGotPath)) continue;
            queued[i] = request;
            return;
        }
        _queue.Add(request);
    }

    /// <summary>Searches the queue with what is left of this frame's budget, answering each request that completes.</summary>
    private void ProcessQueue()
    {
        if (_queue.Count == 0) return;
        int frame = Time.FrameCount;
        if (_budgetFrame != frame)
        {
            _budgetFrame = frame;
            _budgetLeft = searchBudget > 0 ? searchBudget : int.MaxValue;
        }
        if (!EnsureSpace())
        {
            FailAll();
            return;
        }
        _processing = true;
        try
        {
            while (_queue.Count > 0 && _budgetLeft > 0)
            {
                ref var head = ref CollectionsMarshal.AsSpan(_queue)[0];
                if (!head.IsSearching && !BeginSearch(ref head))
                {
                    var unplaced = head;
                    _queue.RemoveAt(0);
                    Answer(unplaced, FreeSpaceSearchStatus.NotFound);
                    continue;
                }
                var status = _search!.Continue(_budgetLeft, out int used);
                _budgetLeft -= used;
                if (status == FreeSpaceSearchStatus.Running) break;
                var done = head;
                _queue.RemoveAt(0);
                Answer(done, status);
            }
        }
        finally
        {
            // Answers call back into flyers, which may ask again; a callback that throws must not leave the queue stuck.
            _processing = false;
        }
    }

    /// <summary>Finds the ways into the grid at both ends and starts the search between them; false when there is none.</summary>
    private bool BeginSearch(ref Request request)
    {
        int from = FindEntryCell(request.Body, request.Start, leaving: true);
        int to = from < 0 ? -1 : FindEntryCell(request.Body, request.Destination, leaving: false);
        if (to < 0) return false;
        _search!.Begin(from, to, request.Body.Reach, maxSearchCells);
        request.IsSearching = true;
        return true;
    }

    /// <summary>
    /// The nearest open cell that the capsule reaches in a straight, clear line from <paramref name="point"/>
    /// (<paramref name="leaving"/>) or to it; -1 when none is near.
    /// </summary>
    private int FindEntryCell(in FlightBody body, Vector3 point, bool leaving)
    {
        var space = _space!;
        float reach = body.Reach;
        float nearby = reach + 3f * cellSize;
        space.FindOpenCellsNear(point, nearby, reach, _candidates, _candidateDistances);
        int tries = Math.Min(EntryCandidates, _candidates.Count);
        for (int i = 0; i < tries; i++)
        {
            int cell = _candidates[i];
            var middle = space.CenterOf(cell);
            if (leaving ? IsClear(body, point, middle) : IsClear(body, middle, point)) return cell;
        }
        return -1;
    }

    private void Answer(in Request request, FreeSpaceSearchStatus status)
    {
        // A flyer destroyed while it waited has no one left to tell.
        if (request.OnGotPath.Target is EngineObject asker && !asker.IsSet()) return;
        if (status != FreeSpaceSearchStatus.Found || !BuildShortPath(request))
        {
            request.OnGotPathFailed?.Invoke(request.Destination);
            return;
        }
        request.OnGotPath(_shortPath.ToArray());
    }

    /// <summary>The searched cells between the start and the destination, shortened by clear sweeps, into the short path.</summary>
    private bool BuildShortPath(in Request request)
    {
        var space = _space!;
        _search!.CopyPath(_cells);
        _points.Clear();
        var start = request.Start;
        var owner = request.Body.Owner;
        // Answered from where the flyer is now when it has flown on meanwhile (and can leave from there).
        if (owner.IsSet() && Vector3.DistanceSquared(owner.Position, start) > 1e-8f && IsClear(request.Body, owner.Position, start))
            _points.Add(owner.Position);
        _points.Add(start);
        foreach (int cell in _cells) _points.Add(space.CenterOf(cell));
        _points.Add(request.Destination);
        return Shorten(request.Body, _points, _shortPath);
    }

    /// <summary>
    /// From each kept point, the farthest later point reached by a clear sweep (looked for by halving), until the
    /// destination; false when some point cannot reach even the next.
    /// </summary>
    private bool Shorten(in FlightBody body, List<Vector3> points, List<Vector3> result)
    {
        result.Clear();
        result.Add(points[0]);
        int last = points.Count - 1;
        int from = 0;
        while (from < last)
        {
            int reached;
            if (IsClear(body, points[from], points[last]))
            {
                reached = last;
            }
            else
            {
                int clear = from + 1, blocked = last;
                if (clear == last || !IsClear(body, points[from], points[clear])) return false;
                while (blocked - clear > 1)
                {
                    int middle = (clear + blocked) / 2;
                    if (IsClear(body, points[from], points[middle])) clear = middle;
                    else blocked = middle;
                }
                reached = clear;
            }
            result.Add(points[reached]);
            from = reached;
        }
        return true;
    }

    /// <summary>Whether the capsule sweeps clear from <paramref name="from"/> to <paramref name="to"/> without leaving the areas.</summary>
    private bool IsClear(in FlightBody body, Vector3 from, Vector3 to) =>
        _space!.ContainsSegment(from, to) && !body.IsSegmentBlocked(Physics, from, to);

    private bool EnsureSpace()
    {
        if (_space is not null) return true;
        var areas = AreasToBuild();
        var grids = new List<FreeSpaceGrid>(areas.Count);
        var clock = Stopwatch.StartNew();
        int built = 0;
        foreach (var area in areas)
        {
            if (!_grids.TryGetValue(area, out var grid))
            {
                grid = BuildGrid(area);
                if (grid is null) continue;
                _grids[area] = grid;
                built++;
            }
            grids.Add(grid);
        }
        if (grids.Count == 0)
        {
            if (!_warnedNoAreas)
            {
                _warnedNoAreas = true;
                Log.Warning($"{Owner.Name}: no flight area to search; every request is answered as a failure.", nameof(FlightGridNavigation));
            }
            return false;
        }
        _space = new FreeSpace(grids);
        _search = new FreeSpaceSearch(_space);
        if (built > 0)
            Log.Info($"{Owner.Name}: flight space of {grids.Count} area(s), {_space.CellCount:N0} cells of {cellSize}, " +
                     $"built {built} in {clock.Elapsed.TotalMilliseconds:F0} ms", nameof(FlightGridNavigation));
        return true;
    }

    private FreeSpaceGrid? BuildGrid(FlightArea area)
    {
        try
        {
            return FreeSpaceGrid.Build(Physics, area.Box, cellSize, MarginCells * cellSize);
        }
        catch (ArgumentException e)
        {
            Log.Error($"{Owner.Name}: the flight area '{area.Owner.Name}' cannot be searched: {e.Message}", nameof(FlightGridNavigation));
            return null;
        }
    }

    private List<FlightArea> AreasToBuild()
    {
        var areas = new List<FlightArea>();
        foreach (var area in flightAreas)
            if (area.IsSet()) areas.Add(area);
        if (areas.Count == 0) Scene.FindObjectsOfType(areas);
        return areas;
    }

    private void ForgetSpace()
    {
        _space = null;
        _search = null;
        _warnedNoAreas = false;
        // A search in progress ran over the old cells; it starts again over the new ones.
        var queued = CollectionsMarshal.AsSpan(_queue);
        for (int i = 0; i < queued.Length; i++) queued[i].IsSearching = false;
    }

    private void FailAll()
    {
        while (_queue.Count > 0)
        {
            var request = _queue[0];
            _queue.RemoveAt(0);
            request.OnGotPathFailed?.Invoke(request.Destination);
        }
    }

    private struct Request
    {
        public Request(Vector3 start, Vector3 destination, FlightBody body, GotPathDelegate onGotPath, GotPathFailedDelegate? onGotPathFailed)
        {
            Start = start;
            Destination = destination;
            Body = body;
            OnGotPath = onGotPath;
            OnGotPathFailed = onGotPathFailed;
            IsSearching = false;
        }

        public Vector3 Start;
        public Vector3 Destination;
        public FlightBody Body;
        public GotPathDelegate OnGotPath;
        public GotPathFailedDelegate? OnGotPathFailed;
        public bool IsSearching;
    }
}

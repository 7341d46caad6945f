/*
 * Times the free-space build, single path queries and a flying crowd, each on a fresh engine from
 * Scene so that no measurement inherits another's state. Run prints all of them, with the crowd
 * once on the searching provider and once on the straight-line one for comparison. Check does one
 * build, then sets limits on the figures MeasureQueries returns: the whole query and the grid
 * search inside it. Seeds are fixed throughout, so repeated runs face the same obstacles and draw
 * from the same random sequences.
 */
using System.Diagnostics;
using System.Numerics;
using Bench.Check;
using Mindloom;
using Platform;
using Platform.Navigation;

namespace Bench.Navigation;

/// <summary>
/// The searching flight provider over a 200 x 60 x 200 area with 300 obstacles: the build of its free space, path
/// queries 150 units across, and a crowd of flyers re-planning every second (`harness flight [flyers]`).
/// </summary>
public sealed class FlightHarness : IHarness, IChecked
{
    /// <summary>
    /// The area is 200 units wide, so a query this long crosses three quarters of it and still
    /// leaves room to place both ends inside.
    /// </summary>
    private const float QueryLength = 150f;

    public string Name => "flight";

    public void Run(string[] args)
    {
        MeasureBuild(builds: 5);
        MeasureQueries(queries: 300, run: null);
        int flyers = HarnessArgs.Int(args, 0, 200);
        MeasureCrowd(flyers, searching: true);
        MeasureCrowd(flyers, searching: false);
    }

    public void Check(CheckRun run)
    {
        MeasureBuild(builds: 1);
        var (query, search) = MeasureQueries(queries: 200, run);
        run.AtMost($"path query {QueryLength} units across, median", query.MedianMilliseconds, 2, "F3", " ms");
        // Only the bare search is held to zero allocation, since a full query hands back an array
        // of points.
        run.NoAllocation("the grid search of those queries", search);
    }

    /// <summary>
    /// Each call gives a new engine with the default field, already stepped once before the caller
    /// builds or queries anything.
    /// </summary>
    private static (Engine Engine, FlightGridNavigation Provider) Scene()
    {
        var engine = new Engine(new EngineOptions { Seed = 3, ConsoleLevel = LogLevel.Error });
        var provider = FlightBenchScene.Build(engine);
        engine.Step(1f / 60f);
        return (engine, provider);
    }

    private static void MeasureBuild(int builds)
    {
        var (_, provider) = Scene();
        var times = new List<double>();
        // One build more than asked, because the first is thrown away below.
        for (int i = 0; i < builds + 1; i++)
        {
            // Called before the clock starts, so the time covers BuildSpace alone.
            provider.RebuildSpace();
            var clock = Stopwatch.StartNew();
            provider.BuildSpace();
            times.Add(clock.Elapsed.TotalMilliseconds);
        }
        // Has to come before the sort, which would move the first build away from index 0. With 5
        // builds left the median is then times[2]; with 1 it is times[0].
        times.RemoveAt(0); // the first build also compiles the code it runs
        times.Sort();
        Console.WriteLine($"free-space build, {provider.Space!.CellCount:N0} cells of 1 unit: median {times[times.Count / 2]:F1} ms, " +
                          $"worst {times[^1]:F1} ms over {times.Count} builds");
    }

    private static (FrameStats Query, FrameStats Search) MeasureQueries(int queries, CheckRun? run)
    {
        var (engine, provider) = Scene();
        provider.searchBudget = 0;
        // Space is read below to choose the pairs and to create the search, so it is built first,
        // outside the query timings.
        provider.BuildSpace();
        var random = new Random(21);
        var pairs = new List<(Vector3 From, Vector3 To)>();
        // The 100 extra pairs serve as warm-up for the queries.
        while (pairs.Count < queries + 100)
        {
            var from = FlightBenchScene.OpenPoint(engine, random);
            float angle = (float)(random.NextDouble() * Math.PI * 2);
            // The end lies at the start's height, exactly QueryLength away in a random direction.
            // Many ends fall outside: from x = 0 at angle 0 the end is at x = 150, past the edge
            // at 100, and the pair is dropped; from x = -80 it is at 70 and may stay.
            var to = from + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * QueryLength;
            if (provider.Space!.Contains(to) && Clear(engine, to)) pairs.Add((from, to));
        }

        // The provider's queries and the bare search below share this body, so both work with the
        // same reach.
        var body = new FlightBody(Vector3.Zero, 0f, 0.5f, FlightNavigator.Axis.y, null);
        int found = 0, straight = 0, failed = 0;
        double lengthSum = 0;
        FlightNavigation.GotPathDelegate onPath = path =>
        {
            found++;
            for (int k = 1; k < path.Length; k++) lengthSum += Vector3.Distance(path[k - 1], path[k]);
            // Two points make a single segment, a direct flight with no turn.
            if (path.Length == 2) straight++;
        };
        FlightNavigation.GotPathFailedDelegate onFailure = _ => failed++;
        for (int i = 0; i < 100; i++) provider.GetPath(pairs[i].From, pairs[i].To, body, onPath, onFailure);
        // Warm-up answers must not appear in the reported counts of found, straight and failed
        // paths.
        found = straight = failed = 0;
        var stats = new FrameStats();
        for (int i = 100; i < pairs.Count; i++)
        {
            var (from, to) = pairs[i];
            stats.Measure(() => provider.GetPath(from, to, body, onPath, onFailure));
        }
        // No engine step runs between the queries and this line, so the counts hold the answers
        // delivered by then.
        CheckRun.Report(run, "query", $"path query {QueryLength} units across ({found} found, {straight} of them straight, {failed} failed)", stats);
        Console.WriteLine($"  worst {stats.MaxMilliseconds:F3} ms; the allocation is the answer's array of points; paths {lengthSum / found / QueryLength:F3} times as long as the straight line");

        // The search alone, over the same pairs, into a list kept between queries.
        var search = new FreeSpaceSearch(provider.Space!);
        // Kept across queries so that its growth happens in the first pass; a new list for each
        // query would show up as allocation in the check on the search.
        var cells = new List<int>(1024);
        var expanded = new List<int>();
        var near = new List<int>();
        var distances = new List<float>();
        var searchStats = new FrameStats();
        // Pass 0 runs each usable pair untimed, to compile the code and grow the buffers; pass 1
        // measures the same pairs. Both passes include the 100 warm-up pairs, so there can be more
        // search samples than query samples.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < pairs.Count; i++)
            {
                // Between the open cells nearest to the two ends, as the provider enters the grid.
                provider.Space!.FindOpenCellsNear(pairs[i].From, 3f, body.Reach, near, distances);
                // A pair with no open cell near one end is skipped in both passes and adds no
                // sample.
                if (near.Count == 0) continue;
                // Copied out now, because the next lookup reuses the same list for the other end.
                int from = near[0];
                provider.Space.FindOpenCellsNear(pairs[i].To, 3f, body.Reach, near, distances);
                if (near.Count == 0) continue;
                int to = near[0];
                void Run()
                {
                    search.Begin(from, to, body.Reach, provider.maxSearchCells);
                    // The largest possible allowance lets one call carry the search through
                    // instead of spreading it over several; maxSearchCells is still handed to
                    // Begin.
                    search.Continue(int.MaxValue, out _);
                    search.CopyPath(cells);
                }
                if (pass == 0) Run();
                else
                {
                    searchStats.Measure(Run);
                    expanded.Add(search.Expanded);
                }
            }
        }
        // Sorted for the median and the largest count; at least one pair must have been searched,
        // or the indexing below throws.
        expanded.Sort();
        CheckRun.Report(run, "search", $"grid search alone, same pairs (median {expanded[expanded.Count / 2]:N0} cells expanded, most {expanded[^1]:N0})", searchStats);
        return (stats, searchStats);
    }

    /// <summary>
    /// Uses the same 1.5 clearance as OpenPoint's default, so both ends of a pair meet one
    /// standard.
    /// </summary>
    private static bool Clear(Engine engine, Vector3 point) =>
        engine.Physics.OverlapSphere(point, 1.5f, new Platform.Physics.Collider[1]) == 0;

    private static void MeasureCrowd(int count, bool searching)
    {
        var (engine, provider) = Scene();
        provider.BuildSpace();
        // The searching provider is in the scene in both modes; only the navigation the flyers are
        // given differs.
        FlightNavigation navigation = searching ? provider : engine.ActiveScene.CreateObject("Straight").AddComponent<FlightNavigation>();
        var random = new Random(5);
        var flyers = new FlightNavigator[count];
        for (int i = 0; i < count; i++)
        {
            var body = engine.ActiveScene.CreateObject("Flyer " + i);
            body.Transform.Position = FlightBenchScene.OpenPoint(engine, random);
            var destinations = new Vector3[8];
            for (int d = 0; d < destinations.Length; d++) destinations[d] = FlightBenchScene.OpenPoint(engine, random);
            var state = body.AddComponent<ReplanningState>(s =>
            {
                s.destinations = destinations;
                // Spreads the first plans over one second so they don't all land in one frame: of
                // 200 flyers, number 50 gets 0.25 and number 199 gets 0.995.
                s.nextPlan = (float)i / count;
            });
            body.AddComponent<Zoziruzav>(z =>
            {
                z.states = new BaseState[] { state };
                z.initialState = state;
            });
            flyers[i] = body.AddComponent<FlightNavigator>(f => f.navigation = navigation);
        }
        // Two seconds of game time pass unmeasured, longer than the whole stagger of first plans,
        // before the ten measured seconds begin.
        for (int i = 0; i < 120; i++) engine.Step(1f / 60f);

        var stats = new FrameStats();
        int flyingSum = 0, pendingMost = 0;
        for (int i = 0; i < 600; i++)
        {
            stats.Measure(() => engine.Step(1f / 60f));
            // Both samples are taken after the timed step, so counting the flyers adds nothing to
            // the frame's figures.
            flyingSum += flyers.Count(f => f.flying);
            pendingMost = Math.Max(pendingMost, provider.PendingRequests);
        }
        string label = searching ? $"searching provider (budget {provider.searchBudget:N0} cells a frame)" : "straight-line provider";
        stats.Report($"{count} flyers re-planning every second, {label}, whole engine frame");
        Console.WriteLine($"  worst {stats.MaxMilliseconds:F3} ms; {flyingSum / 600f:F0} flying on average" +
                          (searching ? $", at most {pendingMost} requests waiting" : ""));
    }
}

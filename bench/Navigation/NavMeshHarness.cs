/*
 * Times mesh builds of a large field and a small block at two cell sizes, then path queries and
 * point lookups on the field's mesh. Measure does the work for both entry points: Run passes null
 * and only prints, while Check passes its run and holds two of the returned results to limits. The
 * builds come first because the queries search the mesh data they leave behind.
 */
using System.Numerics;
using Bench.Check;
using Platform.Navigation;

namespace Bench.Navigation;

/// <summary>Build and path-query times of the navigation mesh: `harness navmesh`.</summary>
public sealed class NavMeshHarness : IHarness, IChecked
{
    public string Name => "navmesh";

    public void Run(string[] args) => Measure(null);

    public void Check(CheckRun run)
    {
        var (fineBlock, queries) = Measure(run);
        run.AtMost("building a 60x60 level block at 0.25 cells, median", fineBlock.MedianMilliseconds, 20, "F2", " ms");
        run.AtMost("100-unit path query, median", queries.MedianMilliseconds, 0.1, "F3", " ms");
        run.NoAllocation("path queries", queries);
    }

    private static (FrameStats FineBlock, FrameStats Queries) Measure(CheckRun? run)
    {
        var field = NavMeshScenes.Field(200, 500, seed: 7);
        var builder = new NavMeshBuilder();
        var buildStats = new FrameStats();
        // This untimed build keeps first-call costs such as JIT compilation out of the samples,
        // and gives the lambda below a variable to overwrite.
        NavMeshData data = builder.Build(field, NavMeshScenes.Settings);
        for (int i = 0; i < 15; i++) buildStats.Measure(() => data = builder.Build(field, NavMeshScenes.Settings));
        CheckRun.Report(run, "field", "build 200x200, 500 boxes", buildStats);
        Console.WriteLine($"  {data.RectangleCount} rectangles, {data.PortalCount} portals");
        // The finer cell size goes on a clone because Settings is shared: set there, it would also
        // change the 0.5 block builds below.
        var fineField = NavMeshScenes.Settings.Clone();
        // Half the cell edge means four times the cells: 400 x 400 becomes 800 x 800 on this
        // field.
        fineField.CellSize = 0.25f;
        var fineFieldStats = new FrameStats();
        for (int i = 0; i < 6; i++) fineFieldStats.Measure(() => builder.Build(field, fineField));
        CheckRun.Report(run, "field-fine", "build 200x200, 500 boxes, 0.25 cells", fineFieldStats);

        var block = NavMeshScenes.Field(60, 45, seed: 11);
        var blockStats = new FrameStats();
        builder.Build(block, NavMeshScenes.Settings);
        for (int i = 0; i < 30; i++) blockStats.Measure(() => builder.Build(block, NavMeshScenes.Settings));
        CheckRun.Report(run, "block", "build one 60x60 block, 45 boxes", blockStats);
        var fine = NavMeshScenes.Settings.Clone();
        fine.CellSize = 0.25f;
        var fineStats = new FrameStats();
        for (int i = 0; i < 20; i++) fineStats.Measure(() => builder.Build(block, fine));
        CheckRun.Report(run, "block-fine", "build one 60x60 block, 45 boxes, 0.25 cells (the surface default)", fineStats);

        var mesh = new NavMesh();
        mesh.AddData(data);
        var path = new NavMeshPath();
        var random = new Random(3);
        var queries = new List<(Vector3 From, Vector3 To)>();
        // Loops until 200 pairs are accepted; rejected draws are simply replaced by later ones,
        // and the fixed seed repeats the same list.
        while (queries.Count < 200)
        {
            var from = new Vector3((float)random.NextDouble() * 180 - 90, 0, (float)random.NextDouble() * 180 - 90);
            float angle = (float)(random.NextDouble() * Math.PI * 2);
            var to = from + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 100;
            // Drops targets less than 5 units from the field's edge or beyond it: from x = 50
            // straight along X, the target would be at 150.
            if (MathF.Abs(to.X) > 95 || MathF.Abs(to.Z) > 95) continue;
            // Both ends must have mesh within 1 unit. The snapped positions are stored, so a pair
            // may be slightly more or less than 100 apart.
            if (!mesh.SamplePosition(from, out var a, 1, NavMesh.AllAreas) || !mesh.SamplePosition(to, out var b, 1, NavMesh.AllAreas)) continue;
            queries.Add((a.Position, b.Position));
        }
        // Runs 4000 untimed searches on the same path object that the timed ones reuse.
        for (int warm = 0; warm < 20; warm++)
            foreach (var (from, to) in queries) mesh.CalculatePath(from, to, NavMesh.AllAreas, path);
        var queryStats = new FrameStats();
        int complete = 0, corners = 0;
        long closed = 0;
        for (int round = 0; round < 5; round++)
            foreach (var (from, to) in queries)
            {
                queryStats.Measure(() => mesh.CalculatePath(from, to, NavMesh.AllAreas, path));
                if (path.Status == NavMeshPathStatus.Complete) complete++;
                // Read right after each query, since the next search replaces the figure; the sum
                // is averaged over 1000 queries, in whole numbers.
                closed += mesh.LastSearchClosedNodes;
                corners += path.CornerCount;
            }
        CheckRun.Report(run, "query", "100-unit path query", queryStats);
        Console.WriteLine($"  {complete} of {queries.Count * 5} complete, {corners / (float)(queries.Count * 5):F1} corners, {closed / (queries.Count * 5)} rectangles closed on average");

        var endsStats = new FrameStats();
        // One sample covers both lookups, so it compares directly with one path query.
        for (int round = 0; round < 5; round++)
            foreach (var (from, to) in queries)
                endsStats.Measure(() => { mesh.FindNearest(from, mesh.QueryExtents, -1, out _); mesh.FindNearest(to, mesh.QueryExtents, -1, out _); });
        CheckRun.Report(run, "query-ends", "  of which locating both ends", endsStats);
        var sampleStats = new FrameStats();
        // The offset moves the point about 0.62 off its stored mesh position, well within the
        // search distance of 2, so there is a real distance to close.
        foreach (var (from, _) in queries) sampleStats.Measure(() => mesh.SamplePosition(from + new Vector3(0.3f, 0.5f, 0.2f), out _, 2, NavMesh.AllAreas));
        CheckRun.Report(run, "nearest", "nearest point", sampleStats);
        return (fineStats, queryStats);
    }
}

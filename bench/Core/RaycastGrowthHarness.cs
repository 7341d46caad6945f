using Bench.Check;
using Bench.Growth;

namespace Bench.Core;

/// <summary>
/// The cost of one ray cast of 50 units as the frame scene grows: 5,000 objects (1,000 moving) at 1x, 20,000 at 4x,
/// 80,000 at 16x, the same spacing throughout, so a ray meets as many colliders at every size and only the search for
/// them can grow. Batches of 10,000 rays from points spread over the whole scene; the movers move between batches, and
/// their colliders are brought up to date before a batch starts.
/// Args: [rounds] [batches a round] (defaults 10, 5).
/// </summary>
public sealed class RaycastGrowthHarness : IHarness, IChecked
{
    private const string Series = "rays of 50 units";
    private const int Rays = 10_000;

    public string Name => "growth-raycast";

    public void Run(string[] args) => Measure(HarnessArgs.Int(args, 0, 10), HarnessArgs.Int(args, 1, 5)).Print();

    public void Check(CheckRun run)
    {
        var table = Measure(rounds: 5, batchesPerRound: 3);
        run.Growth(table);
        run.AtMost("cost per ray in the 16x scene over the 1x scene", table.Ratio(Series, 16), 1.3, "F2", "x");
    }

    private static GrowthTable Measure(int rounds, int batchesPerRound)
    {
        var table = new GrowthTable("ray casts, 10,000 a batch, scene of 5,000 objects a scale", "rays", "growth-raycast");
        table.Measure(new[] { 1, 4, 16 }.Select(scale => new GrowthPoint(Series, scale, Rays, () => Scene(scale))).ToList(),
            warmupFrames: 3, rounds, batchesPerRound);
        return table;
    }

    private static GrowthWork Scene(int scale)
    {
        var engine = CoreBenchScene.Build(5000 * scale, 1000 * scale, out float area);
        for (int i = 0; i < 60; i++) engine.Step(1f / 60f);
        var (origins, directions) = CoreBenchScene.Rays(Rays, area);
        return new GrowthWork(
            Measured: () =>
            {
                for (int i = 0; i < Rays; i++) engine.Physics.Raycast(origins[i], directions[i], out _, 50f);
            },
            // The step moves the movers and their colliders are re-synced at the next query; that is work per mover,
            // which the frame harness measures, so it is done before the batch and the batch times rays alone.
            Before: () =>
            {
                engine.Step(1f / 60f);
                engine.Physics.SyncPending();
            });
    }
}

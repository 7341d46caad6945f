using Bench.Check;
using Bench.Growth;

namespace Bench.Core;

/// <summary>
/// Engine frames of the frame scene (<see cref="CoreBenchScene"/>) at 1x, 4x and 16x: 5,000 objects with 1,000 moving,
/// 20,000 with 4,000 and 80,000 with 16,000; and 80,000 objects with only 1,000 moving, which tells the cost of the
/// movers from the cost of the objects. The sizes are measured in turn. Args: [rounds] [frames a round] (defaults 10, 30).
/// </summary>
public sealed class FrameGrowthHarness : IHarness, IChecked
{
    private const string Movers = "objects and movers grow";
    private const string Objects = "only objects grow";

    public string Name => "growth-frame";

    public void Run(string[] args) => Measure(HarnessArgs.Int(args, 0, 10), HarnessArgs.Int(args, 1, 30)).Print();

    public void Check(CheckRun run)
    {
        var table = Measure(rounds: 6, framesPerRound: 15);
        run.Growth(table);
        run.AtMost("80k objects / 16k moving over 5k / 1k, median frame", table.Ratio(Movers, 16), 16, "F2", "x");
        run.AtMost("80k objects / 16k moving, median frame", table.Row(Movers, 16).Stats.MedianMilliseconds, 10, "F2", " ms");
        run.NoAllocation("80k objects / 16k moving", table.Row(Movers, 16).Stats);
    }

    private static GrowthTable Measure(int rounds, int framesPerRound)
    {
        var table = new GrowthTable("engine frame, 5,000 objects and 1,000 movers a scale", "movers", "growth-frame");
        var points = new List<GrowthPoint>();
        foreach (int scale in new[] { 1, 4, 16 }) points.Add(new GrowthPoint(Movers, scale, 1000 * scale, () => Scene(5000 * scale, 1000 * scale)));
        foreach (int scale in new[] { 1, 16 }) points.Add(new GrowthPoint(Objects, scale, 1000, () => Scene(5000 * scale, 1000)));
        table.Measure(points, warmupFrames: 120, rounds, framesPerRound);
        return table;
    }

    private static GrowthWork Scene(int objects, int moving)
    {
        var engine = CoreBenchScene.Build(objects, moving, out _);
        return new GrowthWork(() => engine.Step(1f / 60f));
    }
}

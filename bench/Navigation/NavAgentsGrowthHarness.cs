using Bench.Check;
using Bench.Growth;

namespace Bench.Navigation;

/// <summary>
/// Whole engine frames with 2,000, 8,000 and 32,000 navigation agents (1x, 4x, 16x) over fields that grow with them
/// (<see cref="NavAgentsScene"/>); the sizes are measured in turn. Args: [rounds] [frames a round] (defaults 10, 30).
/// </summary>
public sealed class NavAgentsGrowthHarness : IHarness, IChecked
{
    private const string Series = "agents following paths";

    public string Name => "growth-navagents";

    public void Run(string[] args) => Measure(HarnessArgs.Int(args, 0, 10), HarnessArgs.Int(args, 1, 30)).Print();

    public void Check(CheckRun run)
    {
        var table = Measure(rounds: 6, framesPerRound: 20);
        run.Growth(table);
        run.AtMost("32k agents over 2k, median frame", table.Ratio(Series, 16), 16, "F2", "x");
        run.NoAllocation("32k agents' frames", table.Row(Series, 16).Stats);
    }

    private static GrowthTable Measure(int rounds, int framesPerRound)
    {
        var table = new GrowthTable("navigation agents, 2,000 a scale", "agents", "growth-navagents");
        table.Measure(new[] { 1, 4, 16 }.Select(scale => new GrowthPoint(Series, scale, 2000 * scale,
            () => new GrowthWork(new NavAgentsScene(2000 * scale).Frame))).ToList(), warmupFrames: 400, rounds, framesPerRound);
        return table;
    }
}

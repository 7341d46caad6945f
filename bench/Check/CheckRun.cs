using System.Globalization;
using Bench.Growth;

namespace Bench.Check;

/// <summary>What one `check` run has measured so far: the goal lines, printed as they come, and the pictures.</summary>
public sealed class CheckRun
{
    private readonly List<GoalLine> _lines = new();

    public CheckRun(PlotWriter plots) => Plots = plots;

    public PlotWriter Plots { get; }
    public IReadOnlyList<GoalLine> Lines => _lines;
    public string Harness { get; set; } = "";

    public void AtMost(string goal, double figure, double limit, string format, string unit) =>
        Add(goal, figure, limit, figure <= limit, "<= ", format, unit);

    public void AtLeast(string goal, double figure, double limit, string format, string unit) =>
        Add(goal, figure, limit, figure >= limit, ">= ", format, unit);

    /// <summary>Every measured frame allocated nothing.</summary>
    public void NoAllocation(string goal, FrameStats stats) =>
        AtMost(goal + ", bytes allocated in the worst frame", stats.MaxAllocatedBytes, 0, "N0", " B");

    /// <summary>The summary line of one frame measurement, and its frame-time and allocation histograms as
    /// <c>HARNESS-PLOTNAME-*.png</c>.</summary>
    public void Frames(string plotName, string label, FrameStats stats)
    {
        Console.WriteLine($"  {label}: {stats.Summary()}");
        Plots.FrameHistograms(Harness + "-" + plotName, stats);
    }

    /// <summary>A harness's summary line: plotted when a check runs it (<paramref name="run"/> set), printed when not.</summary>
    public static void Report(CheckRun? run, string plotName, string label, FrameStats stats)
    {
        if (run == null) stats.Report(label);
        else run.Frames(plotName, label, stats);
    }

    /// <summary>A quick version that cannot run here (a window harness without a display): said, and no goal counted.</summary>
    public void Skipped(string reason) => Console.WriteLine($"skipped {Harness,-18} {reason}");

    public void Growth(GrowthTable table)
    {
        table.Print();
        Plots.Growth(table);
    }

    private void Add(string goal, double figure, double limit, bool holds, string relation, string format, string unit)
    {
        var line = new GoalLine(Harness, goal, figure.ToString(format, CultureInfo.InvariantCulture) + unit, relation + limit.ToString(format, CultureInfo.InvariantCulture) + unit, holds);
        _lines.Add(line);
        Console.WriteLine(line);
    }
}

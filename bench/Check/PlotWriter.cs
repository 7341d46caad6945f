/*
 * Turns measurements into PNG files in one folder, which the constructor creates if needed.
 * FrameHistograms and Growth each build a plot and pass it to Save, which writes the file and then
 * records its path in Written. The check command reads that list afterwards to build its index
 * page, so a picture saved any other way would be missing there.
 */
using Bench.Growth;
using ScottPlot;

namespace Bench.Check;

/// <summary>Writes the check's pictures: each frame harness's frame-time and allocation histograms, and the growth
/// curves as cost per unit of work against the scale (a flat line is linear growth).</summary>
public sealed class PlotWriter
{
    private const int Width = 900;
    private const int Height = 520;

    public PlotWriter(string folder)
    {
        Folder = folder;
        Directory.CreateDirectory(folder);
    }

    public string Folder { get; }
    public List<string> Written { get; } = new();

    public void FrameHistograms(string name, FrameStats stats)
    {
        // Without frames there is no minimum or maximum to span the bins, and Min would throw.
        if (stats.Count == 0) return;
        Save(name + "-frame-time", Histogram(stats.Milliseconds, $"{name}: frame time ({stats.Count} frames)", "milliseconds",
            (stats.MedianMilliseconds, "median"), (stats.P99Milliseconds, "p99")));
        var bytes = stats.AllocatedBytes.Select(b => b / 1024.0).ToList();
        Save(name + "-allocation", Histogram(bytes,
            $"{name}: allocated per frame ({stats.AllocatingShare():P1} of frames allocate)", "KiB",
            (stats.MedianAllocatedBytes / 1024, "median"), (stats.P99AllocatedBytes / 1024, "p99")));
    }

    public void Growth(GrowthTable table)
    {
        var plot = new Plot();
        plot.Title($"{table.Title}: cost per {table.Unit} against the scale");
        // Takes the first row as the unit of the scale, so the table needs at least one row and
        // the scale 1 row must come first.
        plot.XLabel($"scale (1 = {table.Rows[0].Count:N0} {table.Unit})");
        plot.YLabel($"median thread CPU microseconds per {table.Unit}");
        foreach (var series in table.Rows.GroupBy(r => r.Series))
        {
            // The scatter joins its points in the order given, so they are sorted by scale to keep
            // the line from doubling back.
            var rows = series.OrderBy(r => r.Scale).ToArray();
            var line = plot.Add.Scatter(rows.Select(r => (double)r.Scale).ToArray(), rows.Select(r => r.MicrosecondsPerUnit).ToArray());
            line.LegendText = series.Key;
            line.MarkerSize = 8;
        }
        // Starting at zero keeps small differences from looking like steep growth; the top leaves
        // a quarter of headroom, so a highest cost of 8 gives an axis to 10.
        plot.Axes.SetLimitsY(0, table.Rows.Max(r => r.MicrosecondsPerUnit) * 1.25);
        plot.ShowLegend();
        Save(table.FileName, plot);
    }

    private static Plot Histogram(IReadOnlyList<double> values, string title, string unit, params (double At, string Name)[] marks)
    {
        var plot = new Plot();
        plot.Title(title);
        plot.XLabel(unit);
        plot.YLabel("frames");
        double min = values.Min(), max = values.Max();
        // Equal values would give a range of no width. When no frame allocates, for example, 0 to
        // 0 becomes 0 to 1 and the zeros land in the first bin.
        if (max <= min) max = min + 1;
        var histogram = ScottPlot.Statistics.Histogram.WithBinCount(60, min, max);
        histogram.AddRange(values);
        var bars = plot.Add.Bars(histogram.Bins, histogram.Counts);
        foreach (var bar in bars.Bars)
        {
            // Bars as wide as a bin touch each other, and with no outline the 60 of them read as
            // one shape.
            bar.Size = histogram.FirstBinSize;
            bar.LineWidth = 0;
        }
        foreach (var (at, name) in marks)
        {
            var line = plot.Add.VerticalLine(at);
            line.LegendText = $"{name} {at:G4}";
        }
        plot.ShowLegend();
        return plot;
    }

    private void Save(string name, Plot plot)
    {
        string path = Path.Combine(Folder, name + ".png");
        plot.SavePng(path, Width, Height);
        Written.Add(path);
    }
}

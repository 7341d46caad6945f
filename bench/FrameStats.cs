using System.Diagnostics;

namespace Bench;

/// <summary>Collects per-iteration times and allocations and prints medians.</summary>
public sealed class FrameStats
{
    private readonly List<double> _milliseconds = new();
    private readonly List<long> _allocatedBytes = new();

    public void Measure(Action frame)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        frame();
        long end = Stopwatch.GetTimestamp();
        _allocatedBytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        _milliseconds.Add((end - start) * 1000.0 / Stopwatch.Frequency);
    }

    public double MedianMilliseconds => Median(_milliseconds);
    public double MedianAllocatedBytes => Median(_allocatedBytes.Select(b => (double)b).ToList());
    public double MaxMilliseconds => _milliseconds.Count == 0 ? 0 : _milliseconds.Max();
    public long MaxAllocatedBytes => _allocatedBytes.Count == 0 ? 0 : _allocatedBytes.Max();

    public void Report(string label) =>
        Console.WriteLine($"{label}: median {MedianMilliseconds:F3} ms over {_milliseconds.Count} frames, " +
                          $"p90 {Percentile(_milliseconds, 0.9):F3} ms, allocated median {MedianAllocatedBytes:F0} B " +
                          $"(max {MaxAllocatedBytes} B)");

    private static double Median(List<double> values) => Percentile(values, 0.5);

    private static double Percentile(List<double> values, double fraction)
    {
        if (values.Count == 0) return 0;
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[(int)Math.Clamp(Math.Round(fraction * (sorted.Count - 1)), 0, sorted.Count - 1)];
    }
}

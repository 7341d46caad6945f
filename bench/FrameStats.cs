using System.Diagnostics;

namespace Bench;

/// <summary>
/// Collects the time and the bytes allocated of each measured frame (or batch) and reports their median, p99 and
/// maximum, with the share of frames that allocate at all: a median of 0 B can hide a frame in twenty that does.
/// </summary>
public sealed class FrameStats
{
    private readonly List<double> _milliseconds = new();
    private readonly List<long> _allocatedBytes = new();
    private readonly List<double> _cpuMilliseconds = new();

    public int Count => _milliseconds.Count;
    public IReadOnlyList<double> Milliseconds => _milliseconds;
    public IReadOnlyList<long> AllocatedBytes => _allocatedBytes;

    public void Measure(Action frame)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long cpuStart = ThreadClock.Nanoseconds();
        long start = Stopwatch.GetTimestamp();
        frame();
        long end = Stopwatch.GetTimestamp();
        long cpuEnd = ThreadClock.Nanoseconds();
        Add((end - start) * 1000.0 / Stopwatch.Frequency, GC.GetAllocatedBytesForCurrentThread() - before, (cpuEnd - cpuStart) / 1e6);
    }

    /// <summary>A frame timed by the caller (when the work to time is not one delegate); without a CPU time, the wall
    /// time stands for it.</summary>
    public void Add(double milliseconds, long allocatedBytes, double? cpuMilliseconds = null)
    {
        _milliseconds.Add(milliseconds);
        _allocatedBytes.Add(allocatedBytes);
        _cpuMilliseconds.Add(cpuMilliseconds ?? milliseconds);
    }

    /// <summary>Median of the thread's CPU time per frame (the wall time where the system has no thread clock): what a
    /// frame cost without the waits while other processes held the core.</summary>
    public double MedianCpuMilliseconds => ThreadClock.IsAvailable ? Percentile(_cpuMilliseconds, 0.5) : MedianMilliseconds;

    public double MedianMilliseconds => Percentile(_milliseconds, 0.5);
    public double P99Milliseconds => Percentile(_milliseconds, 0.99);
    public double MaxMilliseconds => _milliseconds.Count == 0 ? 0 : _milliseconds.Max();
    public double MedianAllocatedBytes => Percentile(_allocatedBytes.ConvertAll(b => (double)b), 0.5);
    public double P99AllocatedBytes => Percentile(_allocatedBytes.ConvertAll(b => (double)b), 0.99);
    public long MaxAllocatedBytes => _allocatedBytes.Count == 0 ? 0 : _allocatedBytes.Max();

    /// <summary>Frames that allocated more than <paramref name="thresholdBytes"/>, as a share of all frames (0..1).</summary>
    public double AllocatingShare(long thresholdBytes = 0) =>
        _allocatedBytes.Count == 0 ? 0 : _allocatedBytes.Count(b => b > thresholdBytes) / (double)_allocatedBytes.Count;

    public void Report(string label) => Console.WriteLine($"{label}: {Summary()}");

    public string Summary() =>
        $"{_milliseconds.Count} frames, time median {MedianMilliseconds:F3} ms, p99 {P99Milliseconds:F3} ms, max {MaxMilliseconds:F3} ms " +
        $"(thread CPU median {MedianCpuMilliseconds:F3} ms); " +
        $"allocated median {MedianAllocatedBytes:F0} B, p99 {P99AllocatedBytes:F0} B, max {MaxAllocatedBytes} B, " +
        $"{AllocatingShare():P1} of frames allocate";

    private static double Percentile(List<double> values, double fraction)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[(int)Math.Clamp(Math.Round(fraction * (sorted.Length - 1)), 0, sorted.Length - 1)];
    }
}

namespace Bench.Growth;

/// <summary>
/// The sizes of one growth curve, measured side by side (<see cref="Measure"/>): each size's scene is built and warmed,
/// then the sizes take turns for a few frames at a time, so a change in the machine's load falls on every size alike
/// and the ratios between them hold even when the absolute figures drift.
/// </summary>
public sealed class GrowthTable
{
    public GrowthTable(string title, string unit, string fileName)
    {
        Title = title;
        Unit = unit;
        FileName = fileName;
    }

    public string Title { get; }
    public string Unit { get; }
    public string FileName { get; }
    public List<GrowthRow> Rows { get; } = new();

    public GrowthRow Row(string series, int scale) => Rows.Single(r => r.Series == series && r.Scale == scale);

    /// <summary>Median frame at <paramref name="scale"/> over the median frame at <paramref name="baseScale"/>, in the
    /// thread's CPU time: on a loaded machine a long frame is preempted more often than a short one, which would bend
    /// a wall-clock ratio upward with the load rather than with the work.</summary>
    public double Ratio(string series, int scale, int baseScale = 1) =>
        Row(series, scale).Stats.MedianCpuMilliseconds / Row(series, baseScale).Stats.MedianCpuMilliseconds;

    public void Measure(IReadOnlyList<GrowthPoint> points, int warmupFrames, int rounds, int framesPerRound)
    {
        var work = new GrowthWork[points.Count];
        var stats = new FrameStats[points.Count];
        var buildSeconds = new double[points.Count];
        for (int i = 0; i < points.Count; i++)
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            work[i] = points[i].Build();
            buildSeconds[i] = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
            for (int w = 0; w < warmupFrames; w++)
            {
                work[i].Before?.Invoke();
                work[i].Measured();
            }
            stats[i] = new FrameStats();
        }
        for (int round = 0; round < rounds; round++)
            for (int i = 0; i < points.Count; i++)
                for (int f = 0; f < framesPerRound; f++)
                {
                    work[i].Before?.Invoke();
                    stats[i].Measure(work[i].Measured);
                }
        for (int i = 0; i < points.Count; i++) Rows.Add(new GrowthRow(points[i].Series, points[i].Scale, points[i].Count, stats[i], buildSeconds[i]));
    }

    public void Print()
    {
        Console.WriteLine($"{Title} (sizes measured in turn, {Rows[0].Stats.Count} frames each)");
        Console.WriteLine($"  {"series",-28} {"scale",5} {Unit,9} {"median ms",10} {"p99 ms",9} {"max ms",9} {"cpu ms",9} {"cpu us/" + Unit,14} {"cpu x 1x",9} {"alloc max B",12} {"allocating",10} {"build s",8}");
        foreach (var row in Rows)
        {
            var first = Rows.FirstOrDefault(r => r.Series == row.Series && r.Scale == 1);
            string ratio = first == null ? "-" : $"{row.Stats.MedianCpuMilliseconds / first.Stats.MedianCpuMilliseconds:F2}";
            Console.WriteLine($"  {row.Series,-28} {row.Scale + "x",5} {row.Count,9:N0} {row.Stats.MedianMilliseconds,10:F3} {row.Stats.P99Milliseconds,9:F3} " +
                              $"{row.Stats.MaxMilliseconds,9:F3} {row.Stats.MedianCpuMilliseconds,9:F3} {row.MicrosecondsPerUnit,14:F3} {ratio,9} {row.Stats.MaxAllocatedBytes,12:N0} " +
                              $"{row.Stats.AllocatingShare(),10:P1} {row.BuildSeconds,8:F2}");
        }
    }
}

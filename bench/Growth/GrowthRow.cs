namespace Bench.Growth;

/// <summary>One measured size of a growth curve: <see cref="Count"/> units of work at <see cref="Scale"/> times the
/// smallest size, and how long building its scene took.</summary>
public sealed record GrowthRow(string Series, int Scale, int Count, FrameStats Stats, double BuildSeconds)
{
    public double MicrosecondsPerUnit => Stats.MedianCpuMilliseconds * 1000 / Count;
}

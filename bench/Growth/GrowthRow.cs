namespace Bench.Growth;

/// <summary>One measured size of a growth curve: <see cref="Count"/> units of work at <see cref="Scale"/> times the
/// smallest size.</summary>
public sealed record GrowthRow(string Series, int Scale, int Count, FrameStats Stats)
{
    public double MicrosecondsPerUnit => Stats.MedianMilliseconds * 1000 / Count;
}

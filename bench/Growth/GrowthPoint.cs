namespace Bench.Growth;

/// <summary>A size to measure: <see cref="Build"/> makes the scene and returns the work of one measured frame.</summary>
public sealed record GrowthPoint(string Series, int Scale, int Count, Func<GrowthWork> Build);

/// <summary>The measured work of a frame, and what runs unmeasured before each measured frame (the rest of the frame).</summary>
public sealed record GrowthWork(Action Measured, Action? Before = null);

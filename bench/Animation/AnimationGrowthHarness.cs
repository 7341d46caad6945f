/*
 * Measures how frame time grows with the number of animated components, keeping animators and clip
 * animations in separate scenes so that each has its own curve. Measure collects a point per kind
 * and size and lets the table time them; Run prints that table, while Check holds it to limits.
 */
using Bench.Check;
using Bench.Growth;

namespace Bench.Animation;

/// <summary>
/// Engine frames with 1,000, 4,000 and 16,000 state-machine animators alone, and with as many clip animations alone
/// (<see cref="AnimationScene"/>); the sizes are measured in turn. Args: [rounds] [frames a round] (defaults 10, 30).
/// </summary>
public sealed class AnimationGrowthHarness : IHarness, IChecked
{
    private const string Animators = "animators";
    private const string Clips = "clip animations";

    public string Name => "growth-animation";

    public void Run(string[] args) => Measure(HarnessArgs.Int(args, 0, 10), HarnessArgs.Int(args, 1, 30)).Print();

    public void Check(CheckRun run)
    {
        var table = Measure(rounds: 6, framesPerRound: 20);
        run.Growth(table);
        foreach (string series in new[] { Animators, Clips })
        {
            // Sixteen times the components may cost at most sixteen times the median frame, so
            // growth steeper than linear fails.
            run.AtMost($"16k {series} over 1k, median frame", table.Ratio(series, 16), 16, "F2", "x");
            run.NoAllocation($"16k {series}", table.Row(series, 16).Stats);
        }
    }

    private static GrowthTable Measure(int rounds, int framesPerRound)
    {
        var table = new GrowthTable("animation, 1,000 a scale", "components", "growth-animation");
        var points = new List<GrowthPoint>();
        // Each pass has its own scale variable, so the delegate created for 4 still builds 4,000
        // animators when it is called later.
        foreach (int scale in new[] { 1, 4, 16 })
            points.Add(new GrowthPoint(Animators, scale, 1000 * scale, () => new GrowthWork(new AnimationScene(1000 * scale, 0, 0).Frame)));
        foreach (int scale in new[] { 1, 4, 16 })
            points.Add(new GrowthPoint(Clips, scale, 1000 * scale, () => new GrowthWork(new AnimationScene(0, 1000 * scale, 0).Frame)));
        table.Measure(points, warmupFrames: 240, rounds, framesPerRound);
        return table;
    }
}

/*
 * Times batches of log calls on one engine's log, first with a constant string and then with
 * strings built on the spot. The gap between the two results is the caller's cost of formatting.
 * Only the constant case has goals in Check, since interpolation allocates a string per line
 * whatever the log does.
 */
using Bench.Check;
using Platform;

namespace Bench.Core;

/// <summary>Cost of information lines written every frame: the memory ring stores them, the console sink skips them.
/// Args: [frames] (default 300).</summary>
public sealed class CoreLogHarness : IHarness, IChecked
{
    private const int LinesPerFrame = 1000;

    public string Name => "core-log";

    public void Run(string[] args)
    {
        var (constant, built) = Measure(HarnessArgs.Int(args, 0, 300));
        constant.Report($"{LinesPerFrame:N0} information lines of a fixed text per frame");
        built.Report($"{LinesPerFrame:N0} information lines built by interpolation per frame (the caller's string)");
    }

    public void Check(CheckRun run)
    {
        var (constant, _) = Measure(120);
        run.Frames("fixed-text", $"{LinesPerFrame:N0} fixed-text information lines a frame", constant);
        run.NoAllocation("fixed-text information lines", constant);
        // Milliseconds times a million are nanoseconds, shared among the lines of a frame: a
        // median of 0.1 ms is 100 ns a line.
        run.AtMost("one fixed-text information line, median", constant.MedianMilliseconds * 1000_000 / LinesPerFrame, 200, "F0", " ns");
    }

    private static (FrameStats Constant, FrameStats Built) Measure(int frames)
    {
        var engine = new Engine(new EngineOptions { Seed = 1 });
        var log = engine.Log;
        // Runs the logging path before anything is measured, so first-call compilation stays out
        // of the figures.
        for (int i = 0; i < 2000; i++) log.Info("warm-up");

        var constant = new FrameStats();
        Action fixedLines = () =>
        {
            for (int i = 0; i < LinesPerFrame; i++) log.Info("Held", "Game");
        };
        for (int frame = 0; frame < frames; frame++) constant.Measure(fixedLines);

        var built = new FrameStats();
        // Captured by the delegate and never reset, so the number keeps rising across frames and
        // each line has a new text.
        int n = 0;
        Action builtLines = () =>
        {
            for (int i = 0; i < LinesPerFrame; i++) log.Info($"speed {n++}", "Game");
        };
        for (int frame = 0; frame < frames; frame++) built.Measure(builtLines);
        return (constant, built);
    }
}

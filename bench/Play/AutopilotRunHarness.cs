using System.Diagnostics;
using Bench.Check;
using HawkRun.Play;
using HawkRun.Scenes;
using Platform;

namespace Bench.Play;

/// <summary>
/// The game played by the autopilot, headless, on the fixed 60 Hz frame clock: whole engine steps, with crashes,
/// continues and restarts as they come. Reports the speed against real time and the medians and allocations of the
/// first and the last minute. Argument: minutes of game time (default 10).
/// </summary>
public sealed class AutopilotRunHarness : IHarness, IChecked
{
    public string Name => "autopilot-run";

    public void Run(string[] args) => Measure(args.Length > 0 && float.TryParse(args[0], out float m) ? m : 10f, null);

    public void Check(CheckRun run)
    {
        var (first, last) = Measure(3, run);
        run.AtMost("median frame of minute 3 over minute 1's", last.MedianMilliseconds / first.MedianMilliseconds, 1.5, "F2", "x");
    }

    private static (FrameStats First, FrameStats Last) Measure(float minutes, CheckRun? run)
    {
        string dataDirectory = Path.Combine(Path.GetTempPath(), "hawkrun-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var engine = new Engine(new EngineOptions { Seed = 5, DataDirectory = dataDirectory });
            Level01Scene.Register(engine.Scenes);
            Autopilot.Attach(engine);
            engine.Scenes.LoadNow(Level01Scene.Name);

            int framesPerMinute = 60 * 60;
            int total = (int)(minutes * framesPerMinute);
            var first = new FrameStats();
            var last = new FrameStats();
            Action step = () => engine.Step(1 / 60f);
            var clock = Stopwatch.StartNew();
            for (int frame = 0; frame < total; frame++)
            {
                if (frame < framesPerMinute) first.Measure(step);
                else if (frame >= total - framesPerMinute) last.Measure(step);
                else step();
            }
            double seconds = clock.Elapsed.TotalSeconds;
            Console.WriteLine($"autopilot run: {minutes} min of game time in {seconds:F1} s, {minutes * 60 / seconds:F0}x real time");
            CheckRun.Report(run, "first-minute", "minute 1", first);
            CheckRun.Report(run, "last-minute", $"minute {minutes:0}", last);
            Console.WriteLine($"last / first median: {last.MedianMilliseconds / first.MedianMilliseconds:F2}");
            return (first, last);
        }
        finally
        {
            if (Directory.Exists(dataDirectory)) Directory.Delete(dataDirectory, recursive: true);
        }
    }
}

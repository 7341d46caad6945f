using System.Diagnostics;
using HawkRun.Scenes;
using Platform;

namespace Bench.Level;

/// <summary>
/// The full level played headless by the autopilot on the fixed 60-frames-a-second clock: runs, catches, crashes,
/// continues and restarts, level copies and prey spawning and retiring. Reports how much faster than real time the
/// whole stretch ran, the median frame of the first and of the last minute, and what a frame allocates once the
/// level has settled. Args: [minutes] [seed] (defaults 10, 7).
/// </summary>
public sealed class LevelAutopilotHarness : IHarness
{
    private const int FramesPerSecond = 60;
    private const int FramesPerMinute = 60 * FramesPerSecond;

    public string Name => "level-autopilot";

    public void Run(string[] args)
    {
        int minutes = args.Length > 0 && int.TryParse(args[0], out int m) && m > 0 ? m : 10;
        int seed = args.Length > 1 && int.TryParse(args[1], out int s) ? s : 7;
        string dataDirectory = Path.Combine(Path.GetTempPath(), "hawkrun-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var engine = new Engine(new EngineOptions { Seed = seed, DataDirectory = dataDirectory, ApplicationName = "HawkRun" });
            HawkRun.Play.Autopilot.Attach(engine);
            Level01Scene.Register(engine.Scenes);
            engine.Scenes.LoadNow(Level01Scene.Name);

            var minuteStats = new FrameStats[minutes];
            for (int i = 0; i < minutes; i++) minuteStats[i] = new FrameStats();
            int restarts = 0;
            engine.Scenes.SceneLoaded += _ => restarts++;
            int allocatingFrames = 0;
            long largestAllocation = 0;
            Action step = () =>
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                engine.Step(1f / FramesPerSecond);
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                if (allocated > 0) allocatingFrames++;
                largestAllocation = Math.Max(largestAllocation, allocated);
            };

            long gcBefore = GC.CollectionCount(0);
            var clock = Stopwatch.StartNew();
            for (int minute = 0; minute < minutes; minute++)
            {
                allocatingFrames = 0;
                largestAllocation = 0;
                for (int frame = 0; frame < FramesPerMinute; frame++) minuteStats[minute].Measure(step);
                Console.WriteLine($"  minute {minute + 1}: median frame {minuteStats[minute].MedianMilliseconds:F3} ms, " +
                                  $"allocated median {minuteStats[minute].MedianAllocatedBytes:F0} B, frames that allocate {allocatingFrames} of {FramesPerMinute} " +
                                  $"(largest {largestAllocation} B)");
            }
            double seconds = clock.Elapsed.TotalSeconds;
            double gameSeconds = minutes * 60.0;

            Console.WriteLine($"{minutes} min of game time in {seconds:F1} s: {gameSeconds / seconds:F0}x real time; " +
                              $"scene loads (restarts) {restarts}, gen-0 collections {GC.CollectionCount(0) - gcBefore}");
            Console.WriteLine($"median frame: minute 1 {minuteStats[0].MedianMilliseconds:F3} ms, minute {minutes} {minuteStats[^1].MedianMilliseconds:F3} ms " +
                              $"(ratio {minuteStats[^1].MedianMilliseconds / minuteStats[0].MedianMilliseconds:F2})");
            minuteStats[^1].Report($"minute {minutes}");
        }
        finally
        {
            if (Directory.Exists(dataDirectory)) Directory.Delete(dataDirectory, recursive: true);
        }
    }
}

using System.Diagnostics;
using Bench.Check;
using HawkRun.Scenes;
using Platform;

namespace Bench.Level;

/// <summary>
/// The full level played headless by the autopilot on the fixed 60-frames-a-second clock: runs, catches, crashes,
/// continues and restarts, level copies and prey spawning and retiring. Reports each minute's frames (time, allocation,
/// the process's resident memory at its end), how much faster than real time the whole stretch ran, and over the whole
/// run the share of frames that allocate nothing and the largest frame. A frame that loads the scene (a restart), and
/// the scene's first frame after it, in which the level lays out its start and builds its navigation, are a load, not
/// frames of play, and are counted apart. Args: [minutes] [seed] (defaults 10, 7).
/// </summary>
public sealed class LevelAutopilotHarness : IHarness, IChecked
{
    private const int FramesPerSecond = 60;
    private const int FramesPerMinute = 60 * FramesPerSecond;
    private const long LargestFrameGoal = 64 * 1024;

    public string Name => "level-autopilot";

    public void Run(string[] args)
    {
        int minutes = args.Length > 0 && int.TryParse(args[0], out int m) && m > 0 ? m : 10;
        int seed = args.Length > 1 && int.TryParse(args[1], out int s) ? s : 7;
        var result = Play(minutes, seed, printMinutes: true);
        result.All.Report($"all {minutes} minutes, scene-load frames apart");
        int from = Math.Min(5, minutes);
        Console.WriteLine($"resident memory: minute {from} {result.ResidentMegabytes[from - 1]:F1} MB, minute {minutes} {result.ResidentMegabytes[^1]:F1} MB " +
                          $"({result.ResidentMegabytes[^1] / result.ResidentMegabytes[from - 1] - 1:P1}); live heap {result.LiveMegabytes[from - 1]:F1} MB -> " +
                          $"{result.LiveMegabytes[^1]:F1} MB");
    }

    public void Check(CheckRun run)
    {
        const int minutes = 3;
        var result = Play(minutes, 7, printMinutes: true);
        run.Frames("frame", $"{minutes} minutes of autopilot play", result.All);
        run.AtLeast("share of frames allocating 0 B", (1 - result.All.AllocatingShare()) * 100, 99, "F2", " %");
        run.AtMost("largest frame allocation", result.All.MaxAllocatedBytes / 1024.0, LargestFrameGoal / 1024.0, "F1", " KB");
        // The check's process holds what the harnesses before this one left, so its resident size says little here;
        // the live heap after a full collection does. The resident size is the full run's figure.
        run.AtMost($"live heap growth from minute {minutes - 1} to {minutes} (resident memory, minutes 5 to 60, in harness level-autopilot 60)",
            (result.LiveMegabytes[^1] / result.LiveMegabytes[^2] - 1) * 100, 10, "F1", " %");
    }

    private sealed record Result(FrameStats All, double[] ResidentMegabytes, double[] LiveMegabytes);

    private static Result Play(int minutes, int seed, bool printMinutes)
    {
        string dataDirectory = Path.Combine(Path.GetTempPath(), "hawkrun-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var engine = new Engine(new EngineOptions { Seed = seed, DataDirectory = dataDirectory, ApplicationName = "HawkRun" });
            HawkRun.Play.Autopilot.Attach(engine);
            Level01Scene.Register(engine.Scenes);
            engine.Scenes.LoadNow(Level01Scene.Name);

            int loads = 0;
            engine.Scenes.SceneLoaded += _ => loads++;
            var all = new FrameStats();
            var resident = new double[minutes];
            var live = new double[minutes];
            var loadFrames = new FrameStats();
            bool firstFrameOfScene = true; // the scene loaded above runs its start-up steps in the first frame
            long gcBefore = GC.CollectionCount(0);
            var clock = Stopwatch.StartNew();
            for (int minute = 0; minute < minutes; minute++)
            {
                var stats = new FrameStats();
                int loadsBefore = loads;
                for (int frame = 0; frame < FramesPerMinute; frame++)
                {
                    int loadsThen = loads;
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    long start = Stopwatch.GetTimestamp();
                    engine.Step(1f / FramesPerSecond);
                    double milliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                    long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                    bool loaded = loads != loadsThen;
                    if (loaded || firstFrameOfScene) loadFrames.Add(milliseconds, allocated);
                    else
                    {
                        stats.Add(milliseconds, allocated);
                        all.Add(milliseconds, allocated);
                    }
                    firstFrameOfScene = loaded;
                }
                resident[minute] = Environment.WorkingSet / (1024.0 * 1024.0);
                live[minute] = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
                if (printMinutes)
                    Console.WriteLine($"  minute {minute + 1}: {stats.Summary()}; {loads - loadsBefore} scene loads; " +
                                      $"resident {resident[minute]:F1} MB, live heap {live[minute]:F1} MB");
            }
            double seconds = clock.Elapsed.TotalSeconds;
            Console.WriteLine($"{minutes} min of game time in {seconds:F1} s: {minutes * 60 / seconds:F0}x real time; " +
                              $"scene loads (restarts) {loads}, their frames and the scenes' first frames {loadFrames.MedianMilliseconds:F1} ms and {loadFrames.MaxAllocatedBytes / 1024} KB at most; " +
                              $"gen-0 collections {GC.CollectionCount(0) - gcBefore}");
            return new Result(all, resident, live);
        }
        finally
        {
            if (Directory.Exists(dataDirectory)) Directory.Delete(dataDirectory, recursive: true);
        }
    }
}

using Bench.Check;
using HawkRun.Hawk;
using HawkRun.Scenes;
using Platform;

namespace Bench.Hawk;

/// <summary>
/// Headless frames of the game's scene during a run: the hawk, rig, menus and the countryside with its prey, with the
/// hawk's per-frame log lines. The whole engine step is measured. Argument: seconds of play (default 60).
/// </summary>
public sealed class HawkRunHarness : IHarness, IChecked
{
    public string Name => "hawk-run";

    public void Run(string[] args)
    {
        float seconds = args.Length > 0 && float.TryParse(args[0], out float s) ? s : 60f;
        var (stats, ending) = Measure(seconds);
        stats.Report($"hawk run, up to {seconds} s of play ({ending})");
    }

    public void Check(CheckRun run)
    {
        var (stats, ending) = Measure(20);
        run.Frames("frame", $"hawk run, up to 20 s of play ({ending})", stats);
        run.AtMost("median frame", stats.MedianMilliseconds, 2, "F3", " ms");
        run.AtMost("p99 frame", stats.P99Milliseconds, 16.7, "F3", " ms");
    }

    private static (FrameStats Stats, string Ending) Measure(float seconds)
    {
        string dataDirectory = Path.Combine(Path.GetTempPath(), "hawkrun-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A layout in which the unsteered hawk gets through the first minute.
            var engine = new Engine(new EngineOptions { Seed = 6, DataDirectory = dataDirectory });
            Level01Scene.Register(engine.Scenes);
            engine.Scenes.LoadNow(Level01Scene.Name);
            engine.RunFor(1);
            engine.ActiveScene.FindObjectOfType<MenuManager>()!.StartGame();

            var stats = new FrameStats();
            Action step = () => engine.Step(1 / 60f);
            int frames = (int)(seconds * 60);
            // A crash stops game time and would make the later frames cheap, so the run is measured up to it.
            for (int i = 0; i < frames && engine.Time.TimeScale > 0; i++) stats.Measure(step);
            string ending = engine.Time.TimeScale == 0 ? $"ended in a crash at {engine.Time.Time:0.0} s" : "still flying";
            return (stats, ending);
        }
        finally
        {
            if (Directory.Exists(dataDirectory)) Directory.Delete(dataDirectory, recursive: true);
        }
    }
}

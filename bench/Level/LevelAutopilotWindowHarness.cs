using System.Diagnostics;
using Bench.Check;
using HawkRun.Scenes;
using Platform;
using Platform.Desktop;
using Raylib_cs;

namespace Bench.Level;

/// <summary>
/// The full level in a 1280x720 window, played by the autopilot, the way the desktop host runs a frame: the engine
/// step on the frame's real time, then drawing and the buffer swap, with no frame cap. Reports the median whole frame
/// (the budget for 60 frames a second is 16.7 ms) and the step alone. Needs a display (xvfb-run for the software
/// rendering figure). Args: [seconds of play] [seed] (defaults 60, 7).
/// </summary>
public sealed class LevelAutopilotWindowHarness : IHarness, IChecked
{
    public string Name => "level-autopilot-window";

    public void Run(string[] args)
    {
        float seconds = args.Length > 0 && float.TryParse(args[0], out float s) && s > 0 ? s : 60f;
        int seed = args.Length > 1 && int.TryParse(args[1], out int n) ? n : 7;
        if (!Bench.Rendering.BenchWindow.CheckDisplay(Name)) return;
        Measure(seconds, seed, null);
    }

    public void Check(CheckRun run)
    {
        if (!Bench.Rendering.BenchWindow.HasDisplay(run)) return;
        var step = Measure(15, 7, run);
        run.AtLeast("share of engine steps allocating 0 B", (1 - step.AllocatingShare()) * 100, 99, "F2", " %");
        run.AtMost("largest engine step allocation", step.MaxAllocatedBytes / 1024.0, 64, "F1", " KB");
    }

    private static FrameStats Measure(float seconds, int seed, CheckRun? run)
    {
        string dataDirectory = Path.Combine(Path.GetTempPath(), "hawkrun-bench-" + Guid.NewGuid().ToString("N"));
        Raylib.SetConfigFlags(0);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "level autopilot bench");
        Raylib.SetTargetFPS(0);
        try
        {
            var engine = new Engine(new EngineOptions { Seed = seed, DataDirectory = dataDirectory, ApplicationName = "HawkRun" });
            engine.Screen.Width = Raylib.GetScreenWidth();
            engine.Screen.Height = Raylib.GetScreenHeight();
            using var renderer = new FrameRenderer(engine.Log);
            HawkRun.Play.Autopilot.Attach(engine);
            Level01Scene.Register(engine.Scenes);
            engine.Scenes.LoadNow(Level01Scene.Name);

            var whole = new FrameStats();
            var step = new FrameStats();
            var frameClock = Stopwatch.StartNew();
            double last = 0;
            void Frame()
            {
                double now = frameClock.Elapsed.TotalSeconds;
                float delta = (float)(now - last);
                last = now;
                step.Measure(() => engine.Step(delta));
                Raylib.BeginDrawing();
                renderer.Draw(engine, null);
                Raylib.EndDrawing();
            }
            // The first seconds load, compile shaders and fill caches.
            while (engine.Time.UnscaledTime < 3) Frame();
            step = new FrameStats();
            double end = engine.Time.UnscaledTime + seconds;
            while (engine.Time.UnscaledTime < end) whole.Measure(Frame);

            Console.WriteLine($"{renderer.Scene.DrawnRenderers} renderers in view, {renderer.Scene.DrawCalls} draw calls, " +
                              $"{Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, {seconds} s of play");
            CheckRun.Report(run, "frame", "level with autopilot, whole frame (step + draw + swap)", whole);
            CheckRun.Report(run, "step", "level with autopilot, engine step only", step);
            return step;
        }
        finally
        {
            Raylib.CloseWindow();
            if (Directory.Exists(dataDirectory)) Directory.Delete(dataDirectory, recursive: true);
        }
    }
}

/*
 * Steps and draws the level in a real window and gathers two sets of figures, one for whole frames
 * and one for the engine step inside them. Run prints them; Check hands its CheckRun to the same
 * Measure, so they are plotted instead, and then holds the returned step figures to zero
 * allocation. The window has to be open before the renderer is built and is closed only after it
 * is disposed.
 */
using Bench.Check;
using Bench.Rendering;
using HawkRun.Hawk;
using HawkRun.Scenes;
using Platform;
using Platform.Desktop;
using Platform.Rendering;
using Raylib_cs;

namespace Bench.Art;

/// <summary>
/// Frame time of the game's scene in a 1280x720 window while a run plays (the hawk flying on unsteered, prey and
/// level copies spawning), drawn with all of its art. Needs a display (xvfb-run for the software-rendering figure).
/// Args: [frames] (default 600).
/// </summary>
public sealed class LevelWindowHarness : IHarness, IChecked
{
    public string Name => "level-window";

    public void Run(string[] args)
    {
        if (!BenchWindow.CheckDisplay(Name)) return;
        Measure(HarnessArgs.Int(args, 0, 600), null);
    }

    public void Check(CheckRun run)
    {
        if (!BenchWindow.HasDisplay(run)) return;
        var step = Measure(240, run);
        run.NoAllocation("engine steps of the level in a window", step);
    }

    private static FrameStats Measure(int frames, CheckRun? run)
    {
        // A new GUID in the name gives each run an empty data directory, so nothing saved by one
        // run can affect another.
        string dataDirectory = Path.Combine(Path.GetTempPath(), "hawkrun-bench-" + Guid.NewGuid().ToString("N"));
        BenchWindow.Open("level bench");
        try
        {
            var engine = new Engine(new EngineOptions { Seed = 6, DataDirectory = dataDirectory });
            Level01Scene.Register(engine.Scenes);
            engine.Scenes.LoadNow(Level01Scene.Name);
            using var renderer = new FrameRenderer(engine.Log);
            var whole = new FrameStats();
            var step = new FrameStats();
            // Reads the variable step at each call, so assigning a new FrameStats to it later
            // redirects the frames that follow.
            void Frame() => BenchWindow.StepAndDraw(engine, renderer, step);
            for (int i = 0; i < 60; i++) Frame();
            engine.ActiveScene.FindObjectOfType<MenuManager>()!.StartGame();
            for (int i = 0; i < 60; i++) Frame();
            // Drops the step figures of the 120 warm-up frames, 60 before the game starts and 60
            // after.
            step = new FrameStats();
            for (int i = 0; i < frames; i++) whole.Measure(Frame);

            var world = engine.GetSystem<RenderWorld>();
            Console.WriteLine($"renderers {world.Renderers.Count} ({renderer.Scene.DrawnRenderers} in view, {renderer.Scene.DrawCalls} draw calls), " +
                              $"{Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");
            CheckRun.Report(run, "frame", "level, whole frame (step + draw + swap)", whole);
            CheckRun.Report(run, "step", "level, engine step only", step);
            return step;
        }
        finally
        {
            // The renderer's using scope ends with the try block, so it is disposed while the
            // window still exists.
            Raylib.CloseWindow();
            if (Directory.Exists(dataDirectory)) Directory.Delete(dataDirectory, recursive: true);
        }
    }
}

using Platform;
using Platform.Desktop;
using Raylib_cs;

namespace Bench.Rendering;

/// <summary>The window the drawing benches share: 1280x720, no frame cap, and only Raylib's warnings.</summary>
internal static class BenchWindow
{
    /// <summary>False, after saying why, when there is no display to open a window on.</summary>
    public static bool CheckDisplay(string harnessName)
    {
        string? problem = DisplayProbe.FindProblem();
        if (problem == null) return true;
        Console.WriteLine($"{harnessName}: skipped, no display ({problem}); run under xvfb-run");
        return false;
    }

    /// <summary>False, after telling the check why, when there is no display.</summary>
    public static bool HasDisplay(Bench.Check.CheckRun run)
    {
        string? problem = DisplayProbe.FindProblem();
        if (problem != null) run.Skipped($"no display ({problem}); run the check under xvfb-run for the window harnesses");
        return problem == null;
    }

    /// <summary>Opens the window; close it with <see cref="Raylib.CloseWindow"/>.</summary>
    public static void Open(string title)
    {
        Raylib.SetConfigFlags(0);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, title);
        Raylib.SetTargetFPS(0);
    }

    /// <summary>One frame: the engine step, timed into <paramref name="step"/>, then drawing and the buffer swap.</summary>
    public static void StepAndDraw(Engine engine, FrameRenderer renderer, FrameStats step)
    {
        step.Measure(() => engine.Step(1f / 60f));
        Raylib.BeginDrawing();
        renderer.Draw(engine, null);
        Raylib.EndDrawing();
    }
}

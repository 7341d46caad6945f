using Platform.Hosting;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>The native window: opens it for a session, runs the host's loop in it with a <see cref="WindowFrame"/>, closes it.</summary>
internal sealed class DesktopWindow : IHostWindow
{
    public string? KeysHelp => "Keys in the window: F11 fullscreen, F3 debug overlay (F4 there: which log lines it shows).";

    public int Run(HostSession session)
    {
        var engine = session.Engine;
        var options = session.Options;
        var display = DisplayProbe.TryOpen(out string? displayProblem);
        if (display == null)
        {
            engine.Log.Error($"{DesktopHost.NoDisplayMessage} ({displayProblem})", nameof(DesktopHost));
            return HostRunner.ExitFailure;
        }

        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        if (options.Multisample) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        // The window has its own connection now; the probe's is no longer needed.
        display.Dispose();
        try
        {
            if (!Raylib.IsWindowReady())
            {
                engine.Log.Error("The window could not be opened (no OpenGL 3.3?)", nameof(DesktopHost));
                return HostRunner.ExitFailure;
            }
            // Escape belongs to the game (pause menus), not to the window.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(320, 240);
            Raylib.SetTargetFPS(Math.Max(0, options.MaxFramesPerSecond));
            return RunOpenWindow(session);
        }
        catch (Exception e)
        {
            // Engine callbacks are guarded on their own; what lands here is the host itself failing
            // (a shader that will not compile, say). Close the window and say so instead of dying.
            engine.Log.Exception(e, nameof(DesktopHost));
            return HostRunner.ExitFailure;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int RunOpenWindow(HostSession session)
    {
        using var renderer = new FrameRenderer(session.Engine.Log);
        HostLoop.Run(session, new WindowFrame(session.Engine, session.Options, renderer));
        // A screenshot that was asked for and not written fails the run: scripts rely on the file.
        bool screenshotFailed = session.CommandLine.ScreenshotPath is { } path && !Screenshot.Save(path, session.Engine.Log);
        if (session.Signals.QuitRequested) return session.ExitCode;
        return screenshotFailed ? HostRunner.ExitFailure : HostRunner.ExitOk;
    }
}

using System.Diagnostics;
using Platform.Hosting;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// One frame of the open window around the engine's step: window keys, focus and size before it, drawing after it.
/// Frames last as long as the window takes to show them (vsync or the frame cap).
/// </summary>
internal sealed class WindowFrame : IHostFrame
{
    private readonly Engine _engine;
    private readonly HostOptions _options;
    private readonly FrameRenderer _renderer;
    private readonly DebugOverlay _overlay = new();
    private readonly Stopwatch _workClock = new();
    private bool _firstFrame = true;
    private float _delta;
    private bool _wasFocused;
    private bool _pausedByFocus;

    public WindowFrame(Engine engine, HostOptions options, FrameRenderer renderer)
    {
        _engine = engine;
        _options = options;
        _renderer = renderer;
        // Before the application configures the engine, which may replace the input source (an autopilot).
        _engine.Input.Source = new RaylibInputSource();
        UpdateScreenSize();
    }

    public string Description => $"Window {_engine.Screen.Width}x{_engine.Screen.Height}";

    public string? StopReason => Raylib.WindowShouldClose() ? "Window closed" : null;

    public void Open(Engine engine) => DesktopHost.InitialiseAudio(engine);

    public float BeginFrame()
    {
        HandleWindowKeys();
        HandleFocus();
        if (Raylib.IsWindowResized()) UpdateScreenSize();
        // The first frame would otherwise count the whole start-up as its delta.
        _delta = _firstFrame ? 0f : Raylib.GetFrameTime();
        _firstFrame = false;
        _workClock.Restart();
        return _delta;
    }

    public void EndFrame()
    {
        Raylib.BeginDrawing();
        _renderer.Draw(_engine, _overlay.Text(_engine, _options, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(),
            (_renderer.Scene.DrawnRenderers, _renderer.Scene.DrawCalls)));
        // Work done by us this frame; EndDrawing adds the swap and any wait for vsync or the cap.
        _overlay.RecordFrame(_delta, _workClock.Elapsed.TotalMilliseconds);
        Raylib.EndDrawing();
        while (_engine.Application.TryTakeScreenshotRequest(out string? shot)) Screenshot.Save(shot, _engine.Log);
    }

    public void Close() => DesktopHost.ShutdownAudio(_engine);

    private void HandleWindowKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
        if (Raylib.IsKeyPressed(KeyboardKey.F3))
        {
            _overlay.Toggle();
            _engine.DebugDraw.Enabled = _overlay.IsShown;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F4) && _overlay.IsShown) _overlay.NextLogLevel();
    }

    private void ToggleFullscreen()
    {
        // Borderless at desktop size: no video-mode switch, and the window comes back as it was.
        Raylib.ToggleBorderlessWindowed();
        UpdateScreenSize();
        _engine.Log.Info($"Fullscreen toggled: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}", nameof(DesktopHost));
    }

    /// <summary>
    /// Pause when the window loses the focus it had, resume when it comes back. A window that opens
    /// without focus (a busy desktop, a virtual screen) has lost nothing and is not paused.
    /// </summary>
    private void HandleFocus()
    {
        bool focused = Raylib.IsWindowFocused();
        if (focused == _wasFocused) return;
        _wasFocused = focused;
        if (!focused)
        {
            _pausedByFocus = true;
            _engine.Log.Info("Window lost focus: pausing", nameof(DesktopHost));
            _engine.RaisePause(true);
        }
        else if (_pausedByFocus)
        {
            _pausedByFocus = false;
            _engine.Log.Info("Window focused again: resuming", nameof(DesktopHost));
            _engine.RaisePause(false);
        }
    }

    private void UpdateScreenSize()
    {
        _engine.Screen.Width = Math.Max(1, Raylib.GetScreenWidth());
        _engine.Screen.Height = Math.Max(1, Raylib.GetScreenHeight());
    }
}

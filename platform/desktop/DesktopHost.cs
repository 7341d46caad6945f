using System.Diagnostics;
using System.Globalization;
using Platform.Audio;
using Platform.Desktop.Audio;
using Platform.Rendering;
using Platform.UI;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// Runs an engine in a native window (or headless): parses the command line, opens the window, feeds it
/// window input, steps the engine once per displayed frame and draws what it holds.
/// Exit codes: 0 after a clean quit, 1 when the program could not run (no display, no usable data folder), 2 for
/// a bad command line, 128 + the signal's number after SIGTERM, SIGHUP or SIGINT (see <see cref="HostSignals"/>).
/// </summary>
public static class DesktopHost
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    public const string NoDisplayMessage = "no display: run with --headless or under a virtual screen";

    /// <summary>Frame length of the headless loop.</summary>
    private const float HeadlessFrameSeconds = 1f / 60f;

    public static int Run(string[] args, HostOptions options, Action<SceneManager> registerScenes)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(registerScenes);
        var output = options.Output ?? Console.Out;
        var errors = options.ErrorOutput ?? Console.Error;
        string program = options.ApplicationName;

        var commandLine = HostCommandLine.Parse(args);
        if (!commandLine.IsValid)
        {
            errors.WriteLine($"{program}: {commandLine.Error}");
            return ExitUsage;
        }
        if (commandLine.ShowHelp)
        {
            output.Write(HostCommandLine.Usage(program));
            return ExitOk;
        }

        var dataFolder = DataFolderLocation.Resolve(options.ApplicationName, commandLine.DataDirectory, out string? dataFolderProblem);
        if (dataFolder == null)
        {
            errors.WriteLine($"{program}: {dataFolderProblem}");
            return ExitUsage;
        }

        var engine = new Engine(new EngineOptions
        {
            ApplicationName = options.ApplicationName,
            Seed = commandLine.Seed,
            DataDirectory = dataFolder,
            ConsoleLevel = commandLine.ConsoleLogLevel ?? LogLevel.Warning,
        });
        // Debug lines are dropped before any sink unless the log itself lets them through.
        if (commandLine.ConsoleLogLevel == LogLevel.Debug) engine.Log.MinimumLevel = LogLevel.Debug;
        registerScenes(engine.Scenes);
        string sceneName = commandLine.SceneName ?? options.DefaultScene;
        if (!engine.Scenes.IsRegistered(sceneName))
        {
            var known = string.Join(", ", engine.Scenes.RegisteredNames.OrderBy(n => n, StringComparer.Ordinal));
            errors.WriteLine($"{program}: no scene named '{sceneName}'; scenes: {(known.Length == 0 ? "(none)" : known)}");
            return ExitUsage;
        }

        if (DataFolderCheck.Problem(dataFolder) is { } unusable)
        {
            errors.WriteLine($"{program}: {unusable}");
            return ExitFailure;
        }

        using var signals = new HostSignals();
        if (commandLine.Headless) return RunHeadless(engine, options, commandLine, sceneName, signals);

        var display = DisplayProbe.TryOpen(out string? displayProblem);
        if (display == null)
        {
            engine.Log.Error($"{NoDisplayMessage} ({displayProblem})", nameof(DesktopHost));
            return ExitFailure;
        }
        return new WindowLoop(engine, options, commandLine, signals).Run(sceneName, display);
    }

    private static int RunHeadless(Engine engine, HostOptions options, HostCommandLine commandLine, string sceneName, HostSignals signals)
    {
        engine.Input.Source = null;
        options.ConfigureEngine?.Invoke(engine);
        InitialiseAudio(engine, hasWindow: false);
        engine.Log.Info($"Headless: scene {sceneName}", nameof(DesktopHost));
        engine.Scenes.LoadNow(sceneName);

        float? limit = commandLine.QuitAfterSeconds;
        var clock = Stopwatch.StartNew();
        long frames = 0;
        while (!engine.Application.IsQuitting && !QuitForSignal(engine, signals))
        {
            engine.Step(HeadlessFrameSeconds);
            frames++;
            while (engine.Application.TryTakeScreenshotRequest(out string? shot))
                engine.Log.Warning($"No window to capture, so {shot} is not saved.", nameof(DesktopHost));
            if (limit.HasValue)
            {
                // With a time limit the run is a batch job: as fast as it goes, on the fixed frame clock.
                if (engine.Time.UnscaledTime >= limit.Value) break;
                continue;
            }
            // Without one, keep to real time so that the game's timers mean what they say.
            double ahead = frames * HeadlessFrameSeconds - clock.Elapsed.TotalSeconds;
            if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
        engine.RaiseQuit();
        ShutdownAudio(engine);
        return signals.QuitRequested ? signals.ExitCode : ExitOk;
    }

    private static bool QuitForSignal(Engine engine, HostSignals signals)
    {
        if (!signals.QuitRequested) return false;
        engine.Log.Info($"{signals.SignalName} received: quitting", nameof(DesktopHost));
        return true;
    }

    /// <summary>
    /// The one place where sound is set up. Without a window (and so without a sound device worth
    /// opening) the engine's silent backend stays in place and every audio call still behaves.
    /// </summary>
    internal static void InitialiseAudio(Engine engine, bool hasWindow)
    {
        if (!hasWindow) return;
        // Without a sound card the backend stays silent by itself, so a window run never fails over sound.
        engine.GetSystem<AudioWorld>().SetBackend(new RaylibAudioBackend(engine.Log));
    }

    internal static void ShutdownAudio(Engine engine)
    {
        var world = engine.GetSystem<AudioWorld>();
        if (world.Backend is not RaylibAudioBackend device) return;
        world.SetBackend(new NullAudioBackend());
        device.Dispose();
    }

    /// <summary>The windowed main loop and everything it owns between opening and closing the window.</summary>
    private sealed class WindowLoop
    {
        private readonly Engine _engine;
        private readonly HostOptions _options;
        private readonly HostCommandLine _commandLine;
        private readonly HostSignals _signals;
        private readonly DebugOverlay _overlay = new();
        private bool _wasFocused;
        private bool _pausedByFocus;

        public WindowLoop(Engine engine, HostOptions options, HostCommandLine commandLine, HostSignals signals)
        {
            _engine = engine;
            _options = options;
            _commandLine = commandLine;
            _signals = signals;
        }

        /// <summary>Opens the window, then lets go of the probe's connection <paramref name="display"/>.</summary>
        public int Run(string sceneName, DisplayProbe.DisplayConnection display)
        {
            var flags = ConfigFlags.ResizableWindow;
            if (_options.VSync) flags |= ConfigFlags.VSyncHint;
            if (_options.Multisample) flags |= ConfigFlags.Msaa4xHint;
            Raylib.SetConfigFlags(flags);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
            display.Dispose();
            try
            {
                if (!Raylib.IsWindowReady())
                {
                    _engine.Log.Error("The window could not be opened (no OpenGL 3.3?)", nameof(DesktopHost));
                    return ExitFailure;
                }
                // Escape belongs to the game (pause menus), not to the window.
                Raylib.SetExitKey(KeyboardKey.Null);
                Raylib.SetWindowMinSize(320, 240);
                Raylib.SetTargetFPS(Math.Max(0, _options.MaxFramesPerSecond));
                return RunOpenWindow(sceneName);
            }
            catch (Exception e)
            {
                // Engine callbacks are guarded on their own; what lands here is the host itself failing
                // (a shader that will not compile, say). Close the window and say so instead of dying.
                _engine.Log.Exception(e, nameof(DesktopHost));
                return ExitFailure;
            }
            finally
            {
                Raylib.CloseWindow();
            }
        }

        private int RunOpenWindow(string sceneName)
        {
            using var renderer = new FrameRenderer(_engine.Log);
            _engine.Input.Source = new RaylibInputSource();
            UpdateScreenSize();
            _options.ConfigureEngine?.Invoke(_engine);
            InitialiseAudio(_engine, hasWindow: true);
            _engine.Log.Info($"Window {_engine.Screen.Width}x{_engine.Screen.Height}, scene {sceneName}", nameof(DesktopHost));
            _engine.Scenes.LoadNow(sceneName);

            float? limit = _commandLine.QuitAfterSeconds;
            var frameClock = new Stopwatch();
            bool firstFrame = true;
            bool screenshotFailed = false;
            try
            {
                while (true)
                {
                    if (Raylib.WindowShouldClose())
                    {
                        _engine.Log.Info("Window closed", nameof(DesktopHost));
                        break;
                    }
                    if (QuitForSignal(_engine, _signals)) break;
                    HandleWindowKeys();
                    HandleFocus();
                    if (Raylib.IsWindowResized()) UpdateScreenSize();

                    // The first frame would otherwise count the whole start-up as its delta.
                    float delta = firstFrame ? 0f : Raylib.GetFrameTime();
                    firstFrame = false;
                    frameClock.Restart();
                    _engine.Step(delta);
                    Raylib.BeginDrawing();
                    renderer.Draw(_engine, _overlay.Text(_engine, _options, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(),
                        (renderer.Scene.DrawnRenderers, renderer.Scene.DrawCalls)));
                    // Work done by us this frame; EndDrawing adds the swap and any wait for vsync or the cap.
                    _overlay.RecordFrame(delta, frameClock.Elapsed.TotalMilliseconds);
                    Raylib.EndDrawing();
                    while (_engine.Application.TryTakeScreenshotRequest(out string? shot)) Screenshot.Save(shot, _engine.Log);

                    if (_engine.Application.IsQuitting) break;
                    if (limit.HasValue && _engine.Time.UnscaledTime >= limit.Value) break;
                }
                if (_commandLine.ScreenshotPath != null) screenshotFailed = !Screenshot.Save(_commandLine.ScreenshotPath, _engine.Log);
            }
            finally
            {
                // Even when the host itself fails, components get their quit call (that is when saved data is written).
                _engine.RaiseQuit();
                ShutdownAudio(_engine);
            }
            if (_signals.QuitRequested) return _signals.ExitCode;
            // A screenshot that was asked for and not written fails the run: scripts rely on the file.
            return screenshotFailed ? ExitFailure : ExitOk;
        }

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
}

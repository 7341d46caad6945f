namespace Platform.Hosting;

/// <summary>
/// Starts an application from its command line: parses the host's flags and the application's own, checks the data
/// folder and the scene before anything runs, then runs headless (<see cref="HostLoop"/> on fixed frames) or hands the
/// session to the window.
/// Exit codes: 0 after a clean quit, 1 when the program could not run (no display, no usable data folder), 2 for a
/// bad command line, 128 + the signal's number after SIGTERM, SIGHUP or SIGINT (see <see cref="HostSignals"/>).
/// </summary>
public static class HostRunner
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    /// <param name="window">The window to run in; null in a build without one, where only --headless runs.</param>
    public static int Run(string[] args, HostOptions options, Action<SceneManager> registerScenes, IHostWindow? window)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(registerScenes);
        var output = options.Output ?? Console.Out;
        var errors = options.ErrorOutput ?? Console.Error;
        string program = options.ApplicationName;

        var commandLine = HostCommandLine.Parse(args, options.Flags.ToArray());
        if (!commandLine.IsValid)
        {
            errors.WriteLine($"{program}: {commandLine.Error}");
            return ExitUsage;
        }
        if (commandLine.ShowHelp)
        {
            output.Write(HostCommandLine.Usage(program, options.Flags, SceneNames(options, registerScenes), options.DefaultScene, window?.KeysHelp));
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
        var session = new HostSession(engine, options, commandLine, sceneName, signals);
        if (commandLine.Headless)
        {
            engine.Input.Source = null;
            HostLoop.Run(session, new HeadlessFrame(keepToRealTime: commandLine.QuitAfterSeconds == null));
            return session.ExitCode;
        }
        if (window == null)
        {
            errors.WriteLine($"{program}: this build has no window: run with --headless");
            return ExitFailure;
        }
        return window.Run(session);
    }

    // The scenes exist only once registered with an engine; help needs their names, not a running one.
    private static string[] SceneNames(HostOptions options, Action<SceneManager> registerScenes)
    {
        var engine = new Engine(new EngineOptions { ApplicationName = options.ApplicationName, ConsoleLevel = LogLevel.None });
        registerScenes(engine.Scenes);
        return engine.Scenes.RegisteredNames.ToArray();
    }
}

namespace Platform.Hosting;

/// <summary>
/// One checked start of the application, handed to the window or the headless runner: the engine with its scenes
/// registered, the options, the parsed command line, the scene to start and the signals that ask it to quit.
/// </summary>
public sealed class HostSession
{
    internal HostSession(Engine engine, HostOptions options, HostCommandLine commandLine, string sceneName, HostSignals signals)
    {
        Engine = engine;
        Options = options;
        CommandLine = commandLine;
        SceneName = sceneName;
        Signals = signals;
    }

    public Engine Engine { get; }
    public HostOptions Options { get; }
    public HostCommandLine CommandLine { get; }
    public string SceneName { get; }
    public HostSignals Signals { get; }

    /// <summary>The exit code after a run that ended without failing: the signal's if one ended it, otherwise 0.</summary>
    public int ExitCode => Signals.QuitRequested ? Signals.ExitCode : HostRunner.ExitOk;

    /// <summary>The application's own set-up, then that of every application flag given, in the order typed.</summary>
    internal void ConfigureEngine()
    {
        Options.ConfigureEngine?.Invoke(Engine);
        foreach (var (flag, value) in CommandLine.ApplicationFlags) flag.Apply(Engine, value);
    }
}

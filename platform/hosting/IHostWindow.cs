namespace Platform.Hosting;

/// <summary>The window side of a host (the desktop window): runs a checked session in a window of its own.</summary>
public interface IHostWindow
{
    /// <summary>A line for the end of <c>--help</c> about the keys the window itself handles; null for none.</summary>
    string? KeysHelp { get; }

    /// <summary>
    /// Opens the window, runs <see cref="HostLoop"/> in it and closes it again; returns the exit code. Without a
    /// display it says so in the engine log and returns <see cref="HostRunner.ExitFailure"/>.
    /// </summary>
    int Run(HostSession session);
}

using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>Runs <see cref="WindowCheckProgram"/> in a child process and collects what it printed.</summary>
internal sealed class HostProcess : IDisposable
{
    private readonly Process _process;
    private readonly System.Text.StringBuilder _output = new();
    private readonly System.Text.StringBuilder _errors = new();

    private HostProcess(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_output) _output.AppendLine(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_errors) _errors.AppendLine(e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public static HostProcess Start(IEnumerable<string> hostArguments, Action<IDictionary<string, string?>>? environment = null)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(typeof(WindowCheckProgram).Assembly.Location);
        info.ArgumentList.Add("host");
        foreach (var argument in hostArguments) info.ArgumentList.Add(argument);
        environment?.Invoke(info.Environment);
        return new HostProcess(Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start"));
    }

    public int Id => _process.Id;
    public bool HasExited => _process.HasExited;

    /// <summary>Waits for the child to end; a child that hangs is killed and reported, not waited on forever.</summary>
    public int WaitForExit(TimeSpan limit)
    {
        if (!_process.WaitForExit(limit))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the host did not quit within {limit.TotalSeconds} s; stderr:\n{Errors}");
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>
    /// The id of the host's window (titled <see cref="KnownScenes.Title"/>) once it shows, polling within
    /// <paramref name="limit"/>; a host that quits first fails with what it printed.
    /// </summary>
    public string WaitForWindow(TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < deadline)
        {
            if (HasExited) throw new InvalidOperationException($"the host quit before its window was found:\n{Errors}");
            try
            {
                string found = Xdotool.Run("search", "--name", KnownScenes.Title);
                if (found.Length > 0) return found.Split('\n')[0];
            }
            catch (InvalidOperationException)
            {
                // search exits non-zero until the window exists
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException("the host's window never appeared");
    }

    public string Output { get { lock (_output) return _output.ToString(); } }
    public string Errors { get { lock (_errors) return _errors.ToString(); } }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}

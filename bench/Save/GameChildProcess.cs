using System.Diagnostics;
using System.Text;
using Mono.Unix.Native;

namespace Bench.Save;

/// <summary>
/// The game's own program in a child process (`dotnet HawkRun.dll ...`), as a player or a script starts it, with its
/// output collected; for the runs that signal, kill or starve it.
/// </summary>
public sealed class GameChildProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly StringBuilder _errors = new();

    private GameChildProcess(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_output) _output.AppendLine(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_errors) _errors.AppendLine(e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public static string ProgramPath => typeof(HawkRun.Program).Assembly.Location;

    /// <param name="environment">Variables to set, or to remove when their value is null.</param>
    public static GameChildProcess Start(IEnumerable<string> arguments, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(ProgramPath);
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
        // A player's own data folder must never be touched by a run that did not name one.
        info.Environment.Remove("HAWKRUN_DATA_DIR");
        if (environment != null)
        {
            foreach (var (name, value) in environment)
            {
                if (value == null) info.Environment.Remove(name);
                else info.Environment[name] = value;
            }
        }
        return new GameChildProcess(Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start"));
    }

    /// <summary>A headless run of the game with its data in <paramref name="dataFolder"/>.</summary>
    public static GameChildProcess StartHeadless(string dataFolder, params string[] more) =>
        Start(["--headless", "--data-dir", dataFolder, .. more]);

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    public string Output { get { lock (_output) return _output.ToString(); } }

    public string Errors { get { lock (_errors) return _errors.ToString(); } }

    public void Signal(Signum signal)
    {
        if (Syscall.kill(_process.Id, signal) != 0 && !_process.HasExited)
            throw new InvalidOperationException($"kill({_process.Id}, {signal}) failed: {Stdlib.GetLastError()}");
    }

    /// <summary>Polls <paramref name="condition"/> until it holds, the child exits, or the limit passes.</summary>
    public bool WaitUntil(Func<bool> condition, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            if (condition()) return true;
            if (_process.HasExited) return condition();
            Thread.Sleep(10);
        }
        return condition();
    }

    /// <summary>Waits for the child to end; one that hangs is killed and reported, not waited on forever.</summary>
    public int WaitForExit(TimeSpan limit)
    {
        if (!_process.WaitForExit(limit))
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            throw new TimeoutException($"the game did not end within {limit.TotalSeconds} s; stderr:\n{Errors}");
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
    }
}

/*
 * Launches the game's assembly through dotnet as a child process, so a test can wait for its
 * window, signal it, and read its stderr and exit code. Start builds the command line and passes
 * the process to the private constructor, which begins reading both pipes. From then on stderr
 * gathers in a buffer that Errors copies out under the same lock. Dispose kills the process tree
 * if it is still running.
 */
using System.Diagnostics;
using System.Globalization;

namespace Desktop.Tests;

/// <summary>The game's own program in a child process, as a player starts it, with its data in a folder of the test's.</summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly System.Text.StringBuilder _errors = new();

    private GameProcess(Process process)
    {
        _process = process;
        // The handler runs on a thread of the runtime's, hence the lock; a null Data only marks
        // the end of the stream.
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_errors) _errors.AppendLine(e.Data); };
        // Stdout is read and dropped: left unread, a full pipe would block the game.
        _process.OutputDataReceived += (_, _) => { };
        _process.BeginErrorReadLine();
        _process.BeginOutputReadLine();
    }

    public string Errors { get { lock (_errors) return _errors.ToString(); } }

    public bool HasExited => _process.HasExited;

    public void Signal(Mono.Unix.Native.Signum signal) => Mono.Unix.Native.Syscall.kill(_process.Id, signal);

    public static GameProcess Start(string dataFolder, params string[] arguments)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(typeof(HawkRun.Program).Assembly.Location);
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(dataFolder);
        return new GameProcess(Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start"));
    }

    public ulong WaitForWindow(TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            if (_process.HasExited) throw new InvalidOperationException($"the game quit before its window was found:\n{Errors}");
            try
            {
                string found = Xdotool.Run("search", "--pid", _process.Id.ToString(CultureInfo.InvariantCulture));
                // The search prints one window id per line; the first is taken.
                if (found.Length > 0) return ulong.Parse(found.Split('\n')[0], CultureInfo.InvariantCulture);
            }
            catch (InvalidOperationException)
            {
                // search exits non-zero until the window exists
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException("the game's window never appeared");
    }

    public int WaitForExit(TimeSpan limit)
    {
        if (!_process.WaitForExit(limit))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not quit within {limit.TotalSeconds} s; stderr:\n{Errors}");
        }
        // The wait with a limit can return before the last stderr lines have arrived; this one
        // also waits for the redirected streams to end, so Errors is complete.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}

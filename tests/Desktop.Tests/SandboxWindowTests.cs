using System.Diagnostics;
using HawkRun.Sandbox;

namespace Desktop.Tests;

/// <summary>The game's agent sandbox in a real window (Xvfb in CI): it starts by name and draws a picture.</summary>
[Collection(WindowCollection.Name)]
public sealed class SandboxWindowTests : IDisposable
{
    private static readonly TimeSpan HostLimit = TimeSpan.FromSeconds(90);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "sandbox-window-" + Guid.NewGuid().ToString("N"));

    public SandboxWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact]
    public void TheSandbox_StartsByName_AndItsScreenshotShowsTheYard()
    {
        string shot = Path.Combine(_folder, "sandbox.png");
        var (exitCode, errors) = RunGame("--scene", SandboxScene.Name, "--seconds", "2", "--screenshot", shot, "--data-dir", _folder);
        Assert.True(exitCode == 0, $"the game failed:\n{errors}");

        var picture = Picture.Load(shot);
        Assert.True(picture.DistinctColours > 20, $"the picture is close to blank: {picture.DistinctColours} colours");
        // The yard's grass fills the middle of the view; the walls, agents, labels and help panel add the rest.
        var (r, g, b) = picture[picture.Width / 2, picture.Height / 2 + 60];
        Assert.True(g > r && g > b, $"grass expected below the centre, found ({r}, {g}, {b})");
    }

    /// <summary>Runs the game's own program, as a player would start it, in a child process.</summary>
    private static (int ExitCode, string Errors) RunGame(params string[] arguments)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(typeof(HawkRun.Program).Assembly.Location);
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
        using var process = Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start");
        var errors = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(HostLimit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not quit within {HostLimit.TotalSeconds} s");
        }
        process.WaitForExit();
        return (process.ExitCode, errors.Result);
    }
}

using System.Diagnostics;
using HawkRun.Save;
using HawkRun.Services;
using Mono.Unix.Native;

namespace Desktop.Tests;

/// <summary>A signal to the windowed game quits it the way its own quit does: the save is written, the status says which.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowSignalTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "window-signal-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [WindowFact]
    public void SigtermToTheWindow_QuitsThroughTheEngine_SavesAndExitsWith143()
    {
        using var game = GameProcess.Start(_folder);
        // The settings file is written once the level runs in the window.
        var clock = Stopwatch.StartNew();
        while (!File.Exists(Path.Combine(_folder, StoreSettings.FileName)) && !game.HasExited && clock.Elapsed < Limit) Thread.Sleep(50);
        Assert.False(game.HasExited, $"the game ended before its level ran:\n{game.Errors}");

        game.Signal(Signum.SIGTERM);

        Assert.Equal(128 + 15, game.WaitForExit(Limit));
        var saved = SerializatorBinary.LoadBinary(Path.Combine(_folder, "Profile.bin"));
        Assert.Equal([SaveGame.EarnedScoreKey, SaveGame.SoundSettingOffKey, SaveGame.WeatherSettingOffKey], saved.items.Select(i => i.Key));
    }
}

using System.Diagnostics;
using HawkRun.Sandbox;

namespace Desktop.Tests;

/// <summary>The sandbox's hearing in a real window: a call made with the key reaches a guard that cannot see the marker.</summary>
[Collection(nameof(SandboxWindowTests))]
public sealed class SensesWindowTests : DataFolderFixture
{
    private static readonly TimeSpan HostLimit = TimeSpan.FromSeconds(90);

    public SensesWindowTests()
        : base("senses-window")
    {
    }

    [WindowInputFact]
    public void TheCallKey_IsHeard_ByAListenerOutOfSight()
    {
        // The game's information lines go to the console with --log info; the sandbox writes one when a listener hears.
        using var game = GameProcess.Start(Folder, "--scene", SandboxScene.Name, "--seconds", "60", "--log", "info");
        game.WaitForWindow(HostLimit);
        WaitFor(game, "scene sandbox", HostLimit);
        Thread.Sleep(500);

        string key = SensesShowcase.CallKey.ToString().ToLowerInvariant();
        // A press that falls inside one slow frame with its release is lost; press again until the marker calls.
        for (int attempt = 0; attempt < 5 && !game.Errors.Contains("Player calls out", StringComparison.Ordinal); attempt++)
        {
            Xdotool.Run("keydown", key);
            Thread.Sleep(400);
            Xdotool.Run("keyup", key);
            WaitFor(game, "Player calls out", TimeSpan.FromSeconds(10), throwOnTimeout: false);
        }

        WaitFor(game, "Listener 1 heard a call and comes to look", HostLimit);
    }

    private static void WaitFor(GameProcess game, string line, TimeSpan limit, bool throwOnTimeout = true)
    {
        var clock = Stopwatch.StartNew();
        while (!game.Errors.Contains(line, StringComparison.Ordinal))
        {
            if (game.HasExited) throw new InvalidOperationException($"the game ended before '{line}':\n{game.Errors}");
            if (clock.Elapsed > limit)
            {
                if (!throwOnTimeout) return;
                throw new TimeoutException($"'{line}' never came; the game wrote:\n{game.Errors}");
            }
            Thread.Sleep(100);
        }
    }
}

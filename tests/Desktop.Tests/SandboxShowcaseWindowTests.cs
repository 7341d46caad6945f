using System.Diagnostics;
using System.Globalization;
using Desktop.Tests.EndToEnd;
using HawkRun.Sandbox;

namespace Desktop.Tests;

/// <summary>The sandbox's showcase views in a real window: each draws its agents, in their own colours.</summary>
[Collection(nameof(SandboxWindowTests))]
public sealed class SandboxShowcaseWindowTests : DataFolderFixture
{
    private static readonly TimeSpan HostLimit = TimeSpan.FromSeconds(90);
    private static readonly TimeSpan ViewLimit = TimeSpan.FromSeconds(30);

    public SandboxShowcaseWindowTests()
        : base("sandbox-showcases")
    {
    }

    // The showcases' bodies, each a colour nothing else in its view has (lit or in shade), nor in the view before it:
    // the jumpers come first, since the yard's deer labels share the sheep's cream.
    private static readonly (string Key, string What)[] Showcases =
    {
        ("8", "jumpers"),
        ("2", "sheep"),
        ("3", "camp guards"),
        ("4", "wisps"),
        ("5", "sentry"),
        ("6", "butterfly"),
        ("7", "chameleon"),
    };

    private static bool Shows(string what, (int R, int G, int B) p) => what switch
    {
        "sheep" => p.R > 200 && p.G > 200 && p.B > 170 && p.R - p.B > 8,
        "camp guards" => p.B > 170 && p.B > p.G + 40 && p.R < 120,
        "wisps" => p.R > 110 && p.B > 160 && p.G < 120,
        "sentry" => p.R > 180 && p.G is > 80 and < 170 && p.B < 60,
        "butterfly" => p.R > 200 && p.B > 120 && p.G < 170 && p.R - p.G > 60,
        "chameleon" => p.R > 170 && p.G < 90 && p.B < 90,
        "jumpers" => p.R < 100 && p.G > 150 && p.B > 140,
        _ => throw new ArgumentOutOfRangeException(nameof(what), what, "no such showcase"),
    };

    [WindowInputFact]
    public void EveryShowcaseView_DrawsItsAgents()
    {
        using var game = GameProcess.Start(Folder, "--scene", SandboxScene.Name, "--seconds", "240");
        ulong window = game.WaitForWindow(HostLimit);
        string windowId = window.ToString(CultureInfo.InvariantCulture);
        Xdotool.Run("mousemove", "--window", windowId, "5", "5");
        // The yard first: until it is drawn the window may not take keys yet.
        Assert.NotNull(WaitFor(game, window, ViewLimit, () => { }, s => s.Count(0, 0, s.Width, s.Height, IsGrass) > 1000));
        var missing = new List<string>();
        foreach (var (key, what) in Showcases)
        {
            // A key pressed during a slow frame can go unseen; it is pressed again while the view does not show.
            void PressKey()
            {
                Xdotool.Run("keydown", key);
                Thread.Sleep(120);
                Xdotool.Run("keyup", key);
            }
            PressKey();
            var shot = WaitFor(game, window, ViewLimit, PressKey, s => s.Count(0, 0, s.Width, s.Height, p => Shows(what, p)) > 150);
            if (shot is null) missing.Add(what);
        }
        Assert.True(missing.Count == 0, $"not drawn: {string.Join(", ", missing)} (shots in {Folder})");
    }

    private static bool IsGrass((int R, int G, int B) p) => p.R >= 70 && p.G > p.R + 20 && p.G > p.B + 20;

    /// <summary>
    /// The first shot of the window that passes <paramref name="shows"/>, or null when none did in time;
    /// <paramref name="nudge"/> runs every few seconds meanwhile.
    /// </summary>
    private WindowShot? WaitFor(GameProcess game, ulong window, TimeSpan limit, Action nudge, Func<WindowShot, bool> shows)
    {
        var clock = Stopwatch.StartNew();
        var nextNudge = TimeSpan.FromSeconds(5);
        WindowShot? shot = null;
        while (clock.Elapsed < limit)
        {
            if (game.HasExited) throw new InvalidOperationException($"the game ended early:\n{game.Errors}");
            shot = WindowShot.Take(window);
            if (shot != null && shows(shot)) return shot;
            if (clock.Elapsed > nextNudge)
            {
                nudge();
                nextNudge += TimeSpan.FromSeconds(5);
            }
            Thread.Sleep(50);
        }
        shot?.SaveAsPpm(Path.Combine(Folder, $"failed-{Guid.NewGuid():N}.ppm"));
        return null;
    }
}

using System.Globalization;
using System.Numerics;
using Desktop.Tests.EndToEnd;
using HawkRun.Sandbox;
using Platform;
using Platform.Rendering;

namespace Desktop.Tests;

/// <summary>
/// Runs the sandbox's window tests on their own, after the others: without a window manager every window opens at
/// the same place, so a click or a focus change meant for one window can land on another.
/// </summary>
[CollectionDefinition(nameof(SandboxWindowTests), DisableParallelization = true)]
public sealed class SandboxWindowCollection
{
}

/// <summary>The game's agent sandbox in a real window (Xvfb in CI): it starts by name, draws the yard and walks the marker.</summary>
[Collection(nameof(SandboxWindowTests))]
public sealed class SandboxWindowTests : DataFolderFixture
{
    private static readonly TimeSpan HostLimit = TimeSpan.FromSeconds(90);

    public SandboxWindowTests()
        : base("sandbox-window")
    {
    }

    [WindowFact]
    public void TheSandbox_StartsByName_AndItsScreenshotShowsTheYard()
    {
        string shot = Path.Combine(Folder, "sandbox.png");
        using var game = GameProcess.Start(Folder, "--scene", SandboxScene.Name, "--seconds", "2", "--screenshot", shot);
        Assert.True(game.WaitForExit(HostLimit) == 0, $"the game failed:\n{game.Errors}");

        var picture = Picture.Load(shot);
        Assert.True(picture.DistinctColours > 20, $"the picture is close to blank: {picture.DistinctColours} colours");
        // The yard's grass fills the middle of the view; the walls, agents, labels and help panel add the rest.
        var belowCentre = picture[picture.Width / 2, picture.Height / 2 + 60];
        Assert.True(IsGrass(belowCentre), $"grass expected below the centre: {belowCentre}");
    }

    [WindowInputFact]
    public void AClickOnTheGround_WalksTheMarkerThere_OnTheSideClicked()
    {
        // No time limit of the game's own decides the outcome: on a busy machine loading alone can take most of a
        // fixed budget. The test watches the live window until the marker stands at the click, and then closes it.
        using var game = GameProcess.Start(Folder, "--scene", SandboxScene.Name, "--seconds", "300");
        ulong windowId = game.WaitForWindow(HostLimit);
        WaitForTheYard(windowId);
        string window = windowId.ToString(CultureInfo.InvariantCulture);

        var camera = HeadlessCamera(1280, 720);
        var goal = new Vector3(-3f, 0f, 0f);
        var click = camera.WorldToScreenPoint(goal);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        WindowShot? shot = null;
        while (clock.Elapsed < HostLimit && !(shot != null && IsMarker(PixelOf(shot, camera, goal + new Vector3(0f, 0.75f, 0f)))))
        {
            Xdotool.Run("mousemove", "--window", window, ((int)click.X).ToString(CultureInfo.InvariantCulture), (720 - (int)click.Y).ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(200);
            // Held for a good part of a second: a press and release that fall within one frame (a slow one, on a busy
            // machine) would never be seen, and holding only drags the goal onto the same point. A press that was
            // still lost is simply made again: it sends the marker to the same place.
            Xdotool.Run("mousedown", "1");
            Thread.Sleep(500);
            Xdotool.Run("mouseup", "1");
            shot = WaitForMarker(windowId, camera, goal + new Vector3(0f, 0.75f, 0f), TimeSpan.FromSeconds(20));
        }

        Assert.False(game.HasExited, $"the game quit early:\n{game.Errors}");
        Assert.NotNull(shot);
        var marker = PixelOf(shot, camera, goal + new Vector3(0f, 0.75f, 0f));
        var mirror = PixelOf(shot, camera, new Vector3(-goal.X, 0.75f, goal.Z));
        Assert.True(IsMarker(marker), $"the marker should stand where the click was: {marker}");
        Assert.True(IsGrass(mirror), $"and not on the other side: {mirror}");
    }

    // The latest shot of the window, once the marker shows at the point or the limit has passed.
    private static WindowShot? WaitForMarker(ulong window, Camera camera, Vector3 world, TimeSpan limit)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        WindowShot? latest = null;
        while (clock.Elapsed < limit)
        {
            if (WindowShot.Take(window) is { } shot)
            {
                latest = shot;
                if (IsMarker(PixelOf(shot, camera, world))) return shot;
            }
            Thread.Sleep(200);
        }
        return latest;
    }

    private static (byte R, byte G, byte B) PixelOf(WindowShot shot, Camera camera, Vector3 world)
    {
        var screen = camera.WorldToScreenPoint(world);
        var (r, g, b) = shot[(int)MathF.Round(screen.X), shot.Height - 1 - (int)MathF.Round(screen.Y)];
        return ((byte)r, (byte)g, (byte)b);
    }

    // The window opens before the scene is loaded, and a press while it loads is never seen; on a busy machine the
    // load takes seconds.
    private static void WaitForTheYard(ulong window)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < HostLimit)
        {
            if (WindowShot.Take(window) is { } shot)
            {
                var (r, g, b) = shot[shot.Width / 2, shot.Height / 2 + 60];
                if (IsGrass(((byte)r, (byte)g, (byte)b))) return;
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException("the sandbox's yard never showed in the window");
    }

    // Both are green; the marker's green is far purer (little red), lit or in shade.
    private static bool IsGrass((byte R, byte G, byte B) p) => p.R >= 70 && p.G > p.R + 20 && p.G > p.B + 20;

    private static bool IsMarker((byte R, byte G, byte B) p) => p.R < 70 && p.G > 2 * p.R && p.G > p.B + 40;

    /// <summary>The sandbox, headless, at the window's size: where its camera puts a world point.</summary>
    private static Camera HeadlessCamera(int width, int height)
    {
        var engine = new Engine();
        engine.Screen.Width = width;
        engine.Screen.Height = height;
        SandboxScene.Register(engine.Scenes);
        engine.Scenes.LoadNow(SandboxScene.Name);
        return engine.GetSystem<RenderWorld>().MainCamera!;
    }
}

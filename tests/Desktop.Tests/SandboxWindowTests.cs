using System.Globalization;
using System.Numerics;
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
        using var game = GameProcess.Start(_folder, "--scene", SandboxScene.Name, "--seconds", "2", "--screenshot", shot);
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
        string shot = Path.Combine(_folder, "walk.png");
        using var game = GameProcess.Start(_folder, "--scene", SandboxScene.Name, "--seconds", "8", "--screenshot", shot);
        ulong windowId = game.WaitForWindow(HostLimit);
        WaitForTheYard(windowId);
        string window = windowId.ToString(CultureInfo.InvariantCulture);

        var camera = HeadlessCamera(1280, 720);
        var goal = new Vector3(-3f, 0f, 0f);
        var click = camera.WorldToScreenPoint(goal);
        Xdotool.Run("mousemove", "--window", window, ((int)click.X).ToString(), (720 - (int)click.Y).ToString());
        Thread.Sleep(200);
        // Held for a good part of a second: a press and release that fall within one frame (a slow one, on a busy
        // machine) would never be seen, and holding only drags the goal onto the same point.
        Xdotool.Run("mousedown", "1");
        Thread.Sleep(500);
        Xdotool.Run("mouseup", "1");

        Assert.True(game.WaitForExit(HostLimit) == 0, $"the game failed:\n{game.Errors}");
        var picture = Picture.Load(shot);
        var marker = PixelOf(picture, camera, goal + new Vector3(0f, 0.75f, 0f));
        var mirror = PixelOf(picture, camera, new Vector3(-goal.X, 0.75f, goal.Z));
        Assert.True(IsMarker(marker), $"the marker should stand where the click was: {marker}");
        Assert.True(IsGrass(mirror), $"and not on the other side: {mirror}");
    }

    // The window opens before the scene is loaded, and a press while it loads is never seen; on a busy machine the
    // load takes seconds.
    private static void WaitForTheYard(ulong window)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < HostLimit)
        {
            if (Desktop.Tests.EndToEnd.WindowShot.Take(window) is { } shot)
            {
                var (r, g, b) = shot[shot.Width / 2, shot.Height / 2 + 60];
                if (IsGrass(((byte)r, (byte)g, (byte)b))) return;
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException("the sandbox's yard never showed in the window");
    }

    private static (byte R, byte G, byte B) PixelOf(Picture picture, Camera camera, Vector3 world)
    {
        var screen = camera.WorldToScreenPoint(world);
        return picture[(int)MathF.Round(screen.X), picture.Height - 1 - (int)MathF.Round(screen.Y)];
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

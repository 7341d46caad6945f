/*
 * Starts the host as a child process on a known scene, acts on its window through xdotool or X11
 * calls, and judges what it leaves behind: a screenshot, marker files, error text or an exit code.
 * The window must be up before input is sent, and screenshots are read only after the host has
 * exited, while the pause and resume files are polled as it runs. Expected box positions come from
 * a second, headless engine that loads the same objects at the picture's size, so they follow the
 * camera instead of being written down here.
 */
using System.Numerics;
using Platform;
using Platform.Desktop;
using Platform.Rendering;

namespace Desktop.Tests;

/// <summary>
/// The host in a real window on the current display (Xvfb in CI): the picture it saves must show each known
/// object in its colour where the camera maths puts it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests : DataFolderFixture
{
    /// <summary>
    /// Bounds each wait separately, not a whole test: the focus test alone waits for a window, two
    /// files and an exit.
    /// </summary>
    private static readonly TimeSpan HostLimit = TimeSpan.FromSeconds(90);
    /// <summary>Longer than <see cref="HostLimit"/>: a host that quits in time did so because of the event under test.</summary>
    private const string NotBeforeTheEvent = "600";

    public WindowTests()
        : base("window-tests")
    {
    }

    /// <summary>
    /// The host ends by itself after its one second, so this test needs no input. No scene is
    /// named, so the child program's default, Colours, is drawn.
    /// </summary>
    [WindowFact]
    public void KnownScene_IsDrawnWithEachColour_WhereItsObjectIs()
    {
        string shot = Path.Combine(Folder, "colours.png");
        using var host = HostProcess.Start(new[] { "--seconds", "1", "--screenshot", shot });
        AssertCleanExit(host);

        var picture = Picture.Load(shot);
        // The click test turns anchor fractions into pixels with this same 1280 by 720, so a new
        // default window size must be changed there too.
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColours > 4, "the picture is blank");

        var camera = HeadlessCameraFor(picture);
        AssertColourAt(picture, camera, KnownScenes.RedBox, (255, 0, 0), "flat red box, left of centre");
        AssertColourAt(picture, camera, KnownScenes.BlueBox, (0, 0, 255), "flat blue box, right of centre");
        // Lit head-on, the front face is ambient + full light, which saturates; a back face showing instead
        // (wrong culling) would be ambient only.
        AssertColourAt(picture, camera, KnownScenes.LitBox, (255, 255, 255), "lit white box facing the light");
        // The sky channel 0.1 gives about 25.5, which rounds to 26. Half-transparent white over it
        // is then (255 + 26) / 2 = 140 on each channel.
        int sky = (int)MathF.Round(KnownScenes.Sky.R * 255f);
        int glass = (255 + sky) / 2;
        AssertColourAt(picture, camera, KnownScenes.GlassBox, (glass, glass, glass), "half see-through white box over the sky");
        Assert.True(picture.IsNear(picture.Width / 2, picture.Height - 20, (sky, sky, sky), 3, out var skyPixel), $"sky: {skyPixel}");
        // The UI is laid out from the bottom-left; a panel anchored top-left must be at the picture's top-left.
        Assert.True(picture.IsNear(50, 50, (255, 235, 4), 6, out var cornerPixel), $"yellow corner panel: {cornerPixel}");
        // The panel is 100 pixels high, so row 150 must already be sky; this catches a panel that
        // is stretched or placed too low.
        Assert.True(picture.IsNear(50, 150, (sky, sky, sky), 3, out var belowCorner), $"below the corner panel: {belowCorner}");
    }

    /// <summary>
    /// The button's handler both recolours the corner and quits the engine, so a click that misses
    /// shows up as a timeout in the exit wait, before any pixel is read.
    /// </summary>
    [WindowInputFact]
    public void AClickInTheWindow_ReachesTheButtonUnderThePointer()
    {
        string shot = Path.Combine(Folder, "click.png");
        using var host = HostProcess.Start(new[] { "--scene", KnownScenes.ClickToTurnGreen, "--seconds", NotBeforeTheEvent, "--screenshot", shot });
        string window = host.WaitForWindow(HostLimit);

        // The click goes to x = 1280 * 0.25 = 320 and y = 720 * 0.25 = 180. The 200 by 120 button
        // is centred there and covers y 120 to 240, so a flipped axis would put it around y 540,
        // out of reach.
        Thread.Sleep(500);
        // Window coordinates run from the top-left; the anchor counts from the bottom-left.
        Xdotool.Click(window, (int)(1280 * KnownScenes.ButtonAnchor.X), (int)(720 * (1f - KnownScenes.ButtonAnchor.Y)));

        AssertCleanExit(host);
        var picture = Picture.Load(shot);
        Assert.True(picture.IsNear(50, 50, (0, 255, 0), 6, out var cornerPixel), $"the click handler turns the corner green: {cornerPixel}");
    }

    /// <summary>
    /// Only the component's OnApplicationQuit writes the marker file, so a clean exit code is not
    /// enough to pass: the quit must also have reached the scene.
    /// </summary>
    [WindowFact]
    public void TheWindowsCloseButton_QuitsThroughTheApplicationQuitCall()
    {
        string data = Path.Combine(Folder, "data");
        using var host = HostProcess.Start(new[] { "--scene", KnownScenes.RecordsQuit, "--seconds", NotBeforeTheEvent, "--data-dir", data });
        string window = host.WaitForWindow(HostLimit);
        Thread.Sleep(300);

        // The window id arrives as text, the form xdotool takes, while the X11 helper wants the
        // number.
        X11Window.RequestClose(ulong.Parse(window, System.Globalization.CultureInfo.InvariantCulture));

        AssertCleanExit(host);
        Assert.True(File.Exists(Path.Combine(data, KnownScenes.QuitFileName)), "the scene never heard the quit");
    }

    [WindowInputFact]
    public void AfterTheWindowIsResized_TheSceneAndTheAnchoredPanelFitTheNewSize()
    {
        string shot = Path.Combine(Folder, "resized.png");
        using var host = HostProcess.Start(new[] { "--seconds", NotBeforeTheEvent, "--screenshot", shot });
        string window = host.WaitForWindow(HostLimit);
        Thread.Sleep(300);

        Xdotool.Run("windowsize", window, "800", "600");
        // The host needs time to take in the new size before it is told to close, because the
        // picture it saves is expected to be 800 by 600.
        Thread.Sleep(700);
        X11Window.RequestClose(ulong.Parse(window, System.Globalization.CultureInfo.InvariantCulture));

        AssertCleanExit(host);
        var picture = Picture.Load(shot);
        Assert.Equal((800, 600), (picture.Width, picture.Height));
        // The camera is rebuilt from the resized picture: going from 16:9 to 4:3 changes where the
        // boxes fall on screen, so positions for 1280 by 720 would not do.
        var camera = HeadlessCameraFor(picture);
        AssertColourAt(picture, camera, KnownScenes.RedBox, (255, 0, 0), "flat red box at the new size");
        AssertColourAt(picture, camera, KnownScenes.BlueBox, (0, 0, 255), "flat blue box at the new size");
        Assert.True(picture.IsNear(50, 50, (255, 235, 4), 6, out var cornerPixel), $"the corner panel follows the top edge: {cornerPixel}");
    }

    /// <summary>
    /// F3 does not end the host, so the test closes the window itself once the overlay has had time
    /// to appear.
    /// </summary>
    [WindowInputFact]
    public void F3_ShowsTheDebugOverlay_WhereItHidesNoWidget()
    {
        string shot = Path.Combine(Folder, "overlay.png");
        using var host = HostProcess.Start(new[] { "--seconds", NotBeforeTheEvent, "--screenshot", shot });
        string window = host.WaitForWindow(HostLimit);
        Thread.Sleep(500);

        Xdotool.Run("keydown", "F3");
        Thread.Sleep(400);
        Xdotool.Run("keyup", "F3");
        Thread.Sleep(700);
        X11Window.RequestClose(ulong.Parse(window, System.Globalization.CultureInfo.InvariantCulture));

        AssertCleanExit(host);
        var picture = Picture.Load(shot);
        // The yellow panel holds the top-left corner, so the overlay takes the bottom-left one: a dark backing with
        // light text, and the panel still shows.
        Assert.True(picture.IsNear(50, 50, (255, 235, 4), 6, out var cornerPixel), $"the corner panel is not covered: {cornerPixel}");
        int bottom = picture.Height - 1;
        bool hasLightText = false;
        // At 720 rows this scans y 659 to 718 and x 8 to 399. Both loop conditions test the flag,
        // so the first light pixel ends the whole search.
        for (int y = bottom - 60; y < bottom && !hasLightText; y++)
        for (int x = 8; x < 400 && !hasLightText; x++)
        {
            var p = picture[x, y];
            // All three channels must be high: the sky is only about 26 on each, and the panel's
            // yellow has almost no blue.
            hasLightText = p.R > 200 && p.G > 200 && p.B > 180;
        }
        Assert.True(hasLightText, "the overlay should carry light text in the bottom-left corner");
    }

    /// <summary>
    /// The screenshot's parent path is an ordinary file, so no folder can exist there and the write
    /// has to fail. The run must report that in its exit code and still deliver the quit to the
    /// scene.
    /// </summary>
    [WindowFact]
    public void AScreenshotThatCannotBeWritten_FailsTheRun_ButTheQuitCallStillArrives()
    {
        string data = Path.Combine(Folder, "data");
        string blocker = Path.Combine(Folder, "not-a-folder");
        File.WriteAllText(blocker, "a file where the screenshot's folder should be");
        using var host = HostProcess.Start(new[]
        {
            "--scene", KnownScenes.RecordsQuit, "--seconds", "0.5", "--data-dir", data, "--screenshot", Path.Combine(blocker, "shot.png"),
        });

        Assert.Equal(DesktopHost.ExitFailure, host.WaitForExit(HostLimit));
        Assert.Contains("cannot write to", host.Errors);
        Assert.True(File.Exists(Path.Combine(data, KnownScenes.QuitFileName)), "the scene never heard the quit");
    }

    [WindowFact]
    public void LosingTheFocus_PausesTheGame_AndGettingItBackResumesIt()
    {
        string data = Path.Combine(Folder, "data");
        using var host = HostProcess.Start(new[] { "--scene", KnownScenes.RecordsPause, "--seconds", NotBeforeTheEvent, "--data-dir", data });
        ulong window = ulong.Parse(host.WaitForWindow(HostLimit), System.Globalization.CultureInfo.InvariantCulture);
        Thread.Sleep(500);
        // Without this check, a pause file written during start-up would satisfy the wait below
        // before any focus had moved.
        Assert.False(File.Exists(Path.Combine(data, KnownScenes.PauseFileName(true))), "paused before the focus moved");

        using (var thief = X11Window.StealFocus())
        {
            // The focus goes back only after the pause file exists, so the host has handled the
            // loss before the return begins. The helper is kept until the resume file appears,
            // because disposing it earlier could disturb the focus under test.
            WaitForFile(host, Path.Combine(data, KnownScenes.PauseFileName(true)));
            thief.ReturnFocus(window);
            WaitForFile(host, Path.Combine(data, KnownScenes.PauseFileName(false)));
        }

        X11Window.RequestClose(window);
        AssertCleanExit(host);
    }

    /// <summary>
    /// The scene's listener recolours the corner and then quits, so a lost key ends in a timeout
    /// and no close request is needed.
    /// </summary>
    [WindowInputFact]
    public void AKeyPressedInTheWindow_ReachesTheGameAsThatKey()
    {
        string shot = Path.Combine(Folder, "key.png");
        using var host = HostProcess.Start(new[] { "--scene", KnownScenes.PressGToTurnGreen, "--seconds", NotBeforeTheEvent, "--screenshot", shot });
        // Without a window manager the host's window has the focus, so keys go to it.
        host.WaitForWindow(HostLimit);
        Thread.Sleep(500);

        // Held long enough to be seen by a slow frame, as for clicks.
        Xdotool.Run("keydown", "g");
        Thread.Sleep(400);
        Xdotool.Run("keyup", "g");

        AssertCleanExit(host);
        var picture = Picture.Load(shot);
        Assert.True(picture.IsNear(50, 50, (0, 255, 0), 6, out var cornerPixel), $"the key handler turns the corner green: {cornerPixel}");
    }

    /// <summary>
    /// A plain Fact, as it needs no display: DISPLAY is removed from the child's environment only,
    /// which leaves the other tests' display alone.
    /// </summary>
    [Fact]
    public void WithoutADisplay_TheHostSaysSo_AndExitsNonZero_InsteadOfCrashing()
    {
        using var host = HostProcess.Start(new[] { "--seconds", "1" }, env => env.Remove("DISPLAY"));
        int exitCode = host.WaitForExit(HostLimit);
        Assert.Equal(DesktopHost.ExitFailure, exitCode);
        Assert.Contains(DesktopHost.NoDisplayMessage, host.Errors);
    }

    /// <summary>
    /// Checks for an early exit on each turn, so a crashed host fails at once with its error text
    /// instead of using up the whole limit.
    /// </summary>
    private static void WaitForFile(HostProcess host, string path)
    {
        var deadline = DateTime.UtcNow + HostLimit;
        while (!File.Exists(path))
        {
            if (host.HasExited) throw new InvalidOperationException($"the host quit early:\n{host.Errors}");
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"{Path.GetFileName(path)} never appeared");
            Thread.Sleep(50);
        }
    }

    /// <summary>
    /// Waits for the exit as well as checking it, so the screenshot and marker files can be read
    /// afterwards.
    /// </summary>
    private static void AssertCleanExit(HostProcess host)
    {
        int exitCode = host.WaitForExit(HostLimit);
        Assert.True(exitCode == 0, $"the host exited with {exitCode}:\n{host.Errors}");
    }

    /// <summary>The same scene, headless, at the picture's size: where the camera says each object is.</summary>
    private static Camera HeadlessCameraFor(Picture picture)
    {
        // No window is opened here. The screen takes the picture's size because projected points
        // are compared with that picture's pixels.
        var engine = new Engine();
        engine.Screen.Width = picture.Width;
        engine.Screen.Height = picture.Height;
        KnownScenes.Register(engine.Scenes);
        engine.Scenes.LoadNow(KnownScenes.Colours);
        return engine.GetSystem<RenderWorld>().MainCamera!;
    }

    /// <summary>
    /// Aims at the box's centre, but the pixel shows its front face. For the red box at x -3, z 10,
    /// that face lies at z 8.75, where the line of sight passes x -2.625, inside the face's -4.25
    /// to -1.75.
    /// </summary>
    private static void AssertColourAt(Picture picture, Camera camera, Vector3 worldPoint, (int, int, int) expected, string what)
    {
        var screen = camera.WorldToScreenPoint(worldPoint);
        // Screen y counts up from the bottom: in a picture 720 high, a point at y 360 is read from
        // row 719 - 360 = 359.
        int x = (int)MathF.Round(screen.X);
        int y = picture.Height - 1 - (int)MathF.Round(screen.Y); // the picture's rows run from the top
        Assert.True(picture.IsNear(x, y, expected, 8, out var actual), $"{what}: {actual}");
    }
}

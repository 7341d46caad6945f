using System.Globalization;
using HawkRun.Scenes;
using Platform;

namespace Desktop.Tests.EndToEnd;

/// <summary>
/// The game's screens in a real window resized through a table of sizes, landscape and portrait-ish, small and large:
/// in each screenshot every control of the start menu, the continue offer and the game-over choices lies inside the
/// window, apart from the others, and is drawn where the layout puts it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ScreensAtAnySizeWindowTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "screens-" + Guid.NewGuid().ToString("N"));
    private bool _passed;

    public ScreensAtAnySizeWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // A failed run keeps its screenshots to look at.
        if (_passed) Directory.Delete(_folder, recursive: true);
    }

    public static readonly (int Width, int Height)[] Sizes =
    [
        (1280, 720), (800, 600), (1920, 1080), (2560, 1440), (1200, 400), (1024, 768), (640, 720), (720, 900),
    ];

    [WindowInputFact]
    public void EveryButtonOfTheMenuTheOfferAndTheGameOverScreen_IsInsideTheWindow_AtEverySize()
    {
        using var host = HostProcess.Start(["--scene", GameScreens.SceneName, "--seconds", "600", "--data-dir", _folder]);
        string window = host.WaitForWindow(Limit);
        var problems = new List<string>();

        foreach (var (width, height) in Sizes)
        {
            Xdotool.Run("windowsize", window, Text(width), Text(height));
            TourAt(host, window, width, height);
            foreach (GameScreens.Which screen in GameScreens.All)
            {
                var picture = Picture.Load(Path.Combine(_folder, GameScreens.ShotName(screen, width, height)));
                if ((picture.Width, picture.Height) != (width, height))
                {
                    problems.Add($"{screen} at {width}x{height}: the screenshot is {picture.Width}x{picture.Height}");
                    continue;
                }
                problems.AddRange(Check(screen, picture));
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems) + $"\nscreenshots: {_folder}");
        X11Window.RequestClose(ulong.Parse(window, CultureInfo.InvariantCulture));
        Assert.Equal(0, host.WaitForExit(Limit));
        _passed = true;
    }

    // The resize reaches the game in a later frame, and a tour drawn (partly) at another size names its files by
    // that size; such a tour is cleared away and asked for again.
    private void TourAt(HostProcess host, string window, int width, int height)
    {
        var deadline = DateTime.UtcNow + Limit;
        while (!TourDone(width, height))
        {
            if (host.HasExited) throw new InvalidOperationException($"the host quit early:\n{host.Errors}");
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"no tour at {width}x{height}:\n{host.Errors}");
            ClearTours();
            Thread.Sleep(300);
            // The keyboard may follow the pointer (a test before may have left the focus so): keep it over the window,
            // in a corner that no control takes.
            Xdotool.Run("mousemove", "--window", window, "3", "3");
            Xdotool.Run("keydown", "c");
            Thread.Sleep(120);
            Xdotool.Run("keyup", "c");
            var tourEnds = DateTime.UtcNow + TimeSpan.FromSeconds(15);
            while (Directory.GetFiles(_folder, "done-*").Length == 0 && DateTime.UtcNow < tourEnds) Thread.Sleep(100);
        }
    }

    // Shots already looked at are kept aside, to be seen after a failure.
    private void ClearTours()
    {
        string seen = Directory.CreateDirectory(Path.Combine(_folder, "seen")).FullName;
        foreach (string file in Directory.GetFiles(_folder, "*.png")) File.Move(file, Path.Combine(seen, Path.GetFileName(file)), overwrite: true);
        foreach (string file in Directory.GetFiles(_folder, "done-*")) File.Delete(file);
    }

    private bool TourDone(int width, int height) =>
        File.Exists(Path.Combine(_folder, GameScreens.DoneName(width, height)))
        && GameScreens.All.All(screen => File.Exists(Path.Combine(_folder, GameScreens.ShotName(screen, width, height))));

    /// <summary>The same screen laid out headless at the picture's size, compared with what the window drew.</summary>
    private IEnumerable<string> Check(GameScreens.Which screen, Picture picture)
    {
        int width = picture.Width, height = picture.Height;
        Scene scene = HeadlessAt(screen, width, height);
        var boxes = GameScreens.Buttons(screen).Select(path => (Name: path[^1], Box: GameScreens.BoxOf(scene, path, height))).ToList();
        string where = $"{screen} at {width}x{height}";
        foreach (var (name, (left, top, w, h)) in boxes)
        {
            if (left < 0 || top < 0 || left + w > width || top + h > height)
                yield return $"{where}: {name} ({left:F0}, {top:F0}, {w:F0} x {h:F0}) is not inside the window";
            else if (OrangeShare(picture, left, top, w, h) < 0.6f)
                yield return $"{where}: {name} is not drawn where it should be ({left:F0}, {top:F0}, {w:F0} x {h:F0})";
        }
        for (int a = 0; a < boxes.Count; a++)
        for (int b = a + 1; b < boxes.Count; b++)
        {
            var (l1, t1, w1, h1) = boxes[a].Box;
            var (l2, t2, w2, h2) = boxes[b].Box;
            if (l1 < l2 + w2 && l2 < l1 + w1 && t1 < t2 + h2 && t2 < t1 + h1)
                yield return $"{where}: {boxes[a].Name} and {boxes[b].Name} overlap";
        }
    }

    private Scene HeadlessAt(GameScreens.Which wanted, int width, int height)
    {
        var engine = new Engine(new EngineOptions
        {
            Seed = 1, ApplicationName = "WindowCheck", ConsoleLevel = LogLevel.None,
            // Inside the test's folder, so that it goes with it.
            DataDirectory = Path.Combine(_folder, "headless-" + Guid.NewGuid().ToString("N")),
        });
        engine.Screen.Width = width;
        engine.Screen.Height = height;
        RunPieces? pieces = null;
        engine.Scenes.Register(GameScreens.SceneName, scene => pieces = RunPieces.Build(scene));
        engine.Scenes.LoadNow(GameScreens.SceneName);
        engine.Step(1 / 60f);
        foreach (GameScreens.Which screen in GameScreens.ShowScreens(pieces!))
        {
            engine.RunFor(0.8f);
            if (screen == wanted) break;
        }
        return engine.ActiveScene;
    }

    // The buttons' orange, over the middle of the box (the edges may be rounded off by scaling).
    private static float OrangeShare(Picture picture, float left, float top, float width, float height)
    {
        int x0 = (int)(left + width * 0.2f), x1 = (int)(left + width * 0.8f);
        int y0 = (int)(top + height * 0.25f), y1 = (int)(top + height * 0.75f);
        int orange = 0, all = 0;
        for (int y = y0; y < y1; y += 2)
        for (int x = x0; x < x1; x += 2)
        {
            all++;
            var p = picture[x, y];
            if (p.R > 200 && p.G is > 120 and < 200 && p.B < 90) orange++;
        }
        return all == 0 ? 0 : orange / (float)all;
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}

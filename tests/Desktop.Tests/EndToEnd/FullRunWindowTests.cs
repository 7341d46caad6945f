using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using HawkRun.Save;
using HawkRun.Services;

namespace Desktop.Tests.EndToEnd;

/// <summary>
/// The game itself, started as a player starts it and played through the window with real X input: the start menu, a
/// run steered by a held drag, a dive, a crash, the continue offer taken through the sponsored screen, a second crash
/// without the offer, a restart, the sound switched off in the settings, and quitting through the quit panel. Each step
/// is checked on what the window shows; the save file is checked after the program has ended.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FullRunWindowTests : IDisposable
{
    private const float PreviousBest = 50;
    private const float SponsoredSeconds = 2;

    private static readonly TimeSpan StepLimit = TimeSpan.FromSeconds(15);
    /// <summary>From the start of the drag to the second crash the hawk flies a good hundred units at six a second.</summary>
    private static readonly TimeSpan CrashLimit = TimeSpan.FromSeconds(30);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "full-run-" + Guid.NewGuid().ToString("N"));
    private readonly string _shots;
    private bool _passed;

    public FullRunWindowTests()
    {
        Directory.CreateDirectory(_folder);
        _shots = Path.Combine(_folder, "shots");
        Directory.CreateDirectory(_shots);
    }

    public void Dispose()
    {
        // A failed run keeps its folder: the shots of the step that failed are in it.
        if (_passed) Directory.Delete(_folder, recursive: true);
    }

    [WindowInputFact]
    public void APlayer_StartsSteersDivesCrashesContinuesCrashesAgainRestartsAndQuits_AndTheSaveKeepsBestAndSound()
    {
        string gameData = Path.Combine(_folder, "data");
        Directory.CreateDirectory(gameData);
        var (layout, first, second) = FindLevelWithTwoTreesInLine(Path.Combine(_folder, "headless"));
        float line = (first.X + second.X) / 2;

        // A short sponsored screen and a quick load; a best score from an earlier session, and sound on.
        File.WriteAllText(Path.Combine(gameData, StoreSettings.FileName),
            $$"""{ "sponsoredScreenSeconds": {{SponsoredSeconds.ToString(CultureInfo.InvariantCulture)}}, "adLoadSeconds": 0.2 }""");
        SerializatorBinary.SaveBinary(new DataState
        {
            items =
            {
                new SaveData(SaveGame.EarnedScoreKey, SaveSystem.Crypt(PreviousBest.ToString(CultureInfo.InvariantCulture))),
                new SaveData(SaveGame.SoundSettingOffKey, SaveSystem.Crypt("0")),
            },
        }, Path.Combine(gameData, "Profile.bin"));

        Box play = layout.BoxOf("StartMenu", "PlayButton");
        Box startPanel = layout.BoxOf("StartMenu");
        Box startSettings = layout.BoxOf("StartMenu", "SettingsButton");
        Box startQuit = layout.BoxOf("StartMenu", "QuitButton");
        Box score = layout.BoxOf("PreyHuntedScore");
        Box dive = layout.BoxOf("AttackButton");
        Box gameOver = layout.BoxOf("GameOver", "Panel");
        Box watchAd = layout.BoxOf("GameOver", "Panel", "WatchAdButton");
        Box restart = layout.BoxOf("GameOver", "Panel", "GameOverChoices", "RestartButton");
        Box soundSwitch = layout.BoxOf("Settings", "Panel", "SoundSwitch");
        Box closeSettings = layout.BoxOf("Settings", "Panel", "CloseButton");
        Box yes = layout.BoxOf("QuitPanel", "Panel", "YesButton");

        using var game = GameProcess.Start(gameData, "--seed", layout.Seed.ToString(CultureInfo.InvariantCulture));
        ulong window = game.WaitForWindow(TimeSpan.FromSeconds(60));
        var screen = new Screen(window, _shots, game);

        // The start menu over the countryside.
        screen.WaitFor("the start menu", StepLimit, s => IsOrange(s, play) && IsDark(s, new Box(startPanel.Left + 10, play.Top - 40, startPanel.Width - 20, 20)));

        screen.Click(play.CentreX, play.CentreY);
        screen.WaitFor("the run: the menu gone, the prey score shown", StepLimit, s => !IsOrange(s, play) && IsDark(s, score.Inset(4)) && IsOrange(s, dive));

        // Held past the hold time away from every control, then dragged sideways to the line of the two trees.
        var (fromX, fromY) = layout.HawkOnScreen(0);
        var (toX, toY) = layout.HawkOnScreen(line);
        int pointerX = layout.ScreenXFor(line);
        screen.Move(StartLayout.WindowWidth / 2, StartLayout.SteeringRow);
        Xdotool.Run("mousedown", "1");
        Thread.Sleep(2600);
        for (int step = 1; step <= 10; step++)
        {
            screen.Move(StartLayout.WindowWidth / 2 + (pointerX - StartLayout.WindowWidth / 2) * step / 10, StartLayout.SteeringRow);
            Thread.Sleep(40);
        }
        screen.WaitFor($"the hawk moved sideways to x {line:F1} (around pixel {toX}, {toY})", StepLimit,
            s => HawkPixels(s, toX, toY) > 3 * Math.Max(50, HawkPixels(s, fromX, fromY)));
        Xdotool.Run("mouseup", "1");

        // The dive hides the attack control until the hawk is back at cruise height.
        screen.Key("space");
        screen.WaitFor("the dive: the attack control hidden", StepLimit, s => !IsOrange(s, dive));
        screen.WaitFor("the climb back: the attack control shown again", StepLimit, s => IsOrange(s, dive));

        // The hawk keeps its line: the first tree ends the run, with the continue offer.
        screen.WaitFor($"game over with the continue offer (tree at {first})", CrashLimit, s => IsDark(s, gameOver.Inset(8), 0.6f) && IsOrange(s, watchAd));

        screen.Click(watchAd.CentreX, watchAd.CentreY);
        // The card's bar fills up and its seconds count down in the lower part of the middle of the window.
        Box countdown = new(StartLayout.WindowWidth / 2 - 280, (int)(StartLayout.WindowHeight * 0.64f), 560, 70);
        var sponsored = screen.WaitFor("the sponsored screen over the whole window", StepLimit, s => IsSponsored(s, score));
        screen.WaitFor("the sponsored screen counting down", StepLimit, s => IsSponsored(s, score) && s.ChangedPixels(sponsored, countdown.Left, countdown.Top, countdown.Width, countdown.Height) > 15);
        screen.WaitFor("the run continuing with its score", StepLimit, s => !IsSponsored(s, score) && !IsDark(s, gameOver.Inset(8), 0.6f) && IsDark(s, score.Inset(4)));

        screen.WaitFor($"game over without the offer (tree at {second})", CrashLimit, s => IsDark(s, gameOver.Inset(8), 0.6f) && IsOrange(s, restart) && !IsOrange(s, watchAd));

        screen.Click(restart.CentreX, restart.CentreY);
        screen.WaitFor("the start menu after the restart", StepLimit, s => IsOrange(s, play) && !IsDark(s, score.Inset(4)));

        // Sound off through the settings panel's switch.
        screen.Click(startSettings.CentreX, startSettings.CentreY);
        screen.WaitFor("the settings panel with the sound switch on", StepLimit, s => IsOrange(s, closeSettings) && Share(s, soundSwitch, IsSwitchOn) > 0.3f);
        Thread.Sleep(500); // the panel's opening animation
        screen.Click(soundSwitch.CentreX, soundSwitch.CentreY);
        screen.WaitFor("the sound switch off", StepLimit, s => Share(s, soundSwitch, IsSwitchOn) < 0.05f && Share(s, soundSwitch, IsSwitchOff) > 0.3f);
        screen.Click(closeSettings.CentreX, closeSettings.CentreY);
        screen.WaitFor("the settings panel closed", StepLimit, s => Share(s, soundSwitch, IsSwitchOff) < 0.05f && IsOrange(s, play));

        screen.Click(startQuit.CentreX, startQuit.CentreY);
        screen.WaitFor("the quit panel", StepLimit, s => IsOrange(s, yes));
        Thread.Sleep(500);
        screen.Click(yes.CentreX, yes.CentreY);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)) == 0, $"the game did not end cleanly:\n{game.Errors}");

        DataState saved = SerializatorBinary.LoadBinary(Path.Combine(gameData, "Profile.bin"));
        string Read(string key) => SaveSystem.Crypt(saved.items.Single(i => i.Key == key).Value);
        Assert.Equal(PreviousBest, SaveSystem.floatParse(Read(SaveGame.EarnedScoreKey)));
        Assert.Equal("1", Read(SaveGame.SoundSettingOffKey));
        _passed = true;
    }

    /// <summary>The first seed whose level has two trees in one line well ahead of the start (most seeds have none).</summary>
    private static (StartLayout Layout, Vector3 First, Vector3 Second) FindLevelWithTwoTreesInLine(string folder)
    {
        Directory.CreateDirectory(folder);
        for (int seed = 1; seed <= 200; seed++)
        {
            var layout = StartLayout.Read(seed, folder);
            // The nearest z leaves time to start, hold, drag and dive at the first speed; 0.8 apart is well inside
            // what the hawk's body and the narrowest tree's trunk cover together.
            if (layout.TwoTreesInLine(nearestZ: 75, lineUp: 0.8f, clearance: 2.4f) is { } pair) return (layout, pair.First, pair.Second);
        }
        throw new InvalidOperationException("no seed up to 200 lays out two trees in one line ahead of the start");
    }

    private static bool IsOrange(WindowShot s, Box box) => Share(s, box.Inset(Math.Min(box.Width, box.Height) / 5), p => p.R > 200 && p.G is > 120 and < 185 && p.B < 90) > 0.5f;

    private static bool IsDark(WindowShot s, Box box, float share = 0.8f) => Share(s, box, p => Math.Max(p.R, Math.Max(p.G, p.B)) < 110) > share;

    // The sponsored screen dims everything: the sky at the top, the grass at the bottom, and the score panel's place.
    private static bool IsSponsored(WindowShot s, Box score) =>
        IsDark(s, new Box(StartLayout.WindowWidth / 4, 5, StartLayout.WindowWidth / 2, 8), 0.95f)
        && IsDark(s, new Box(StartLayout.WindowWidth / 4, StartLayout.WindowHeight - 10, StartLayout.WindowWidth / 2, 6), 0.95f)
        && IsDark(s, new Box(score.Left, score.Top + score.Height + 10, 100, 20), 0.95f);

    private static bool IsSwitchOn((int R, int G, int B) p) => p.G > 150 && p.G > p.R + 60 && p.G > p.B + 50;

    private static bool IsSwitchOff((int R, int G, int B) p) => p.R is > 70 and < 110 && Math.Abs(p.R - p.G) < 8 && p.B - p.R is >= 0 and < 20;

    // The hawk's feathers: warm browns, red above green above blue, darker than the fields' straw.
    private static int HawkPixels(WindowShot s, int x, int y) =>
        s.Count(x - 80, y - 45, 160, 90, p => p.R > p.G + 15 && p.G > p.B + 5 && p.R is > 40 and < 200 && p.B < 90);

    private static float Share(WindowShot s, Box box, Func<(int R, int G, int B), bool> test) => s.Share(box.Left, box.Top, box.Width, box.Height, test);

    /// <summary>Looks at the window until it shows what a step expects, and sends it input.</summary>
    private sealed class Screen(ulong window, string shots, GameProcess game)
    {
        private int _step;

        public WindowShot WaitFor(string what, TimeSpan limit, Func<WindowShot, bool> shows)
        {
            _step++;
            var clock = Stopwatch.StartNew();
            WindowShot? shot;
            while (true)
            {
                if (game.HasExited) throw new InvalidOperationException($"step {_step}, {what}: the game ended early:\n{game.Errors}");
                shot = WindowShot.Take(window);
                if (shot != null && shows(shot)) break;
                if (clock.Elapsed > limit)
                {
                    string path = Path.Combine(shots, $"step{_step:D2}-failed.ppm");
                    shot?.SaveAsPpm(path);
                    Assert.Fail($"step {_step}: the window never showed {what} within {limit.TotalSeconds} s; last shot: {path}");
                }
                Thread.Sleep(30);
            }
            shot.SaveAsPpm(Path.Combine(shots, $"step{_step:D2}.ppm"));
            return shot;
        }

        public void Move(int x, int y) => Xdotool.Run("mousemove", "--window", window.ToString(CultureInfo.InvariantCulture),
            x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));

        /// <summary>A press and a release in different frames, after the pointer has moved there.</summary>
        public void Click(int x, int y)
        {
            Move(x, y);
            Thread.Sleep(100);
            Xdotool.Run("mousedown", "1");
            Thread.Sleep(120);
            Xdotool.Run("mouseup", "1");
        }

        public void Key(string key)
        {
            Xdotool.Run("keydown", key);
            Thread.Sleep(120);
            Xdotool.Run("keyup", key);
        }
    }
}

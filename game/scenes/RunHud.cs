using System.Numerics;
using HawkRun.Art;
using HawkRun.Hawk;
using HawkRun.Save;
using HawkRun.Services;
using Platform;
using Platform.Animation;
using Platform.Audio;
using Platform.UI;
using static HawkRun.Scenes.UiLayout;

namespace HawkRun.Scenes;

/// <summary>
/// The run's screen: the best score, the in-run display (score, pause and attack controls, the two hints), and the
/// start, pause, game-over, settings and quit screens, each control bound to its handler. Everything hangs under one
/// root that scales the 1280 x 720 layout to the window.
/// </summary>
public sealed partial class RunHud
{
    public const string RootName = "UI";
    public const string InRunName = "InRun";

    public required MenuManager Menu { get; init; }
    public required UiText PreyScoreText { get; init; }
    public required UiText BestScoreText { get; init; }
    public required UiButton AttackButton { get; init; }
    public required SceneObject SwipeHint { get; init; }
    public required SceneObject TapHint { get; init; }
    public required UiButton StartButton { get; init; }
    public required UiButton PauseButton { get; init; }
    public required UiButton ResumeButton { get; init; }
    public required UiButton WatchAdButton { get; init; }
    public required UiButton NoThanksButton { get; init; }
    public required UiButton RestartButton { get; init; }
    public required UiButton RateButton { get; init; }
    public required UiToggle SoundSwitch { get; init; }
    public required SceneObject LeaderboardPanel { get; init; }
    public required UiText LeaderboardText { get; init; }
    public required RewardAdsNew RewardAds { get; init; }
    public required RadialSlider Countdown { get; init; }
    public required RunSummary Summary { get; init; }
    public required NoticeBanner Notice { get; init; }

    public static RunHud Build(Scene scene, SceneObject hawk, SaveGame saves)
    {
        PlayerMovementTest flight = hawk.GetComponent<PlayerMovementTest>()!;
        PlayerManager catches = hawk.GetComponent<PlayerManager>()!;

        SceneObject managerObject = scene.CreateObject("MenuManager");
        AudioSource click = managerObject.AddComponent<AudioSource>(s => s.Clip = GameSounds.Of(scene.Engine).Click);
        MenuManager menu = managerObject.AddComponent<MenuManager>(m =>
        {
            m.playerMovement = flight;
            m.playerManager = catches;
            m.btnClick = click;
            m.saves = saves;
        });

        Transform ui = ScaledRoot(scene, RootName).Transform;

        UiText bestScore = ValueBox(scene, "BestScore", ui, TopCentre, new Vector2(0, -20), new Vector2(220, 64), HudColour, "BEST");
        InRun inRun = BuildInRun(scene, ui, menu, flight, catches, bestScore.Owner.Transform.Parent!.Owner);
        NoticeBanner notice = scene.CreateObject("NoticeKeeper").AddComponent<NoticeBanner>();
        StartScreen start = BuildStartMenu(scene, ui, menu, notice);
        BuildNotice(scene, ui, notice);

        var (pausePanel, pauseDialog) = Dialog(scene, "PauseMenu", ui, new Vector2(460, 280));
        Label(scene, "Title", pauseDialog.Transform, TopCentre, new Vector2(0, -30), new Vector2(420, 70), "PAUSED", 52);
        UiButton resume = Button(scene, "ResumeButton", pauseDialog.Transform, Centre, new Vector2(0, -40), MenuButtonSize, "RESUME", menu.Continue);
        pausePanel.SetActive(false);

        GameOverScreen gameOver = BuildGameOver(scene, ui, menu, catches, saves);
        SettingsScreen settings = BuildSettings(scene, ui, menu, saves);
        SceneObject quitPanel = BuildQuitPanel(scene, ui, menu, out Animator quitAnimator);

        menu.menu = start.Panel;
        menu.menuGameOver = gameOver.Screen;
        menu.quitPanel = quitPanel;
        menu.pauseMenu = pausePanel;
        menu.settings = settings.Screen;
        menu.pauseBtn = inRun.Pause.Owner;
        menu.swipeLogPanel = inRun.SwipePanel;
        menu.pauseButton = inRun.Pause.Owner;
        menu.PreyHuntedScore = inRun.ScorePanel;
        menu.gameOverMenus = gameOver.Choices;
        menu.toggleSoundButtons = settings.Toggle;
        menu.audioSlider = settings.Slider;
        menu.quitAnimator = quitAnimator;
        menu.toggleSwitchSmoothSlider = settings.KnobAnimator;
        menu.quitBtn = gameOver.Quit.Owner;
        menu.restarBtn = gameOver.Restart.Owner;
        menu.settingsBtn = gameOver.SettingsButton.Owner;
        menu.watchAdbtn = gameOver.WatchAd.Owner;
        menu.sliderAd = gameOver.Ring;
        menu.noThanksBtn = gameOver.NoThanks.Owner;

        managerObject.AddComponent<KeyboardShortcuts>(k => { k.attackButton = inRun.Attack; k.menuManager = menu; });
        managerObject.AddComponent<RunEndKeeper>(k => { k.menuManager = menu; k.playerManager = catches; k.saves = saves; });

        return new RunHud
        {
            Menu = menu, PreyScoreText = inRun.Score, BestScoreText = bestScore, AttackButton = inRun.Attack,
            SwipeHint = inRun.SwipeHint, TapHint = inRun.TapHint, StartButton = start.Play, PauseButton = inRun.Pause, ResumeButton = resume,
            WatchAdButton = gameOver.WatchAd, NoThanksButton = gameOver.NoThanks, RestartButton = gameOver.Restart, RateButton = start.Rate,
            SoundSwitch = settings.Switch, LeaderboardPanel = gameOver.Leaderboard, LeaderboardText = gameOver.LeaderboardText,
            Countdown = gameOver.Countdown, RewardAds = gameOver.RewardAds, Summary = gameOver.Summary, Notice = notice,
        };
    }

    private sealed record InRun(SceneObject ScorePanel, UiText Score, UiButton Pause, UiButton Attack, SceneObject SwipePanel, SceneObject SwipeHint, SceneObject TapHint);

    // What a run shows over the countryside. The score and the controls are in one group that is up only while a run
    // is played or paused, so that the menus and the game-over screen get a clear view and no control shows through
    // them. The hints stay out of it: the flight shows the tap hint whenever the steering hint is not showing, which
    // a hidden group would make it do at every start.
    private static InRun BuildInRun(Scene scene, Transform ui, MenuManager menu, PlayerMovementTest flight, PlayerManager catches, SceneObject best)
    {
        SceneObject group = FullScreen(scene, InRunName, ui);
        menu.Owner.AddComponent<RunHudVisibility>(v =>
        {
            v.inRunDisplay = group;
            v.bestDisplay = best;
            v.playerMovement = flight;
            v.menuManager = menu;
        });
        Transform inRun = group.Transform;

        UiText preyScore = ValueBox(scene, "PreyHuntedScore", inRun, TopLeft, new Vector2(20, -20), new Vector2(220, 64), HudColour, "PREY");
        SceneObject scorePanel = preyScore.Owner.Transform.Parent!.Owner;
        scorePanel.AddComponent<Score>(s => { s.playerManager = catches; s.thisText = preyScore; });
        scorePanel.SetActive(false);

        UiButton pause = Button(scene, "PauseButton", inRun, TopRight, new Vector2(-20, -20), new Vector2(80, 64), "II", menu.PauseMenu);
        pause.Owner.SetActive(false);

        UiButton attack = Button(scene, "AttackButton", inRun, BottomRight, new Vector2(-40, 40), new Vector2(200, 120), "DIVE", flight.Attack);

        // Both hints sit in the sky below the top row, clear of the hawk and of the ground it dives on; only one of
        // them is up at a time.
        Vector2 hintOffset = new(0, -100), hintSize = new(620, 56);
        SceneObject swipePanel = Rect(scene, "SwipeHintPanel", ui, TopCentre, hintOffset, hintSize);
        SceneObject swipeHint = Panel(scene, "SwipeHint", swipePanel.Transform, Centre, Vector2.Zero, hintSize, HudColour);
        Label(scene, "Text", swipeHint.Transform, Centre, Vector2.Zero, hintSize, "Hold the mouse button for 2 s, then drag to steer", 24);
        swipePanel.SetActive(false);

        SceneObject tapHint = Panel(scene, "TapHint", ui, TopCentre, hintOffset, hintSize, HudColour);
        Label(scene, "Text", tapHint.Transform, Centre, Vector2.Zero, hintSize, "A rabbit in the gold ring? Press DIVE or Space", 24);
        tapHint.SetActive(false);

        return new InRun(scorePanel, preyScore, pause, attack, swipePanel, swipeHint, tapHint);
    }

    // Under the start menu, where the rate control that may need it is, and over everything drawn before it.
    private static void BuildNotice(Scene scene, Transform ui, NoticeBanner notice)
    {
        Vector2 size = new(780, 50);
        SceneObject banner = Panel(scene, "Notice", ui, BottomCentre, new Vector2(0, 12), size, PanelColour);
        notice.banner = banner;
        notice.text = Label(scene, "Text", banner.Transform, Centre, Vector2.Zero, size - new Vector2(20, 0), "", 22);
        banner.SetActive(false);
    }

    private sealed record StartScreen(SceneObject Panel, UiButton Play, UiButton Rate);

    private static StartScreen BuildStartMenu(Scene scene, Transform ui, MenuManager menu, NoticeBanner notice)
    {
        SceneObject start = MenuPanel(scene, "StartMenu", ui, Centre, new Vector2(0, -20), new Vector2(560, 540));
        Label(scene, "Title", start.Transform, TopCentre, new Vector2(0, -28), new Vector2(520, 76), "HAWK RUN", 64);
        Label(scene, "Tagline", start.Transform, TopCentre, new Vector2(0, -100), new Vector2(520, 30), "Dive on the rabbits, mind the trees", 22, QuietTextColour);
        UiButton play = Button(scene, "PlayButton", start.Transform, Centre, new Vector2(0, 80), MenuButtonSize, "PLAY", menu.StartGame);
        Button(scene, "SettingsButton", start.Transform, Centre, new Vector2(0, 4), MenuButtonSize, "SETTINGS", menu.Settings);
        RateApp rateApp = start.AddComponent<RateApp>();
        rateApp.CouldNotOpen += notice.Show;
        UiButton rate = Button(scene, "RateButton", start.Transform, Centre, new Vector2(0, -72), MenuButtonSize, "RATE", rateApp.OpenGameUrl);
        Button(scene, "QuitButton", start.Transform, Centre, new Vector2(0, -148), MenuButtonSize, "QUIT", menu.QuitPanel);
        Label(scene, "Controls", start.Transform, BottomCentre, new Vector2(0, 18), new Vector2(540, 30),
            "Hold + drag: steer   Space: dive   Esc: pause   M: sound", 20, QuietTextColour);
        return new StartScreen(start, play, rate);
    }

    private sealed record SettingsScreen(SceneObject Screen, UiToggle Switch, UiSlider Slider, ToggleButtonController Toggle, Animator KnobAnimator);

    /// <summary>Where the settings panel's row <paramref name="row"/> (0: sound) starts, down from the panel's top.</summary>
    public static float SettingsRowTop(int row) => -100 - 60 * row;

    /// <summary>Rows are this tall; their captions and controls are centred in them.</summary>
    public const float SettingsRowHeight = 46;

    // The sound switch drives the volume read-out, whose change event stores the setting. The screen starts hidden, so
    // the switch reads the saved setting only once it has been loaded. The world adds the weather row below.
    private static SettingsScreen BuildSettings(Scene scene, Transform ui, MenuManager menu, SaveGame saves)
    {
        var (settings, dialog) = Dialog(scene, "Settings", ui, new Vector2(520, 320));
        settings.AddComponent<Animator>(a => { a.Controller = Animators.Panel(DialogPanelName); a.UpdateMode = AnimatorUpdateMode.UnscaledTime; });
        Transform panel = dialog.Transform;
        Label(scene, "Title", panel, TopCentre, new Vector2(0, -25), new Vector2(480, 60), "SETTINGS", 48);
        Label(scene, "SoundCaption", panel, TopCentre, new Vector2(-110, SettingsRowTop(0)), new Vector2(200, SettingsRowHeight), "SOUND (M)", 28);
        SceneObject switchObject = Rect(scene, "SoundSwitch", panel, TopCentre, new Vector2(110, SettingsRowTop(0)), new Vector2(110, SettingsRowHeight));
        UiToggle soundSwitch = switchObject.AddComponent<UiToggle>(t => t.SetIsOnWithoutNotify(true));
        Animator knobAnimator = switchObject.AddComponent<Animator>(a => { a.Controller = Animators.SwitchKnob(); a.UpdateMode = AnimatorUpdateMode.UnscaledTime; });
        Label(scene, "VolumeCaption", panel, TopCentre, new Vector2(-110, SettingsRowTop(1)), new Vector2(200, SettingsRowHeight), "VOLUME", 20, QuietTextColour);
        SceneObject sliderObject = Rect(scene, "SoundSlider", panel, TopCentre, new Vector2(110, SettingsRowTop(1) - 14), new Vector2(200, 18));
        // The switch sets the volume, and the bar shows what it set.
        UiSlider soundSlider = sliderObject.AddComponent<UiSlider>(s => { s.Value = 1; s.IsReadOut = true; });
        soundSlider.ValueChanged += _ => menu.SaveVolumeValue();
        ToggleButtonController toggle = switchObject.AddComponent<ToggleButtonController>(t =>
        {
            t.volumeSlider = soundSlider;
            t.thisToggle = soundSwitch;
            t.saves = saves;
        });
        Button(scene, "CloseButton", panel, BottomCentre, new Vector2(0, 28), MenuButtonSize, "CLOSE", menu.SettingsOff);
        settings.SetActive(false);
        return new SettingsScreen(settings, soundSwitch, soundSlider, toggle, knobAnimator);
    }

    // On top of everything, the game-over screen and its leaderboard included.
    private static SceneObject BuildQuitPanel(Scene scene, Transform ui, MenuManager menu, out Animator quitAnimator)
    {
        var (quitPanel, dialog) = Dialog(scene, "QuitPanel", ui, new Vector2(480, 250));
        quitAnimator = quitPanel.AddComponent<Animator>(a => { a.Controller = Animators.Panel(DialogPanelName); a.UpdateMode = AnimatorUpdateMode.UnscaledTime; });
        Label(scene, "Question", dialog.Transform, TopCentre, new Vector2(0, -30), new Vector2(440, 60), "Quit the game?", 40);
        Vector2 size = new(180, 64);
        Button(scene, "YesButton", dialog.Transform, Centre, new Vector2(-105, -40), size, "YES", menu.Quit);
        Button(scene, "NoButton", dialog.Transform, Centre, new Vector2(105, -40), size, "NO", menu.DontQuit);
        quitPanel.SetActive(false);
        return quitPanel;
    }
}

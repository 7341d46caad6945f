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
/// The run's screen: in-run score and best score, pause and attack controls, the two hints, and the start, pause,
/// game-over, settings and quit panels, each control bound to its handler.
/// </summary>
public sealed class RunHud
{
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
    public required UiButton SubmitButton { get; init; }
    public required RadialSlider Countdown { get; init; }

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

        Transform ui = FullScreen(scene, "UI", null).Transform;

        // In-run display, drawn under the panels.
        SceneObject scorePanel = Panel(scene, "PreyHuntedScore", ui, TopLeft, new Vector2(20, -20), new Vector2(220, 70), PanelColour);
        Label(scene, "Caption", scorePanel.Transform, new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(90, 60), "PREY", 24);
        UiText preyScore = Label(scene, "Value", scorePanel.Transform, new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(110, 60), "0", 40);
        scorePanel.AddComponent<Score>(s => { s.playerManager = catches; s.thisText = preyScore; });
        scorePanel.SetActive(false);

        SceneObject bestPanel = Panel(scene, "BestScore", ui, TopCentre, new Vector2(0, -20), new Vector2(220, 70), PanelColour);
        Label(scene, "Caption", bestPanel.Transform, new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(90, 60), "BEST", 24);
        UiText bestScore = Label(scene, "Value", bestPanel.Transform, new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(110, 60), "0", 40);

        UiButton pause = Button(scene, "PauseButton", ui, TopRight, new Vector2(-20, -20), new Vector2(80, 70), "II", menu.PauseMenu);
        pause.Owner.SetActive(false);

        UiButton attack = Button(scene, "AttackButton", ui, BottomRight, new Vector2(-40, 40), new Vector2(200, 120), "DIVE", flight.Attack);

        SceneObject swipePanel = Rect(scene, "SwipeHintPanel", ui, BottomCentre, new Vector2(0, 170), new Vector2(640, 60));
        SceneObject swipeHint = Panel(scene, "SwipeHint", swipePanel.Transform, Centre, Vector2.Zero, new Vector2(640, 60), PanelColour);
        Label(scene, "Text", swipeHint.Transform, Centre, Vector2.Zero, new Vector2(620, 50), "Hold the mouse button for 2 s, then drag to steer", 24);
        swipePanel.SetActive(false);

        SceneObject tapHint = Panel(scene, "TapHint", ui, BottomRight, new Vector2(-260, 70), new Vector2(360, 60), PanelColour);
        Label(scene, "Text", tapHint.Transform, Centre, Vector2.Zero, new Vector2(340, 50), "Press DIVE or Space to dive", 24);
        tapHint.SetActive(false);

        // Start menu.
        SceneObject start = Panel(scene, "StartMenu", ui, Centre, Vector2.Zero, new Vector2(560, 520), PanelColour);
        Label(scene, "Title", start.Transform, TopCentre, new Vector2(0, -30), new Vector2(520, 80), "HAWK RUN", 64);
        Label(scene, "Controls", start.Transform, BottomCentre, new Vector2(0, 20), new Vector2(540, 40),
            "Hold + drag: steer   Space: dive   Esc: pause   M: sound", 20);
        UiButton play = Button(scene, "PlayButton", start.Transform, Centre, new Vector2(0, 70), new Vector2(300, 70), "PLAY", menu.StartGame);
        Button(scene, "SettingsButton", start.Transform, Centre, new Vector2(0, -15), new Vector2(300, 60), "SETTINGS", menu.Settings);
        RateApp rateApp = start.AddComponent<RateApp>();
        UiButton rate = Button(scene, "RateButton", start.Transform, Centre, new Vector2(0, -90), new Vector2(300, 60), "RATE", rateApp.OpenGameUrl);
        Button(scene, "QuitButton", start.Transform, Centre, new Vector2(0, -165), new Vector2(300, 60), "QUIT", menu.QuitPanel);

        // Pause panel.
        SceneObject pausePanel = Panel(scene, "PauseMenu", ui, Centre, Vector2.Zero, new Vector2(460, 300), PanelColour);
        Label(scene, "Title", pausePanel.Transform, TopCentre, new Vector2(0, -30), new Vector2(420, 70), "PAUSED", 52);
        UiButton resume = Button(scene, "ResumeButton", pausePanel.Transform, Centre, new Vector2(0, -30), new Vector2(300, 70), "RESUME", menu.Continue);
        pausePanel.SetActive(false);

        // Game-over panel: the continue offer with its countdown ring, then the choices.
        SceneObject gameOver = Panel(scene, "GameOver", ui, Centre, Vector2.Zero, new Vector2(1000, 560), PanelColour);
        SceneObject gameOverText = Label(scene, "GameOverText", gameOver.Transform, TopCentre, new Vector2(-200, -25), new Vector2(560, 80), "GAME OVER", 60).Owner;

        // The rewarded video behind the continue: a reward continues the run, a close ends the offer.
        SceneObject services = scene.CreateObject("StoreServices");
        RewardAdsNew rewardAds = services.AddComponent<RewardAdsNew>(r => r.menuManager = menu);
        UiButton watchAd = Button(scene, "WatchAdButton", gameOver.Transform, Centre, new Vector2(-200, 110), new Vector2(420, 70), "WATCH AD TO CONTINUE", rewardAds.ShowRewardVideo);
        watchAd.Owner.AddComponent<Animator>(a => { a.Controller = Animators.ShrinkAway(); a.UpdateMode = AnimatorUpdateMode.UnscaledTime; });

        SceneObject ring = Rect(scene, "AdCountdown", gameOver.Transform, Centre, new Vector2(-200, 10), new Vector2(110, 110));
        ring.AddComponent<UiImage>(i => { i.Color = ButtonColour; i.FillMethod = FillMethod.Radial360; i.FillOrigin = 2; i.RingThickness = 14; });
        ring.AddComponent<Animator>(a => { a.Controller = Animators.ShrinkAway(); a.UpdateMode = AnimatorUpdateMode.UnscaledTime; });
        UiText countdownText = Label(scene, "CountdownText", ring.Transform, new Vector2(1, 0.5f), new Vector2(190, 0), new Vector2(170, 36), "Time : 5.00", 24);

        UiButton noThanks = Button(scene, "NoThanksButton", gameOver.Transform, Centre, new Vector2(-200, -90), new Vector2(300, 60), "NO THANKS", menu.NoThanksTrigger);
        noThanks.Owner.AddComponent<Animator>(a => { a.Controller = Animators.ShrinkAway(); a.UpdateMode = AnimatorUpdateMode.UnscaledTime; });

        SceneObject choices = Rect(scene, "GameOverChoices", gameOver.Transform, Centre, new Vector2(-200, -200), new Vector2(560, 70));
        UiButton quit = Button(scene, "QuitButton", choices.Transform, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(170, 64), "QUIT", menu.QuitPanel);
        UiButton restart = Button(scene, "RestartButton", choices.Transform, Centre, Vector2.Zero, new Vector2(170, 64), "RESTART", menu.TryAgain);
        UiButton settingsButton = Button(scene, "SettingsButton", choices.Transform, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(170, 64), "SETTINGS", menu.Settings);
        choices.SetActive(false);

        RadialSlider countdown = ring.AddComponent<RadialSlider>(r =>
        {
            r.timeText = countdownText;
            r.gameOverMenus = choices;
            r.continueAd = watchAd;
            r.menuManager = menu;
        });

        SceneObject leaderboard = Panel(scene, "Leaderboard", gameOver.Transform, new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(330, 500), new Color(0.15f, 0.18f, 0.24f, 1));
        Label(scene, "Title", leaderboard.Transform, TopCentre, new Vector2(0, -15), new Vector2(310, 50), "LEADERBOARD", 30);
        UiText leaderboardText = Label(scene, "Entries", leaderboard.Transform, Centre, new Vector2(0, 10), new Vector2(310, 340), "", 22);
        leaderboard.AddComponent<LeaderboardTable>(t => t.entriesText = leaderboardText);
        // The games service starts with the scene; its control submits a press counter to the high-score board.
        UiText submissions = Label(scene, "Submissions", leaderboard.Transform, BottomCentre, new Vector2(-90, 20), new Vector2(100, 50), "0", 26);
        ScoreManager scores = services.AddComponent<ScoreManager>(m => m.scoreText = submissions);
        UiButton submit = Button(scene, "SubmitButton", leaderboard.Transform, BottomCentre, new Vector2(50, 20), new Vector2(160, 50), "SUBMIT", scores.ClickScore);
        Animator leaderboardAnimator = leaderboard.AddComponent<Animator>(a => { a.Controller = Animators.PopIn(); a.UpdateMode = AnimatorUpdateMode.UnscaledTime; });
        gameOver.AddComponent<ForcePopIn>(p => { p.gameOverText = gameOverText; p.leaderboardAnimator = leaderboardAnimator; });
        gameOver.SetActive(false);

        // Settings panel: the sound switch drives the sound slider, whose change event stores the setting. The
        // panel starts hidden, so the switch reads the saved setting only once it has been loaded.
        SceneObject settings = Panel(scene, "Settings", ui, Centre, Vector2.Zero, new Vector2(520, 360), new Color(0.12f, 0.14f, 0.2f, 0.95f));
        settings.AddComponent<Animator>(a => { a.Controller = Animators.Panel(); a.UpdateMode = AnimatorUpdateMode.UnscaledTime; });
        Label(scene, "Title", settings.Transform, TopCentre, new Vector2(0, -25), new Vector2(480, 60), "SETTINGS", 48);
        Label(scene, "SoundCaption", settings.Transform, Centre, new Vector2(-110, 40), new Vector2(200, 50), "SOUND (M)", 28);
        SceneObject switchObject = Rect(scene, "SoundSwitch", settings.Transform, Centre, new Vector2(110, 40), new Vector2(110, 46));
        UiToggle soundSwitch = switchObject.AddComponent<UiToggle>(t => t.SetIsOnWithoutNotify(true));
        Animator knobAnimator = switchObject.AddComponent<Animator>(a => { a.Controller = Animators.SwitchKnob(); a.UpdateMode = AnimatorUpdateMode.UnscaledTime; });
        SceneObject sliderObject = Rect(scene, "SoundSlider", settings.Transform, Centre, new Vector2(0, -40), new Vector2(320, 24));
        UiSlider soundSlider = sliderObject.AddComponent<UiSlider>(s => s.Value = 1);
        soundSlider.ValueChanged += _ => menu.SaveVolumeValue();
        ToggleButtonController toggle = switchObject.AddComponent<ToggleButtonController>(t =>
        {
            t.volumeSlider = soundSlider;
            t.thisToggle = soundSwitch;
            t.saves = saves;
        });
        Button(scene, "CloseButton", settings.Transform, BottomCentre, new Vector2(0, 30), new Vector2(220, 60), "CLOSE", menu.SettingsOff);
        settings.SetActive(false);

        // Quit panel, on top of everything.
        SceneObject quitPanel = Panel(scene, "QuitPanel", ui, Centre, Vector2.Zero, new Vector2(480, 260), new Color(0.12f, 0.14f, 0.2f, 0.97f));
        Animator quitAnimator = quitPanel.AddComponent<Animator>(a => { a.Controller = Animators.Panel(); a.UpdateMode = AnimatorUpdateMode.UnscaledTime; });
        Label(scene, "Question", quitPanel.Transform, TopCentre, new Vector2(0, -30), new Vector2(440, 60), "Quit the game?", 40);
        Button(scene, "YesButton", quitPanel.Transform, Centre, new Vector2(-110, -40), new Vector2(180, 64), "YES", menu.Quit);
        Button(scene, "NoButton", quitPanel.Transform, Centre, new Vector2(110, -40), new Vector2(180, 64), "NO", menu.DontQuit);
        quitPanel.SetActive(false);

        menu.menu = start;
        menu.menuGameOver = gameOver;
        menu.quitPanel = quitPanel;
        menu.pauseMenu = pausePanel;
        menu.settings = settings;
        menu.pauseBtn = pause.Owner;
        menu.swipeLogPanel = swipePanel;
        menu.pauseButton = pause.Owner;
        menu.PreyHuntedScore = scorePanel;
        menu.gameOverMenus = choices;
        menu.toggleSoundButtons = toggle;
        menu.audioSlider = soundSlider;
        menu.quitAnimator = quitAnimator;
        menu.toggleSwitchSmoothSlider = knobAnimator;
        menu.quitBtn = quit.Owner;
        menu.restarBtn = restart.Owner;
        menu.settingsBtn = settingsButton.Owner;
        menu.watchAdbtn = watchAd.Owner;
        menu.sliderAd = ring;
        menu.noThanksBtn = noThanks.Owner;

        managerObject.AddComponent<KeyboardShortcuts>(k => { k.attackButton = attack; k.menuManager = menu; });

        return new RunHud
        {
            Menu = menu, PreyScoreText = preyScore, BestScoreText = bestScore, AttackButton = attack,
            SwipeHint = swipeHint, TapHint = tapHint, StartButton = play, PauseButton = pause, ResumeButton = resume,
            WatchAdButton = watchAd, NoThanksButton = noThanks, RestartButton = restart, RateButton = rate,
            SoundSwitch = soundSwitch, LeaderboardPanel = leaderboard, LeaderboardText = leaderboardText,
            Countdown = countdown, RewardAds = rewardAds, SubmitButton = submit,
        };
    }
}

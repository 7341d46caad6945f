/*
 * Builds the game-over dialog once, hidden, while RunHud.Build assembles the HUD. BuildGameOver
 * lays out the left column, binds its buttons to the menu manager and the rewarded video, and
 * calls BuildLeaderboard for the right one. What it made goes back in a GameOverScreen, from which
 * Build fills the menu manager's fields and the HUD's properties. Those fields are still unset
 * while this code runs, so it may bind the manager's methods but not read its screen objects.
 */
using System.Numerics;
using HawkRun.Hawk;
using HawkRun.Save;
using HawkRun.Services;
using Platform;
using Platform.Animation;
using Platform.UI;
using static HawkRun.Scenes.UiLayout;

namespace HawkRun.Scenes;

// The game-over screen: what the run came to, the continue offer with its countdown, then the choices; the
// leaderboard beside them.
public sealed partial class RunHud
{
    public static readonly Vector2 GameOverPanelSize = new(900, 540);

    /// <summary>
    /// Quit, Restart and SettingsButton are neighbours of one type, so swapping them in the
    /// constructor call still compiles but wires the menu manager to the wrong buttons.
    /// </summary>
    private sealed record GameOverScreen(
        SceneObject Screen, SceneObject Choices, UiButton Quit, UiButton Restart, UiButton SettingsButton,
        UiButton WatchAd, SceneObject Ring, UiButton NoThanks, RadialSlider Countdown, RewardAdsNew RewardAds,
        SceneObject Leaderboard, UiText LeaderboardText, RunSummary Summary);

    // The panel's left column holds the run and the offer, the right one the leaderboard; x offsets are from the
    // panel's centre.
    private const float LeftColumnX = -175;
    /// <summary>
    /// The 330-wide leaderboard spans 100 to 430 of a half-width of 450, while the left column's
    /// widest item, the 500-wide heading, ends at 75; widening either needs both checked.
    /// </summary>
    private const float LeaderboardX = 265;

    private static GameOverScreen BuildGameOver(Scene scene, Transform ui, MenuManager menu, PlayerManager catches, SaveGame saves)
    {
        var (gameOver, panelObject) = Dialog(scene, "GameOver", ui, GameOverPanelSize);
        Transform panel = panelObject.Transform;
        SceneObject gameOverText = Label(scene, "GameOverText", panel, Centre, new Vector2(LeftColumnX, 205), new Vector2(500, 76), "GAME OVER", 60).Owner;

        // Two 236-wide boxes at 122 either side of the column's centre leave a gap of 8 and
        // together span 480, the width of the ad button below.
        UiText runScore = ValueBox(scene, "RunScore", panel, Centre, new Vector2(LeftColumnX - 122, 120), new Vector2(236, 70), InsetColour, "SCORE");
        UiText runBest = ValueBox(scene, "RunBest", panel, Centre, new Vector2(LeftColumnX + 122, 120), new Vector2(236, 70), InsetColour, "BEST");
        UiText newBest = Label(scene, "NewBest", panel, Centre, new Vector2(LeftColumnX, 62), new Vector2(480, 34), "NEW BEST!", 26, GoldTextColour);
        RunSummary summary = gameOver.AddComponent<RunSummary>(s =>
        {
            s.playerManager = catches;
            s.saves = saves;
            s.scoreText = runScore;
            s.bestText = runBest;
            s.newBestText = newBest;
        });

        // The rewarded video behind the continue: a reward continues the run, a close ends the offer.
        SceneObject services = scene.CreateObject("StoreServices");
        // Made before the ad button, which binds its method, and kept on an object outside the
        // dialog, so hiding the screen does not deactivate it.
        RewardAdsNew rewardAds = services.AddComponent<RewardAdsNew>(r => r.menuManager = menu);
        UiButton watchAd = Button(scene, "WatchAdButton", panel, Centre, new Vector2(LeftColumnX, 0), new Vector2(480, 64), "WATCH AD TO CONTINUE", rewardAds.ShowRewardVideo);
        // Each of the three offer controls has its own animator, so the StartResizing bool must be
        // set on all three for the whole offer to shrink.
        watchAd.Owner.AddComponent<Animator>(a => { a.Controller = Animators.ShrinkAway(); a.UpdateMode = AnimatorUpdateMode.UnscaledTime; });

        SceneObject ring = Rect(scene, "AdCountdown", panel, Centre, new Vector2(LeftColumnX - 195, -92), new Vector2(84, 84));
        ring.AddComponent<UiImage>(i => { i.Color = ButtonColour; i.FillMethod = FillMethod.Radial360; i.FillOrigin = 2; i.RingThickness = 12; });
        ring.AddComponent<Animator>(a => { a.Controller = Animators.ShrinkAway(); a.UpdateMode = AnimatorUpdateMode.UnscaledTime; });
        // A child of the ring, so it shrinks with it; the offset equals its width, which puts it
        // just outside the ring's right edge.
        UiText countdownText = Label(scene, "CountdownText", ring.Transform, MiddleRight, new Vector2(150, 0), new Vector2(150, 36), "Time : 5.00", 22);

        UiButton noThanks = Button(scene, "NoThanksButton", panel, Centre, new Vector2(LeftColumnX + 140, -92), new Vector2(200, 64), "NO THANKS", menu.NoThanksTrigger);
        noThanks.Owner.AddComponent<Animator>(a => { a.Controller = Animators.ShrinkAway(); a.UpdateMode = AnimatorUpdateMode.UnscaledTime; });

        // The extra 20 becomes two gaps of 10, as the buttons sit at the row's left, centre and
        // right.
        Vector2 rowSize = new(RowButtonSize.X * 3 + 20, RowButtonSize.Y);
        SceneObject choices = Rect(scene, "GameOverChoices", panel, Centre, new Vector2(LeftColumnX, -200), rowSize);
        UiButton quit = Button(scene, "QuitButton", choices.Transform, MiddleLeft, Vector2.Zero, RowButtonSize, "QUIT", menu.QuitPanel);
        UiButton restart = Button(scene, "RestartButton", choices.Transform, Centre, Vector2.Zero, RowButtonSize, "RESTART", menu.TryAgain);
        UiButton settingsButton = Button(scene, "SettingsButton", choices.Transform, MiddleRight, Vector2.Zero, RowButtonSize, "SETTINGS", menu.Settings);
        choices.SetActive(false);

        RadialSlider countdown = ring.AddComponent<RadialSlider>(r =>
        {
            r.timeText = countdownText;
            r.gameOverMenus = choices;
            r.continueAd = watchAd;
            r.menuManager = menu;
        });

        var (leaderboard, entries) = BuildLeaderboard(scene, panel);
        // The controller's first state holds the scale at zero, so the leaderboard stays invisible
        // on an open screen until the Pop bool is set.
        Animator leaderboardAnimator = leaderboard.AddComponent<Animator>(a => { a.Controller = Animators.PopIn(); a.UpdateMode = AnimatorUpdateMode.UnscaledTime; });
        gameOver.AddComponent<ForcePopIn>(p => { p.gameOverText = gameOverText; p.leaderboardAnimator = leaderboardAnimator; });
        // The games service starts with the scene. Its press counter is left out of the screen: it is not a score,
        // and the leaderboard records each finished run's score instead.
        services.AddComponent<ScoreManager>();
        // Only the root is switched off here: showing it again brings up the offer, while the
        // choices stay down by their own inactive flag.
        gameOver.SetActive(false);

        return new GameOverScreen(gameOver, choices, quit, restart, settingsButton, watchAd, ring, noThanks, countdown, rewardAds,
            leaderboard, entries, summary);
    }

    private static (SceneObject Panel, UiText Entries) BuildLeaderboard(Scene scene, Transform panel)
    {
        // 480 high and centred 10 below the middle, it leaves 40 above and 20 below within the
        // panel.
        Vector2 size = new(330, GameOverPanelSize.Y - 60);
        SceneObject leaderboard = Panel(scene, "Leaderboard", panel, Centre, new Vector2(LeaderboardX, -10), size, InsetColour);
        Label(scene, "Title", leaderboard.Transform, TopCentre, new Vector2(0, -16), new Vector2(310, 44), "LEADERBOARD", 30);
        Label(scene, "Subtitle", leaderboard.Transform, TopCentre, new Vector2(0, -58), new Vector2(310, 26), "your ten best runs", 20, QuietTextColour);
        // The text starts 96 down and is 360 high, leaving 24 at the bottom; ten runs get 36 each
        // at font size 22.
        UiText entries = Label(scene, "Entries", leaderboard.Transform, TopCentre, new Vector2(0, -96), new Vector2(300, size.Y - 120), "", 22);
        entries.Alignment = TextAlignment.UpperCenter;
        leaderboard.AddComponent<LeaderboardTable>(t => t.entriesText = entries);
        return (leaderboard, entries);
    }
}

/*
 * Drives the run's menus, crash, continue offer and restart through a headless RunFixture, and
 * checks which panels are visible, how fast game time runs and whether the score survives. Each
 * test builds its own fixture, acts by clicking HUD buttons or calling the menu directly, then
 * steps the engine so that the effects can show. A crash sets the time scale to zero, so anything
 * waiting on game time stalls while the offer's countdown and the sponsored screen go on. Many
 * tests therefore advance both before and after the time scale changes, to tell the two clocks
 * apart.
 */
using System.Numerics;
using HawkRun.Hawk;
using Platform;
using Platform.Physics;

namespace HawkRun.Tests.Hawk;

public sealed class RunFlowTests
{
    /// <summary>
    /// Drops a rock on the hawk's current position and gives physics two frames to report the
    /// contact. The rock's own collider is a trigger, so this works without first making the hawk's
    /// collider one, as a diving hawk's would be. The run must have been started if the test
    /// expects a crash screen.
    /// </summary>
    private static void Crash(RunFixture run)
    {
        run.Place("Rock", GameTags.Obstacle, run.HawkPosition, o => o.AddComponent<BoxCollider>(c => { c.Size = Vector3.One; c.IsTrigger = true; }));
        run.Step(2);
    }

    private static bool Shown(SceneObject o) => o.ActiveInHierarchy;

    /// <summary>
    /// True only with all three offer controls visible, so its negation means that at least one is
    /// hidden, not that all are.
    /// </summary>
    private static bool OfferShown(MenuManager m) => Shown(m.watchAdbtn) && Shown(m.sliderAd) && Shown(m.noThanksBtn);

    private static bool ChoicesShown(MenuManager m) => Shown(m.gameOverMenus) && Shown(m.quitBtn) && Shown(m.restarBtn) && Shown(m.settingsBtn);

    /// <summary>
    /// The hawk flies behind the start menu: GameStart is false, yet the time scale is 1 and one
    /// second carries it more than 5 units along Z.
    /// </summary>
    [Fact]
    public void Launch_ShowsTheStartMenu_WhileTheHawkAlreadyFlies()
    {
        using var run = new RunFixture();
        float startZ = run.HawkPosition.Z;
        run.RunFor(1);

        Assert.True(Shown(run.Menu.menu));
        Assert.False(run.Flight.GameStart);
        Assert.Equal(1, run.Engine.Time.TimeScale);
        Assert.True(run.HawkPosition.Z > startZ + 5);
        Assert.False(Shown(run.Menu.pauseBtn));
    }

    /// <summary>
    /// Walks one run through start, pause and resume with real button clicks. GameStart goes true,
    /// false, true, so it tells whether play is active now, not whether a run was ever started.
    /// </summary>
    [Fact]
    public void StartPauseAndResume_FollowTheRunTable()
    {
        using var run = new RunFixture();
        MenuManager menu = run.Menu;

        run.Pieces.Hud.StartButton.Click();
        run.Step();
        Assert.True(run.Flight.GameStart);
        Assert.False(Shown(menu.menu));
        Assert.True(Shown(menu.PreyHuntedScore) && Shown(menu.swipeLogPanel) && Shown(menu.pauseButton));

        run.Pieces.Hud.PauseButton.Click();
        run.Step();
        Assert.Equal(0, run.Engine.Time.TimeScale);
        Assert.True(Shown(menu.pauseMenu));
        Assert.False(run.Flight.GameStart);
        Assert.False(Shown(menu.pauseBtn));
        // Exact equality is intended: with the time scale at zero, a whole second of frames must
        // not move the hawk at all.
        Vector3 paused = run.HawkPosition;
        run.RunFor(1);
        Assert.Equal(paused, run.HawkPosition);

        run.Pieces.Hud.ResumeButton.Click();
        run.Step();
        Assert.Equal(1, run.Engine.Time.TimeScale);
        Assert.False(Shown(menu.pauseMenu));
        Assert.True(Shown(menu.pauseBtn));
        Assert.True(run.Flight.GameStart);
    }

    /// <summary>
    /// Declining opens the choices at once, but the offer's controls are hidden by a delayed step
    /// that counts game time, so for a while both are visible.
    /// </summary>
    [Fact]
    public void Crash_ShowsTheOffer_AndDecliningShowsTheChoices_HidingTheOfferOnlyOnceTimeRuns()
    {
        using var run = new RunFixture();
        run.Menu.StartGame();
        Crash(run);
        Assert.True(Shown(run.Menu.menuGameOver));
        Assert.True(OfferShown(run.Menu));
        Assert.False(Shown(run.Menu.gameOverMenus));

        run.Pieces.Hud.NoThanksButton.Click();
        run.Step();
        Assert.True(ChoicesShown(run.Menu));
        Assert.True(run.Menu.sliderAd.GetComponent<Platform.Animation.Animator>()!.GetBool(AnimatorBools.StartResizing));

        // Game time stands still after a crash, so the delayed hide waits.
        run.RunFor(3);
        Assert.True(Shown(run.Menu.watchAdbtn));
        // Nothing in this path restarts time, so the test does it by hand; 1.1 seconds of running
        // game time are enough for the delayed hide.
        run.Engine.Time.TimeScale = 1;
        run.RunFor(1.1f);
        // Negating the joined checks demands that each of the three controls is hidden, which is
        // stricter than negating OfferShown.
        Assert.False(Shown(run.Menu.watchAdbtn) || Shown(run.Menu.sliderAd) || Shown(run.Menu.noThanksBtn));
    }

    [Fact]
    public void Countdown_RunsOnRealTime_WhileTheTimeScaleIsZero_AndEndsTheOffer()
    {
        using var run = new RunFixture();
        run.Menu.StartGame();
        Crash(run);
        RadialSlider countdown = run.Pieces.Hud.Countdown;

        run.RunFor(3);
        Assert.Equal(0, run.Engine.Time.TimeScale);
        // About 2 seconds left after 3 have passed puts the countdown's start near 5. The margin
        // of 0.1 covers the two frames stepped inside Crash.
        Assert.InRange(countdown.time, 1.9f, 2.1f);
        Assert.False(Shown(run.Menu.gameOverMenus));
        Assert.StartsWith("Time : ", countdown.timeText.Text, StringComparison.Ordinal);

        // In total 3 + 2.2 = 5.2 seconds, just past the end of the countdown; nobody clicks, so
        // the choices can only come from the countdown running out.
        run.RunFor(2.2f);
        Assert.True(countdown.time <= 0);
        Assert.False(run.Pieces.Hud.WatchAdButton.Interactable);
        Assert.True(ChoicesShown(run.Menu));
    }

    [Fact]
    public void Restart_ComesBackToTheStartMenu_WithAScoreOfZero_AndTheOfferAgain()
    {
        using var run = new RunFixture();
        run.Menu.StartGame();
        // A score other than zero before the crash makes the later check for zero prove that the
        // restart cleared it.
        run.Score = 6;
        Crash(run);
        run.Menu.NoThanksTrigger();
        run.Step();

        run.Pieces.Hud.RestartButton.Click();
        // The reload builds new pieces and the fixture's Pieces then points at them. Reading
        // run.Menu and run.Score afresh matters here, because a menu kept in a local from before
        // the click would belong to the old scene.
        run.Step(2);

        Assert.Equal(1, run.Engine.Time.TimeScale);
        Assert.Equal(0, run.Score);
        Assert.True(Shown(run.Menu.menu));
        Assert.False(run.Flight.GameStart);

        run.Menu.StartGame();
        Crash(run);
        Assert.True(OfferShown(run.Menu));
    }

    // What the advertisement layer does for a video watched to its end: the reward continues, the close ends the offer.
    [Fact]
    public void ContinueAfterAWatchedVideo_KeepsTheScore_AndASecondCrashHasNoOffer()
    {
        using var run = new RunFixture();
        run.Menu.StartGame();
        run.Score = 4;
        Crash(run);

        // The reward comes first and the close second. The close uses the same method as
        // declining, so the checks below make sure that it does not undo the continue by stopping
        // time or bringing the game-over menu back.
        run.Menu.TryAgainADBased();
        run.Menu.NoThanksTrigger();
        run.Step();
        Assert.Equal(1, run.Engine.Time.TimeScale);
        Assert.True(run.Flight.GameStart);
        Assert.False(Shown(run.Menu.menuGameOver));
        Assert.True(Shown(run.Menu.pauseBtn));
        Assert.True(run.Pieces.Catches.preyScore.Enabled);
        Assert.Equal(4, run.Score);

        // Game time runs again, so the delayed hide of the offer can finish, and the hawk flies
        // clear of the first rock before the next crash.
        run.RunFor(1.2f);
        Crash(run);
        Assert.True(Shown(run.Menu.menuGameOver));
        Assert.False(OfferShown(run.Menu));
        Assert.True(ChoicesShown(run.Menu));
        Assert.Equal(4, run.Score);
    }

    // The whole continue through the desktop's sponsored screen: it runs on real time while the crash holds game
    // time, and outlasts the offer's own countdown, yet a video watched to its end still continues the run.
    [Fact]
    public void WatchingTheSponsoredScreenToItsEnd_ContinuesOnce_AndTheNextCrashGoesToTheChoices()
    {
        using var run = new RunFixture();
        run.Menu.StartGame();
        run.RunFor(2); // the first video loads in the meantime
        run.Score = 4;
        Crash(run);

        run.Pieces.Hud.WatchAdButton.Click();
        run.RunFor(1);
        Assert.Equal(0, run.Engine.Time.TimeScale);
        // Together 1 + 5 = 6 seconds after the click, longer than the countdown of about 5, so the
        // run resumes only if the expired offer does not cancel the reward.
        run.RunFor(5);

        Assert.Equal(1, run.Engine.Time.TimeScale);
        Assert.True(run.Flight.GameStart);
        Assert.False(Shown(run.Menu.menuGameOver));
        Assert.Equal(4, run.Score);

        run.RunFor(1.5f);
        Crash(run);
        Assert.False(OfferShown(run.Menu));
        Assert.True(ChoicesShown(run.Menu));
    }

    /// <summary>
    /// Only six frames, a tenth of a second, pass after the click, so neither the video's end nor
    /// the countdown can be what opens the choices; the early close must be.
    /// </summary>
    [Fact]
    public void ClosingTheSponsoredScreenEarly_EndsTheOffer_AndTimeStaysStopped()
    {
        using var run = new RunFixture();
        run.Menu.StartGame();
        run.RunFor(2);
        Crash(run);

        run.Pieces.Hud.WatchAdButton.Click();
        run.Step(3);
        run.Engine.GetSystem<Platform.Ads.AdNetwork>().Screen.Close();
        run.Step(3);

        Assert.Equal(0, run.Engine.Time.TimeScale);
        Assert.False(run.Flight.GameStart);
        Assert.True(ChoicesShown(run.Menu));
    }

    [Fact]
    public void WatchPressedBeforeAnyVideoHasLoaded_DoesNothing_AndTheCountdownEndsTheOffer()
    {
        using var run = new RunFixture();
        // Thirty seconds is far beyond the five or so that this test lasts, so no video can become
        // ready while the offer is up.
        run.Engine.GetSystem<HawkRun.Services.StoreServices>().Ads.LoadSeconds = 30;
        run.Menu.StartGame();
        Crash(run);

        run.Pieces.Hud.WatchAdButton.Click();
        run.Step(3);
        Assert.False(run.Engine.GetSystem<Platform.Ads.AdNetwork>().Screen.IsShowing);
        Assert.False(ChoicesShown(run.Menu));

        run.RunFor(5.2f);
        Assert.Equal(0, run.Engine.Time.TimeScale);
        Assert.True(ChoicesShown(run.Menu));
    }

    /// <summary>
    /// Closing a panel sets its animator flag straight away but hides the object only after a delay
    /// in game time. A real second at time scale zero leaves both panels visible; 0.35 seconds at
    /// scale 1 hides them.
    /// </summary>
    [Fact]
    public void SettingsAndQuitPanels_CloseAfterTheirAnimation_OnlyOnceGameTimeRuns()
    {
        using var run = new RunFixture();
        run.Menu.Settings();
        run.Menu.QuitPanel();
        run.Step();
        Assert.True(Shown(run.Menu.settings) && Shown(run.Menu.quitPanel));

        run.Engine.Time.TimeScale = 0;
        run.Menu.SettingsOff();
        run.Menu.DontQuit();
        run.RunFor(1);
        Assert.True(Shown(run.Menu.settings) && Shown(run.Menu.quitPanel));
        Assert.True(run.Menu.quitAnimator.GetBool(AnimatorBools.PanelClosed));

        run.Engine.Time.TimeScale = 1;
        run.RunFor(0.35f);
        Assert.False(Shown(run.Menu.settings) || Shown(run.Menu.quitPanel));
    }

    [Fact]
    public void Quit_EndsTheApplication()
    {
        using var run = new RunFixture();
        run.Menu.Quit();
        Assert.True(run.Engine.Application.IsQuitting);
    }

    /// <summary>
    /// Off must store soundSettingOff as true with volume 0, and on the reverse with volume 1; the
    /// stored flag has the opposite sense to the switch. The audio slider has to follow the volume.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, true)]
    [InlineData(true, 1f, false)]
    public void SoundSwitch_StoresTheSetting_AndSetsTheVolume(bool switchOn, float expectedVolume, bool expectedOff)
    {
        using var run = new RunFixture();
        run.Menu.Settings();
        run.Step(2);
        // The switch goes off first, so that turning it on is a real change and not a repeat of
        // the state it may already have.
        if (switchOn)
        {
            run.Pieces.Hud.SoundSwitch.IsOn = false;
            run.Step(2);
        }

        run.Pieces.Hud.SoundSwitch.IsOn = switchOn;
        run.Step(2);

        Assert.Equal(expectedOff, run.Pieces.Saves.soundSettingOff);
        Assert.Equal(expectedVolume, run.Engine.GetSystem<Platform.Audio.AudioWorld>().ListenerVolume);
        Assert.Equal(expectedVolume, run.Menu.audioSlider.Value);
    }
}

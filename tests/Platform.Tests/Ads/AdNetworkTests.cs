/*
 * Checks how advertisements are loaded, shown and closed, and when their events arrive, on an
 * engine that the tests step by hand with scripted pointer input. The constructor initialises the
 * network; a test then loads an ad, runs frames until it is loaded, shows it, and lets it end or
 * closes it. Events are queued and delivered in a later frame step, so a test must step the engine
 * once more before it can expect them. Record subscribes to an ad, and Note collects what arrives
 * in lists shared by the helpers and tests.
 */
using System.Numerics;
using Platform.Ads;
using Platform.UI;

namespace Platform.Tests.Ads;

public sealed class AdNetworkTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly TemporaryFolder _folder = new();
    private readonly ScriptedInput _input = new();
    private readonly Engine _engine;
    private readonly AdNetwork _ads;
    /// <summary>
    /// Note adds to this list and the two below together, so the same index in the three describes
    /// one delivered event.
    /// </summary>
    private readonly List<string> _events = [];
    private readonly List<int> _deliveryFrames = [];
    private readonly List<int> _deliveryThreads = [];

    public AdNetworkTests()
    {
        _engine = AdTestEngine.Create(_folder.Path, _input);
        _ads = _engine.GetSystem<AdNetwork>();
        // Half a second lets the tests see the loading state, yet a run of 0.6 seconds is enough
        // to finish a load.
        _ads.LoadSeconds = 0.5f;
        // Needed before any load: an ad of a network that is not initialised throws from LoadAd.
        _ads.Initialize("test-app");
    }

    /// <summary>
    /// xUnit calls this after each test case, so every case works in a folder of its own.
    /// </summary>
    public void Dispose() => _folder.Dispose();

    public enum Outcome
    {
        WatchedToTheEnd,
        ClosedEarly,
        /// <summary>
        /// Show is called while the load is still running.
        /// </summary>
        ShownBeforeLoaded,
    }

    /// <summary>
    /// Must be called before the events are due. Loaded is deliberately not noted, so the expected
    /// lists hold nothing for a load that succeeds, and rewards exist only for a rewarded video.
    /// </summary>
    private void Record(FullScreenAd ad)
    {
        ad.Closed += (_, _) => Note("closed");
        ad.FailedToLoad += (_, e) => Note("failed: " + e.Message);
        if (ad is RewardedVideo video) video.Rewarded += (_, reward) => Note($"rewarded {reward.Amount} {reward.Type}");
    }

    private void Note(string what)
    {
        _events.Add(what);
        _deliveryFrames.Add(_engine.Time.FrameCount);
        _deliveryThreads.Add(Environment.CurrentManagedThreadId);
    }

    /// <summary>
    /// Gives a video that is ready to show, with Record already attached. A test that uses it must
    /// not call Record again, or each event would be noted twice.
    /// </summary>
    private RewardedVideo LoadedVideo()
    {
        var video = _ads.RewardedVideo;
        Record(video);
        video.LoadAd(new AdRequest.Builder().Build(), "unit-1");
        // Slightly more than the load time of 0.5 seconds, so rounding in the sum of frame times
        // cannot leave the load unfinished.
        _engine.RunFor(0.6f, Frame);
        Assert.True(video.IsLoaded());
        return video;
    }

    /// <summary>
    /// Holds the press for one frame; the release is only seen by the next step, which is left to
    /// the caller. The screen must have been open for a frame already, because a press in the frame
    /// it opens is ignored.
    /// </summary>
    private void PressCloseControl()
    {
        var close = SponsoredScreen.CloseControlRect(_engine.Screen.Width, _engine.Screen.Height);
        _input.PressPointer(close.Center);
        _engine.Step(Frame);
        _input.ReleasePointer();
    }

    /// <summary>
    /// A reward comes before the closing event and only when the countdown has run out. Showing too
    /// early has no effect and raises nothing.
    /// </summary>
    [Theory]
    [InlineData(Outcome.WatchedToTheEnd, new[] { "rewarded 1 reward", "closed" })]
    [InlineData(Outcome.ClosedEarly, new[] { "closed" })]
    [InlineData(Outcome.ShownBeforeLoaded, new string[0])]
    public void RewardedVideo_Outcomes_RaiseTheirEventsInOrder(Outcome outcome, string[] expected)
    {
        var video = _ads.RewardedVideo;
        Record(video);
        video.LoadAd(new AdRequest.Builder().Build(), "unit-1");
        if (outcome != Outcome.ShownBeforeLoaded) _engine.RunFor(0.6f, Frame);

        video.Show();
        if (outcome == Outcome.ClosedEarly)
        {
            // Two of the default five seconds: the screen is open, but the reward has not been
            // earned.
            _engine.RunFor(2f, Frame);
            PressCloseControl();
        }
        // Longer than the five-second countdown, with time left to deliver the events. For the
        // video shown too early, it also covers the rest of the load.
        _engine.RunFor(6f, Frame);

        Assert.Equal(expected, _events);
        Assert.False(_ads.Screen.IsShowing);
        // A shown video is used up and must be loaded again. The early Show neither cancelled the
        // load nor was remembered, so that video ends up loaded and still unshown.
        Assert.Equal(outcome == Outcome.ShownBeforeLoaded ? AdState.Loaded : AdState.NotLoaded, video.State);
    }

    [Fact]
    public void Events_ArriveOnTheMainThread_InTheFrameAfterTheScreenCloses_NotDuringTheCall()
    {
        var video = LoadedVideo();
        video.Show();
        _engine.Step(Frame);

        _ads.Screen.Close();
        Assert.Empty(_events);
        // Read between closing and the next step, so the delivery must carry exactly the following
        // frame number.
        var closedInFrame = _engine.Time.FrameCount;

        _engine.Step(Frame);

        Assert.Equal(["closed"], _events);
        Assert.Equal([closedInFrame + 1], _deliveryFrames);
        // The test's own thread steps the engine, which makes it the main thread.
        Assert.Equal([Environment.CurrentManagedThreadId], _deliveryThreads);
    }

    [Fact]
    public async Task EventPostedFromAnotherThread_IsDeliveredOnTheMainThreadInTheNextFrame()
    {
        _engine.Step(Frame);
        var delivered = new List<int>();
        // Awaiting the task makes sure the action is in the queue before the next step. The action
        // notes the thread it runs on, which must not be the one that posted it.
        await Task.Run(() => _ads.Dispatcher.Post("test event", () => delivered.Add(Environment.CurrentManagedThreadId)));
        Assert.Empty(delivered);

        // Whichever thread steps the engine is its main thread.
        var mainThread = Environment.CurrentManagedThreadId;
        _engine.Step(Frame);

        Assert.Equal([mainThread], delivered);
    }

    [Fact]
    public void Countdown_RunsOnRealTime_WhileTheTimeScaleIsZero()
    {
        var video = LoadedVideo();
        // Set after the video has loaded, so only the countdown is tested under a stopped game
        // clock.
        _engine.Time.TimeScale = 0f;
        var gameTime = _engine.Time.Time;
        video.Show();

        _engine.RunFor(4.5f, Frame);
        Assert.True(_ads.Screen.IsShowing);
        // About 0.5 of the 5 seconds is left; the margin allows for the opening frame and for
        // rounding.
        Assert.InRange(_ads.Screen.SecondsLeft, 0.3f, 0.7f);
        // The text rounds up, so half a second still reads as 1.
        Assert.Equal("Reward in 1 s", _ads.Screen.CountdownText);
        Assert.Empty(_events);

        // Takes the countdown past its end and leaves frames over for delivering both events.
        _engine.RunFor(1f, Frame);
        Assert.False(_ads.Screen.IsShowing);
        Assert.Equal(["rewarded 1 reward", "closed"], _events);
        // The advertisement has run its full length without moving game time.
        Assert.Equal(gameTime, _engine.Time.Time);
    }

    [Fact]
    public void SponsoredScreenSeconds_SetsTheCountdown()
    {
        _ads.SponsoredScreenSeconds = 2f;
        var video = LoadedVideo();
        video.Show();

        // The extra 0.1 seconds is six frames, enough to close the screen and then deliver its
        // events.
        _engine.RunFor(2.1f, Frame);

        Assert.Equal(["rewarded 1 reward", "closed"], _events);
    }

    [Fact]
    public void PressesOffTheCloseControl_AreTakenFromTheGame_AndDoNotCloseTheScreen()
    {
        var video = LoadedVideo();
        video.Show();
        // Lets the opening frame pass, in which presses are ignored anyway, so the press below is
        // really judged by its position.
        _engine.Step(Frame);

        _input.PressPointer(new Vector2(_engine.Screen.Width / 2f, _engine.Screen.Height / 2f));
        _engine.Step(Frame);

        Assert.True(_ads.Screen.IsShowing);
        // The screen takes the press without acting on it: the interface holds the pointer, and
        // game code that asks for a new press gets none.
        Assert.True(_engine.Input.IsPointerCapturedByUi);
        Assert.False(_engine.Input.PointerWentDown);
        Assert.Empty(_events);
    }

    [Fact]
    public void PressInTheFrameTheScreenOpened_DoesNotCloseIt()
    {
        // Shown from a handler, which runs in the same frame step as the screen's own input, before it.
        _ads.LoadSeconds = 0f;
        var video = _ads.RewardedVideo;
        video.Loaded += (_, _) => video.Show();
        video.LoadAd(new AdRequest.Builder().Build(), "unit-1");
        _engine.Step(Frame);
        // The load has ended, but the handler has not run yet; otherwise the video would already
        // be showing. The next step both opens the screen and sees the press.
        Assert.True(video.IsLoaded());

        var close = SponsoredScreen.CloseControlRect(_engine.Screen.Width, _engine.Screen.Height);
        _input.PressPointer(close.Center);
        _engine.Step(Frame);
        _input.ReleasePointer();
        // One second is well short of the countdown, so a closed screen could only come from the
        // press.
        _engine.RunFor(1f, Frame);

        Assert.True(_ads.Screen.IsShowing);
        Assert.Equal(AdState.Showing, video.State);
    }

    [Fact]
    public void FailingLoads_EndInTheFailedEvent_AndAWarning_NeverInALoadedVideo()
    {
        _ads.LoadsFail = true;
        var video = _ads.RewardedVideo;
        Record(video);
        video.LoadAd(new AdRequest.Builder().Build(), "unit-1");

        _engine.RunFor(1f, Frame);
        // Without a loaded ad this must do nothing: no screen opens, and no closing event joins
        // the failure in the list.
        video.Show();
        _engine.RunFor(1f, Frame);

        Assert.False(video.IsLoaded());
        Assert.False(_ads.Screen.IsShowing);
        Assert.Equal(["failed: the network is set to fail every load"], _events);
        Assert.True(_engine.Log.Memory.Count(LogLevel.Warning) >= 1);
    }

    [Fact]
    public void LoadTakesLoadSecondsOfRealTime_EvenWhileTheTimeScaleIsZero()
    {
        _engine.Time.TimeScale = 0f;
        var video = _ads.RewardedVideo;
        video.LoadAd(new AdRequest.Builder().Build(), "unit-1");

        // 0.4 seconds is short of the load time of 0.5, and the 0.2 added below brings the total
        // to 0.6, while game time stands still.
        _engine.RunFor(0.4f, Frame);
        Assert.Equal(AdState.Loading, video.State);
        _engine.RunFor(0.2f, Frame);
        Assert.Equal(AdState.Loaded, video.State);
    }

    [Fact]
    public void HandlerThatThrows_IsLogged_AndTheOtherHandlersStillRun()
    {
        var video = LoadedVideo();
        // Subscribed between the handler from Record and the counting one. A plain call of the
        // event would stop at the exception and leave the count at 0, so the handlers must be
        // called one by one.
        video.Closed += (_, _) => throw new InvalidOperationException("broken handler");
        var later = 0;
        video.Closed += (_, _) => later++;
        video.Show();
        _engine.Step(Frame);

        _ads.Screen.Close();
        _engine.Step(Frame);

        Assert.Equal(["closed"], _events);
        Assert.Equal(1, later);
        // One throwing handler gives one logged error, and the exception does not escape from the
        // engine step.
        Assert.Equal(1, _engine.Log.Memory.Count(LogLevel.Error));
        Assert.True(_engine.Log.Memory.Contains("broken handler"));
    }

    [Fact]
    public void HandlerRemovedBeforeDelivery_IsNotCalled()
    {
        var video = LoadedVideo();
        var calls = 0;
        void Handler(object? sender, EventArgs args) => calls++;
        video.Closed += Handler;
        video.Show();
        _engine.Step(Frame);

        _ads.Screen.Close();
        // Removed when the event is already waiting but not yet delivered. The subscribers must
        // therefore be looked up at delivery, not when the screen closes.
        video.Closed -= Handler;
        _engine.Step(Frame);

        Assert.Equal(0, calls);
        Assert.Equal(["closed"], _events);
    }

    [Fact]
    public void RewardedVideo_IsOneObjectPerEngine()
    {
        using var otherFolder = new TemporaryFolder();
        // A second engine with a folder and input of its own, so that nothing is shared with the
        // first.
        var other = AdTestEngine.Create(otherFolder.Path, new ScriptedInput()).GetSystem<AdNetwork>();

        Assert.Same(_ads.RewardedVideo, _engine.GetSystem<AdNetwork>().RewardedVideo);
        Assert.NotSame(_ads.RewardedVideo, other.RewardedVideo);
    }

    [Fact]
    public void Loading_BeforeInitialisation_IsRefused()
    {
        using var otherFolder = new TemporaryFolder();
        // A separate engine is needed because the constructor has already initialised the network
        // of the shared one.
        var fresh = AdTestEngine.Create(otherFolder.Path, new ScriptedInput()).GetSystem<AdNetwork>();

        var error = Assert.Throws<InvalidOperationException>(() => fresh.RewardedVideo.LoadAd(new AdRequest.Builder().Build(), "unit-1"));
        Assert.Contains("Initialize", error.Message);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Interstitial_OnlyEverCloses_WatchedOrNot(bool watchedToTheEnd)
    {
        // An interstitial gets its unit when it is created, so its LoadAd takes only the request;
        // a rewarded video is given the unit with each load.
        var interstitial = _ads.CreateInterstitial("unit-i");
        Record(interstitial);
        interstitial.LoadAd(new AdRequest.Builder().Build());
        _engine.RunFor(0.6f, Frame);
        Assert.True(interstitial.IsLoaded());

        interstitial.Show();
        // Passes the opening frame, in which a press on the close control would be ignored.
        _engine.Step(Frame);
        if (!watchedToTheEnd) PressCloseControl();
        // Covers the whole countdown in the watched case; after an early close it only delivers
        // the event and would show up a second one.
        _engine.RunFor(6f, Frame);

        Assert.Equal(["closed"], _events);
        Assert.False(interstitial.IsLoaded());
    }

    [Fact]
    public void DestroyedInterstitial_LeavesTheScreenAndTheNetwork_WithoutAClosedEvent()
    {
        var interstitial = _ads.CreateInterstitial("unit-i");
        Record(interstitial);
        interstitial.LoadAd(new AdRequest.Builder().Build());
        _engine.RunFor(0.6f, Frame);
        interstitial.Show();
        _engine.Step(Frame);

        interstitial.Destroy();
        // Runs past the full countdown, so an advertisement still counting after its removal would
        // show itself by a late event.
        _engine.RunFor(6f, Frame);

        Assert.False(_ads.Screen.IsShowing);
        Assert.Equal(0, _ads.InterstitialCount);
        Assert.Empty(_events);
    }

    [Fact]
    public void ShownScreen_IsDrawnOverTheWindow_WithItsCloseControlTopRight_AndGoneOnceClosed()
    {
        var video = LoadedVideo();
        float width = _engine.Screen.Width, height = _engine.Screen.Height;
        video.Show();
        _engine.Step(Frame);

        var gui = _engine.CollectImmediateGui();

        // The network's own full-window panel is the widget in front of everything, under the drawn screen.
        var front = _engine.GetSystem<UiSystem>().Widgets[^1];
        // Covering the window from corner to corner is what keeps presses from reaching widgets
        // behind it.
        Assert.Equal(new Rect(0f, 0f, width, height), front.ScreenRect);
        // Top-right in the GUI's top-left layout: the same place the pointer hit-test uses.
        Assert.Contains(gui.Commands, c => c.Kind == GuiCommandKind.Box && c.Rect == new Rect(width - 88f, 24f, 64f, 64f));
        // The control spans 24 to 88 units from the right and top edges. Pointer coordinates count
        // upwards, so a point 30 from the right and 30 from the top is (width - 30, height - 30)
        // and falls inside.
        Assert.True(SponsoredScreen.IsOnCloseControl(new Vector2(width - 30f, height - 30f), width, height));
        // Just after opening slightly less than five seconds remain, which rounds up to 5.
        Assert.Contains(gui.Commands, c => c.Text == "Reward in 5 s");

        _ads.Screen.Close();
        _engine.Step(Frame);
        Assert.Empty(_engine.CollectImmediateGui().Commands);
    }

    [Fact]
    public void ControlsUnderTheScreen_GetNoPresses_UntilItHasClosed()
    {
        _engine.Scenes.Register("WithButton", scene =>
        {
            var holder = scene.CreateObject("Button");
            // Stretched over the whole window, so a tap in the middle is certain to meet the
            // button once nothing lies in front.
            holder.AddComponent<UiRect>().Stretch();
            holder.AddComponent<UiButton>();
        });
        _engine.Scenes.LoadNow("WithButton");
        var clicks = 0;
        _engine.ActiveScene.Find("Button")!.GetComponent<UiButton>()!.Clicked += () => clicks++;
        var video = LoadedVideo();
        video.Show();
        _engine.Step(Frame);

        TapMiddle();
        Assert.Equal(0, clicks);
        Assert.True(_ads.Screen.IsShowing);

        _ads.Screen.Close();
        // Gives the network a frame to take its panel away before the second tap; the same tap
        // must now reach the button.
        _engine.Step(Frame);
        TapMiddle();
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Presses in one frame and releases in the next, so the widgets see a complete click.
    /// </summary>
    private void TapMiddle()
    {
        _input.PressPointer(new Vector2(_engine.Screen.Width / 2f, _engine.Screen.Height / 2f));
        _engine.Step(Frame);
        _input.ReleasePointer();
        _engine.Step(Frame);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CloseControl_Works_WhicheverOfTheWidgetsAndTheNetworkSeesThePressFirst(bool widgetsFirst)
    {
        using var folder = new TemporaryFolder();
        var input = new ScriptedInput();
        var engine = AdTestEngine.Create(folder.Path, input);
        // The two cases differ in whether the widgets or the network are requested first. The
        // later request makes sure that the widgets exist in both.
        if (widgetsFirst) engine.GetSystem<UiSystem>();
        var ads = engine.GetSystem<AdNetwork>();
        engine.GetSystem<UiSystem>();
        ads.LoadSeconds = 0f;
        ads.Initialize("test-app");
        ads.RewardedVideo.LoadAd(new AdRequest.Builder().Build(), "unit-1");
        // With a load time of zero, one step loads the video. The step after Show then passes the
        // opening frame, so the press is not ignored.
        engine.Step(Frame);
        ads.RewardedVideo.Show();
        engine.Step(Frame);

        input.PressPointer(SponsoredScreen.CloseControlRect(engine.Screen.Width, engine.Screen.Height).Center);
        engine.Step(Frame);

        // The press must have closed the screen within the same step, with no further frame.
        Assert.False(ads.Screen.IsShowing);
        Assert.Equal(AdState.NotLoaded, ads.RewardedVideo.State);
    }

    // The house advertisement: the application's own title centred on a card in the middle of the window, a bar that
    // fills with the time watched, and a close control drawn as a cross inside the corner it answers to.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(640, 720)]
    public void TheSponsoredScreen_ShowsTheHouseAdCentred_WithAProgressBarAndACloseCross(int width, int height)
    {
        // Set before the video is shown, so the screen is laid out for this size from its first
        // frame.
        _engine.Screen.Width = width;
        _engine.Screen.Height = height;
        _ads.HouseAd = new HouseAd("BOAT RACE", "Sail faster");
        // With 4 seconds in all, the 1 second run below gives a progress of about 0.25, the middle
        // of the range checked later.
        _ads.SponsoredScreenSeconds = 4;
        var video = LoadedVideo();
        video.Show();
        _engine.RunFor(1f, Frame);

        // A fresh list that only the screen draws into, so the searches below cannot pick up
        // commands from elsewhere.
        var gui = new ImmediateGui();
        _ads.Screen.Draw(gui, width, height);
        var commands = gui.Commands;

        var title = Assert.Single(commands, c => c.Text == "BOAT RACE");
        Assert.Equal(TextAlignment.MiddleCenter, title.Alignment);
        Assert.Equal(width / 2f, title.Rect.Center.X, 1);
        Assert.Contains(commands, c => c.Text == "Sail faster");
        Assert.Contains(commands, c => c.Text == _ads.Screen.CountdownText);

        // Track and fill share their left edge; the fill has the share of the track that has been watched.
        var boxes = commands.Where(c => c.Kind == GuiCommandKind.Box).ToList();
        // Looks for two boxes with the same top-left corner, one narrower than the other. Single
        // fails if there is no such pair or more than one, so no other boxes may share a corner in
        // this way.
        var (track, fill) = boxes.SelectMany(t => boxes.Where(f => f.Rect.X == t.Rect.X && f.Rect.Y == t.Rect.Y && f.Rect.Width < t.Rect.Width)
            .Select(f => (t, f))).Single();
        Assert.Equal(_ads.Screen.Progress, fill.Rect.Width / track.Rect.Width, 2);
        Assert.InRange(_ads.Screen.Progress, 0.2f, 0.3f);

        var close = SponsoredScreen.CloseControlRect(width, height);
        // The hit area counts y from the bottom and drawing counts it from the top. With a height
        // of 720, a control 64 high at y = 632 is drawn at 720 - 632 - 64 = 24.
        var closeOnScreen = close with { Y = height - close.Y - close.Height };
        // A line command keeps its start in the position of its rectangle and its other end in
        // End, so both points are checked: the start here, the end below.
        var cross = commands.Where(c => c.Kind == GuiCommandKind.Line && closeOnScreen.Contains(new Vector2(c.Rect.X, c.Rect.Y))).ToList();
        Assert.Equal(2, cross.Count);
        Assert.All(cross, line => Assert.True(closeOnScreen.Contains(line.End)));
    }
}

/*
 * Plays the rewarded video behind the continue offer and checks which menu calls RewardAdsNew
 * makes for a video watched, closed early or not loaded yet. The constructor only builds the
 * scene; a test runs the first frame itself, then lets about 1.5 seconds pass for the load. The
 * video belongs to the engine's AdNetwork and outlives a scene, so a component that goes must take
 * its handlers with it. Events from the screen reach the menu a frame later.
 */
using HawkRun.Services;
using Platform;
using Platform.Ads;

namespace HawkRun.Tests.Services;

public sealed class RewardAdsNewTests : IDisposable
{
    private readonly ServiceTestScene _world;
    private RewardAdsNew _ads = null!;
    private RecordingOfferMenu _menu = null!;

    public RewardAdsNewTests()
    {
        // The engine runs this callback again when the scene is reloaded, so _menu and _ads then
        // point at the new components.
        _world = new ServiceTestScene(scene =>
        {
            var menuObject = scene.CreateObject("Menus");
            _menu = menuObject.AddComponent<RecordingOfferMenu>();
            _menu.WatchAdControl = scene.CreateObject("watchAdbtn");
            _ads = scene.CreateObject("Ads").AddComponent<RewardAdsNew>(c => c.menuManager = _menu);
        });
    }

    public void Dispose() => _world.Dispose();

    private AdNetwork Network => _world.Engine.GetSystem<AdNetwork>();

    /// <summary>
    /// Public because it is a parameter of a public test method, which C# does not allow to have a
    /// less accessible type.
    /// </summary>
    public enum Outcome
    {
        WatchedToTheEnd,
        ClosedEarly,
        TappedBeforeAnyVideoLoaded,
    }

    [Theory]
    [InlineData(Outcome.WatchedToTheEnd, new[] { "TryAgainADBased", "NoThanksTrigger" })]
    [InlineData(Outcome.ClosedEarly, new[] { "NoThanksTrigger" })]
    [InlineData(Outcome.TappedBeforeAnyVideoLoaded, new string[0])]
    public void ContinueOffer_GetsTheOutcomeOfTheVideo(Outcome outcome, string[] expectedCalls)
    {
        _world.Step();
        // In the third case only one frame has passed, so the video is still loading when the
        // player taps.
        if (outcome != Outcome.TappedBeforeAnyVideoLoaded) _world.RunFor(1.5f);
        // A crash: game time stops while the offer is up.
        _world.Engine.Time.TimeScale = 0f;

        _ads.ShowRewardVideo();
        if (outcome == Outcome.ClosedEarly)
        {
            // Two seconds is short of the default 5-second screen, so closing now earns no reward.
            _world.RunFor(2f);
            Network.Screen.Close();
        }
        // Six seconds outlasts the 5-second screen although TimeScale is 0, so the advertisement
        // must not run on game time. After an early close the extra time would reveal a second,
        // unwanted call.
        _world.RunFor(outcome == Outcome.TappedBeforeAnyVideoLoaded ? 0.1f : 6f);

        // The order matters: the reward call comes first, then the close call, which is made
        // whether or not the video was earned.
        Assert.Equal(expectedCalls, _menu.Calls);
        Assert.False(Network.Screen.IsShowing);
        var closedLines = _world.Engine.Log.Memory.CountLines("HandleRewardedAdClosed event received");
        Assert.Equal(outcome == Outcome.TappedBeforeAnyVideoLoaded ? 0 : 1, closedLines);
        if (outcome != Outcome.TappedBeforeAnyVideoLoaded)
        {
            // The closed handler asked for the next video at once.
            Assert.NotEqual(AdState.NotLoaded, _ads.rewardedVideo!.State);
            Assert.Equal("test-rewarded-video", _ads.rewardedVideo.AdUnitId);
        }
    }

    [Fact]
    public void Start_InitialisesTheNetwork_AndLoadsTheSharedVideo()
    {
        _world.Step();

        Assert.Equal(new StoreSettings().AdApplicationId, Network.ApplicationId);
        Assert.Same(Network.RewardedVideo, _ads.rewardedVideo);
        Assert.Equal(AdState.Loading, _ads.rewardedVideo!.State);
        _world.RunFor(1.5f);
        Assert.True(_ads.rewardedVideo.IsLoaded());
    }

    [Fact]
    public void SettingsFile_ChoosesTheIds_AndADamagedOneFallsBackToTheTestIds()
    {
        using var configured = new ServiceTestScene(
            scene => scene.CreateObject("Ads").AddComponent<RewardAdsNew>(),
            folder => File.WriteAllText(Path.Combine(folder, StoreSettings.FileName),
                """{ "adApplicationId": "app-live", "rewardedAdUnitId": "unit-live" }"""));
        configured.Step();
        Assert.Equal("app-live", configured.Engine.GetSystem<AdNetwork>().ApplicationId);
        Assert.Equal("unit-live", configured.Engine.GetSystem<AdNetwork>().RewardedVideo.AdUnitId);

        // The JSON stops after the colon, so parsing fails and both ids fall back to their
        // defaults with a single warning naming the file.
        using var damaged = new ServiceTestScene(
            scene => scene.CreateObject("Ads").AddComponent<RewardAdsNew>(),
            folder => File.WriteAllText(Path.Combine(folder, StoreSettings.FileName), "{ \"adApplicationId\": "));
        damaged.Step();
        Assert.Equal(new StoreSettings().AdApplicationId, damaged.Engine.GetSystem<AdNetwork>().ApplicationId);
        Assert.Equal(new StoreSettings().RewardedAdUnitId, damaged.Engine.GetSystem<AdNetwork>().RewardedVideo.AdUnitId);
        Assert.Single(damaged.Engine.Log.Memory.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(StoreSettings.FileName));
    }

    [Fact]
    public void ReloadedScene_LeavesNoHandlerOfTheOldComponentOnTheSharedVideo()
    {
        _world.Step();
        // Kept here because the reload overwrites _menu.
        var firstMenu = _menu;
        _world.Engine.Scenes.LoadNow(ServiceTestScene.SceneName);
        _world.RunFor(1.5f);

        _ads.ShowRewardVideo();
        _world.RunFor(6f);

        Assert.NotSame(firstMenu, _menu);
        // Had the old component stayed subscribed to the shared video, its menu would have been
        // called as well.
        Assert.Empty(firstMenu.Calls);
        Assert.Equal(["TryAgainADBased", "NoThanksTrigger"], _menu.Calls);
    }

    [Fact]
    public void Handlers_RunAFrameAfterTheScreenCloses()
    {
        _world.Step();
        _world.RunFor(1.5f);
        _ads.ShowRewardVideo();
        _world.Step();

        Network.Screen.Close();
        // Closing only queues the event. An empty list here and a call after the next step show
        // that handlers run in the engine's frame and not inside Close.
        Assert.Empty(_menu.Calls);
        _world.Step();

        Assert.Equal(["NoThanksTrigger"], _menu.Calls);
    }
}

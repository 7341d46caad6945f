/*
 * Checks RewardAds, which uses the second pair of ids in StoreSettings and handles the video's
 * outcome differently from RewardAdsNew: a reward only hides the watch control, and closing ends
 * the offer without asking for another video. The constructor runs a frame and 1.5 seconds, so a
 * test begins with the video loaded. Results are read from the recording menu and the video's
 * state.
 */
using HawkRun.Services;
using Platform.Ads;

namespace HawkRun.Tests.Services;

public sealed class RewardAdsTests : IDisposable
{
    private readonly ServiceTestScene _world;
    private RewardAds _ads = null!;
    private RecordingOfferMenu _menu = null!;

    public RewardAdsTests()
    {
        _world = new ServiceTestScene(scene =>
        {
            _menu = scene.CreateObject("Menus").AddComponent<RecordingOfferMenu>();
            _menu.WatchAdControl = scene.CreateObject("watchAdbtn");
            _ads = scene.CreateObject("Ads").AddComponent<RewardAds>(c => c.menuManager = _menu);
        });
        _world.Step();
        _world.RunFor(1.5f);
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Start_UsesItsOwnPairOfIds()
    {
        var settings = new StoreSettings();
        Assert.Equal(settings.SecondAdApplicationId, _world.Engine.GetSystem<AdNetwork>().ApplicationId);
        Assert.Equal(settings.SecondRewardedAdUnitId, _ads.rewardBasedVideo!.AdUnitId);
        Assert.True(_ads.rewardBasedVideo.IsLoaded());
    }

    [Fact]
    public void WatchedVideo_OnlyHidesTheWatchControl_ThenEndsTheOffer_WithoutLoadingAnother()
    {
        _ads.UserOptToWatchAd();
        // Outlasts the default 5-second screen, so the reward and the close have both been
        // handled.
        _world.RunFor(6f);

        Assert.False(_menu.WatchAdControl.ActiveSelf);
        // TryAgainADBased must be missing here, although the video was watched to the end.
        Assert.Equal(["NoThanksTrigger"], _menu.Calls);
        Assert.Equal(AdState.NotLoaded, _ads.rewardBasedVideo!.State);
        Assert.True(_world.Engine.Log.Memory.Contains("HandleRewardedAdClosed event received"));
    }

    [Fact]
    public void ClosedEarly_EndsTheOffer_AndLeavesTheWatchControl()
    {
        _ads.UserOptToWatchAd();
        _world.Step();
        _world.Engine.GetSystem<AdNetwork>().Screen.Close();
        // The close is handled in this frame, one after the screen went.
        _world.Step();

        Assert.True(_menu.WatchAdControl.ActiveSelf);
        Assert.Equal(["NoThanksTrigger"], _menu.Calls);
    }

    [Fact]
    public void ReloadedScene_LeavesNoHandlerOfTheOldComponentOnTheSharedVideo()
    {
        var firstMenu = _menu;
        _world.Engine.Scenes.LoadNow(ServiceTestScene.SceneName);
        // Lets the new component start and have a video ready before the player opts in.
        _world.RunFor(1.5f);

        _ads.UserOptToWatchAd();
        _world.RunFor(6f);

        Assert.NotSame(firstMenu, _menu);
        Assert.Empty(firstMenu.Calls);
        // The reward handler hides a control, so an old handler left behind would show here even
        // without a recorded menu call.
        Assert.True(firstMenu.WatchAdControl.ActiveSelf);
        Assert.Equal(["NoThanksTrigger"], _menu.Calls);
    }
}

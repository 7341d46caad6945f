using Platform;
using Platform.Ads;

namespace HawkRun.Services;

/// <summary>
/// The older rewarded-video component, with its own pair of ids: a reward only hides the watch control, and a
/// closed video ends the offer without loading another.
/// </summary>
public sealed class RewardAds : Component
{
    public RewardedVideo? rewardBasedVideo;
    public IContinueOfferMenu menuManager = null!;

    private string _rewardedAdUnitId = string.Empty;

    protected override void OnBeforeFirstFrame()
    {
        var services = Engine.GetSystem<StoreServices>();
        var ads = services.Ads;
        ads.Initialize(services.Settings.SecondAdApplicationId);
        _rewardedAdUnitId = services.Settings.SecondRewardedAdUnitId;
        rewardBasedVideo = ads.RewardedVideo;
        rewardBasedVideo.Closed += HandleRewardedAdClosed;
        rewardBasedVideo.Rewarded += HandleRewardBasedVideoRewarded;
        RequestRewardBasedVideo();
    }

    public void RequestRewardBasedVideo() => rewardBasedVideo!.LoadAd(CreateAdRequest(), _rewardedAdUnitId);

    public AdRequest CreateAdRequest() => new AdRequest.Builder().Build();

    /// <summary>Bound to the watch control.</summary>
    public void UserOptToWatchAd()
    {
        if (rewardBasedVideo!.IsLoaded()) rewardBasedVideo.Show();
    }

    public void HandleRewardBasedVideoRewarded(object? sender, Reward args) => menuManager.WatchAdControl.SetActive(false);

    public void HandleRewardedAdClosed(object? sender, EventArgs args)
    {
        menuManager.NoThanksTrigger();
        Log.Info("HandleRewardedAdClosed event received");
    }
}

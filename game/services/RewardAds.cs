using Platform.Ads;

namespace HawkRun.Services;

/// <summary>
/// The older rewarded-video component, with its own pair of ids: a reward only hides the watch control, and a
/// closed video ends the offer without loading another.
/// </summary>
public sealed class RewardAds : RewardedVideoComponent
{
    public RewardedVideo? rewardBasedVideo;

    public override void HandleRewardBasedVideoRewarded(object? sender, Reward args) => menuManager.WatchAdControl.SetActive(false);

    public override void HandleRewardedAdClosed(object? sender, EventArgs args)
    {
        menuManager.NoThanksTrigger();
        Log.Info("HandleRewardedAdClosed event received");
    }

    /// <summary>Bound to the watch control.</summary>
    public void UserOptToWatchAd() => ShowIfLoaded(rewardBasedVideo!);

    public void RequestRewardBasedVideo() => rewardBasedVideo!.LoadAd(CreateAdRequest(), RewardedAdUnitId);

    public AdRequest CreateAdRequest() => new AdRequest.Builder().Build();

    protected override (string ApplicationId, string RewardedAdUnitId) IdsFrom(StoreSettings settings) =>
        (settings.SecondAdApplicationId, settings.SecondRewardedAdUnitId);

    protected override void VideoTaken(RewardedVideo video)
    {
        rewardBasedVideo = video;
        RequestRewardBasedVideo();
    }
}

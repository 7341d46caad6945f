using Platform.Ads;

namespace HawkRun.Services;

/// <summary>
/// The rewarded video behind the continue offer: a video watched to the end continues the run, and a closed
/// video ends the offer and starts loading the next one.
/// </summary>
public sealed class RewardAdsNew : RewardedVideoComponent
{
    public RewardedVideo? rewardedVideo;

    public void RequestRewardVideo() => rewardedVideo!.LoadAd(CreateNewRequest(), RewardedAdUnitId);

    public AdRequest CreateNewRequest() => new AdRequest.Builder().Build();

    /// <summary>Bound to the watch-advertisement control; with no video loaded yet, the press does nothing.</summary>
    public void ShowRewardVideo() => ShowIfLoaded(rewardedVideo!);

    public override void HandleRewardBasedVideoRewarded(object? sender, Reward args) => menuManager.TryAgainADBased();

    public override void HandleRewardedAdClosed(object? sender, EventArgs args)
    {
        RequestRewardVideo();
        menuManager.NoThanksTrigger();
        Log.Info("HandleRewardedAdClosed event received");
    }

    protected override (string ApplicationId, string RewardedAdUnitId) IdsFrom(StoreSettings settings) =>
        (settings.AdApplicationId, settings.RewardedAdUnitId);

    protected override void VideoTaken(RewardedVideo video)
    {
        rewardedVideo = video;
        RequestRewardVideo();
    }
}

using Platform;
using Platform.Ads;

namespace HawkRun.Services;

/// <summary>
/// The rewarded video behind the continue offer: a video watched to the end continues the run, and a closed
/// video ends the offer and starts loading the next one.
/// </summary>
public sealed class RewardAdsNew : Component
{
    public RewardedVideo? rewardedVideo;
    public IContinueOfferMenu menuManager = null!;

    private string _rewardedAdUnitId = string.Empty;

    protected override void OnBeforeFirstFrame()
    {
        var services = Engine.GetSystem<StoreServices>();
        var ads = services.Ads;
        ads.Initialize(services.Settings.AdApplicationId);
        _rewardedAdUnitId = services.Settings.RewardedAdUnitId;
        rewardedVideo = ads.RewardedVideo;
        rewardedVideo.Closed += HandleRewardedAdClosed;
        rewardedVideo.Rewarded += HandleRewardBasedVideoRewarded;
        RequestRewardVideo();
    }

    public void RequestRewardVideo() => rewardedVideo!.LoadAd(CreateNewRequest(), _rewardedAdUnitId);

    public AdRequest CreateNewRequest() => new AdRequest.Builder().Build();

    /// <summary>Bound to the watch-advertisement control; with no video loaded yet, the press does nothing.</summary>
    public void ShowRewardVideo()
    {
        if (rewardedVideo!.IsLoaded()) rewardedVideo.Show();
    }

    public void HandleRewardBasedVideoRewarded(object? sender, Reward args) => menuManager.TryAgainADBased();

    public void HandleRewardedAdClosed(object? sender, EventArgs args)
    {
        RequestRewardVideo();
        menuManager.NoThanksTrigger();
        Log.Info("HandleRewardedAdClosed event received");
    }

    // The video object outlives the scene; a reloaded level must not leave this copy's handlers on it.
    protected override void OnDestroyed()
    {
        if (rewardedVideo == null) return;
        rewardedVideo.Closed -= HandleRewardedAdClosed;
        rewardedVideo.Rewarded -= HandleRewardBasedVideoRewarded;
    }
}

namespace Platform.Ads;

/// <summary>
/// The application's one rewarded video, shared by everyone who asks the network for it: load, show, and a
/// reward when it has been watched to the end (the rewarded event, then the closed event).
/// </summary>
public sealed class RewardedVideo : FullScreenAd
{
    internal RewardedVideo(AdNetwork network)
        : base(network, "Rewarded video", adUnitId: null)
    {
    }

    /// <summary>The video was watched to the end. Arrives before <see cref="FullScreenAd.Closed"/>.</summary>
    public event EventHandler<Reward>? Rewarded;

    /// <summary>Starts loading in the background; <see cref="FullScreenAd.IsLoaded"/> tells when it is there.</summary>
    public void LoadAd(AdRequest request, string adUnitId) => StartLoad(request, adUnitId);

    private protected override void OnWatchedToEnd()
    {
        var reward = Network.RewardForWatching;
        Post(nameof(Rewarded), () => Network.Dispatcher.Invoke(Rewarded, this, reward, $"Rewarded video {nameof(Rewarded)}"));
    }
}

using Platform;
using Platform.Ads;

namespace HawkRun.Services;

/// <summary>
/// The life cycle the rewarded-video components share. Before its first frame a component initialises the network
/// with its application id, takes the application's one video, puts its two handlers on it and asks for the first
/// video; when it is destroyed the handlers come off again. The video outlives every scene, so a reloaded level
/// would otherwise leave the old copy's handlers calling a menu that is gone.
/// </summary>
public abstract class RewardedVideoComponent : Component
{
    /// <summary>Receives the outcome of the video.</summary>
    public IContinueOfferMenu menuManager = null!;

    private RewardedVideo? _subscribed;

    /// <summary>The rewarded ad unit this component loads from; set before its first frame.</summary>
    protected string RewardedAdUnitId { get; private set; } = string.Empty;

    /// <summary>The video was watched to the end.</summary>
    public abstract void HandleRewardBasedVideoRewarded(object? sender, Reward args);

    /// <summary>The video's screen was closed, whether or not the reward was earned.</summary>
    public abstract void HandleRewardedAdClosed(object? sender, EventArgs args);

    /// <summary>The application id and rewarded ad unit id this component uses.</summary>
    protected abstract (string ApplicationId, string RewardedAdUnitId) IdsFrom(StoreSettings settings);

    /// <summary>Keeps the video in the component's own field and asks for the first one.</summary>
    protected abstract void VideoTaken(RewardedVideo video);

    /// <summary>Shows the video if one is loaded; otherwise the press does nothing.</summary>
    protected static void ShowIfLoaded(RewardedVideo video)
    {
        if (video.IsLoaded()) video.Show();
    }

    protected sealed override void OnBeforeFirstFrame()
    {
        var services = Engine.GetSystem<StoreServices>();
        (string applicationId, string adUnitId) = IdsFrom(services.Settings);
        services.Ads.Initialize(applicationId);
        RewardedAdUnitId = adUnitId;
        var video = services.Ads.RewardedVideo;
        video.Closed += HandleRewardedAdClosed;
        video.Rewarded += HandleRewardBasedVideoRewarded;
        _subscribed = video;
        VideoTaken(video);
    }

    protected sealed override void OnDestroyed()
    {
        if (_subscribed == null) return;
        _subscribed.Closed -= HandleRewardedAdClosed;
        _subscribed.Rewarded -= HandleRewardBasedVideoRewarded;
        _subscribed = null;
    }
}

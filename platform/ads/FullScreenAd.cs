namespace Platform.Ads;

/// <summary>
/// What rewarded videos and interstitials share: loading in the background on real time, showing on the
/// sponsored screen, and the events of both. Every event reaches its handlers on the main thread in a frame after
/// it happened, never from inside the call that caused it.
/// </summary>
public abstract class FullScreenAd
{
    private readonly string _kind;
    private float _secondsUntilLoaded;

    private protected FullScreenAd(AdNetwork network, string kind, string? adUnitId)
    {
        Network = network;
        _kind = kind;
        AdUnitId = adUnitId;
    }

    /// <summary>The network finished a load; <see cref="IsLoaded"/> is true from now on.</summary>
    public event EventHandler<EventArgs>? Loaded;

    /// <summary>A load gave up. Nothing retries: the next load is the caller's choice.</summary>
    public event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;

    /// <summary>The sponsored screen opened.</summary>
    public event EventHandler<EventArgs>? Opened;

    /// <summary>The sponsored screen closed, whether or not it was watched to the end.</summary>
    public event EventHandler<EventArgs>? Closed;

    public AdState State { get; private set; }

    /// <summary>The ad unit of the current or last load.</summary>
    public string? AdUnitId { get; private set; }

    private protected AdNetwork Network { get; }

    /// <summary>True when a loaded advertisement can be shown now.</summary>
    public bool IsLoaded() => State == AdState.Loaded;

    /// <summary>
    /// Opens the sponsored screen. Call only when <see cref="IsLoaded"/>; otherwise, or while another
    /// advertisement is on screen, the call is ignored with a warning.
    /// </summary>
    public void Show()
    {
        if (State != AdState.Loaded)
        {
            Network.Log.Warning($"{_kind} '{AdUnitId}' was asked to show while {State}; nothing is shown.", AdNetwork.LogSource);
            return;
        }
        if (Network.Screen.IsShowing)
        {
            Network.Log.Warning($"{_kind} '{AdUnitId}' was asked to show while another advertisement is on screen; ignored.", AdNetwork.LogSource);
            return;
        }
        State = AdState.Showing;
        Network.Screen.Open(this, Network.SponsoredScreenSeconds, Network.CurrentFrame);
        Network.EnsurePresenter();
        Post(nameof(Opened), () => Network.Dispatcher.Invoke(Opened, this, EventArgs.Empty, $"{_kind} {nameof(Opened)}"));
    }

    private protected void StartLoad(AdRequest request, string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentException.ThrowIfNullOrWhiteSpace(adUnitId);
        if (!Network.IsInitialized)
            throw new InvalidOperationException($"Initialize the ad network with an application id before loading {_kind} '{adUnitId}'.");
        if (State == AdState.Showing)
        {
            Network.Log.Warning($"{_kind} '{AdUnitId}' is on screen; load it again once it has closed.", AdNetwork.LogSource);
            return;
        }
        // Asking again for what is already coming or already there changes nothing, as with a real network.
        if (State != AdState.NotLoaded && adUnitId == AdUnitId) return;

        AdUnitId = adUnitId;
        State = AdState.Loading;
        _secondsUntilLoaded = Network.LoadSeconds;
    }

    internal void AdvanceLoad(float realSeconds)
    {
        if (State != AdState.Loading) return;
        _secondsUntilLoaded -= realSeconds;
        if (_secondsUntilLoaded > 0f) return;

        if (Network.LoadsFail)
        {
            State = AdState.NotLoaded;
            const string reason = "the network is set to fail every load";
            Network.Log.Warning($"{_kind} '{AdUnitId}' failed to load: {reason}.", AdNetwork.LogSource);
            var failure = new AdFailedToLoadEventArgs(reason);
            Post(nameof(FailedToLoad), () => Network.Dispatcher.Invoke(FailedToLoad, this, failure, $"{_kind} {nameof(FailedToLoad)}"));
            return;
        }
        State = AdState.Loaded;
        Post(nameof(Loaded), () => Network.Dispatcher.Invoke(Loaded, this, EventArgs.Empty, $"{_kind} {nameof(Loaded)}"));
    }

    /// <summary>The sponsored screen is gone: after the reward, if earned, comes the closed event.</summary>
    internal void FinishShowing(bool watchedToEnd)
    {
        State = AdState.NotLoaded;
        Network.Log.Info($"{_kind} '{AdUnitId}' closed {(watchedToEnd ? "after it was watched to the end" : "early")}.", AdNetwork.LogSource);
        if (watchedToEnd) OnWatchedToEnd();
        Post(nameof(Closed), () => Network.Dispatcher.Invoke(Closed, this, EventArgs.Empty, $"{_kind} {nameof(Closed)}"));
    }

    internal void Abandon()
    {
        State = AdState.NotLoaded;
    }

    private protected virtual void OnWatchedToEnd()
    {
    }

    private protected void Post(string what, Action deliver) => Network.Dispatcher.Post($"{_kind} {what}", deliver);
}

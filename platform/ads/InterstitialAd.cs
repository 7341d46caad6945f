namespace Platform.Ads;

/// <summary>
/// A full-screen advertisement between two screens of the application, made for one ad unit. It grants nothing;
/// it only closes. <see cref="Destroy"/> it when it is no longer wanted, or the network keeps it.
/// </summary>
public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(AdNetwork network, string adUnitId)
        : base(network, "Interstitial", adUnitId)
    {
    }

    public bool IsDestroyed { get; private set; }

    public void LoadAd(AdRequest request)
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        StartLoad(request, AdUnitId!);
    }

    /// <summary>Stops loading and drops the advertisement; one on screen is taken down without a closed event.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        Network.Forget(this);
        Abandon();
    }
}

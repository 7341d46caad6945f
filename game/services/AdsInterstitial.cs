using Platform;
using Platform.Ads;

namespace HawkRun.Services;

/// <summary>Shows a full-screen interstitial and then loads a scene; with none loaded, loads the scene at once.</summary>
public sealed class AdsInterstitial : Component
{
    /// <summary>Ad-network application id; left empty, the store settings give it.</summary>
    public string AppID = string.Empty;

    /// <summary>Interstitial ad unit id; left empty, the store settings give it.</summary>
    public string InterstitialAdUnitID = string.Empty;

    public InterstitialAd? interstitialAd;
    public string levelToLoad = string.Empty;

    protected override void OnBeforeFirstFrame()
    {
        var services = Engine.GetSystem<StoreServices>();
        if (string.IsNullOrWhiteSpace(AppID)) AppID = services.Settings.InterstitialApplicationId;
        if (string.IsNullOrWhiteSpace(InterstitialAdUnitID)) InterstitialAdUnitID = services.Settings.InterstitialAdUnitId;

        var ads = services.Ads;
        ads.Initialize(AppID);
        interstitialAd = ads.CreateInterstitial(InterstitialAdUnitID);
        interstitialAd.LoadAd(new AdRequest.Builder().Build());
        interstitialAd.Closed += HandlerOnClosed;
    }

    /// <summary>For a control or another component: show the interstitial, then load <paramref name="level"/>.</summary>
    public void ShowAds(string level)
    {
        levelToLoad = level;
        if (interstitialAd!.IsLoaded()) interstitialAd.Show();
        else Engine.Scenes.LoadInBackground(level);
    }

    public void HandlerOnClosed(object? sender, EventArgs args) => Engine.Scenes.LoadInBackground(levelToLoad);

    // Each scene load makes a new interstitial; the old one would otherwise stay with the network for good.
    protected override void OnDestroyed()
    {
        if (interstitialAd == null) return;
        interstitialAd.Closed -= HandlerOnClosed;
        interstitialAd.Destroy();
    }
}

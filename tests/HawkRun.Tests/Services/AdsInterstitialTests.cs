/*
 * Checks that AdsInterstitial moves to the next scene at once when no advertisement is ready, and
 * only after the advertisement closes when one is. The constructor builds a scene with the
 * component, registers an empty target scene and runs one frame, so Start has begun a load before
 * a test body runs. Tests then advance simulated time and look at the active scene and the
 * network's screen.
 */
using HawkRun.Services;
using Platform.Ads;

namespace HawkRun.Tests.Services;

public sealed class AdsInterstitialTests : IDisposable
{
    private const string NextLevel = "NextLevel";
    private readonly ServiceTestScene _world;
    private AdsInterstitial _ads = null!;

    public AdsInterstitialTests()
    {
        // Only AppID is set, so the ad unit id stays empty and has to come from StoreSettings.
        _world = new ServiceTestScene(scene =>
            _ads = scene.CreateObject("Interstitial").AddComponent<AdsInterstitial>(c => c.AppID = "app-from-scene"));
        _world.Engine.Scenes.Register(NextLevel, scene => scene.CreateObject("Next"));
        _world.Step();
    }

    public void Dispose() => _world.Dispose();

    private string ActiveSceneName => _world.Engine.Scenes.Active.Name;

    [Fact]
    public void Start_TakesTheSceneIds_AndTheSettingsForAnyLeftEmpty()
    {
        Assert.Equal("app-from-scene", _world.Engine.GetSystem<AdNetwork>().ApplicationId);
        Assert.Equal(new StoreSettings().InterstitialAdUnitId, _ads.interstitialAd!.AdUnitId);
        Assert.Equal(AdState.Loading, _ads.interstitialAd.State);
    }

    [Fact]
    public void ShowAds_WithNoInterstitialLoaded_LoadsTheSceneAtOnce()
    {
        _ads.ShowAds(NextLevel);
        _world.RunFor(0.2f);

        Assert.Equal(NextLevel, ActiveSceneName);
        Assert.False(_world.Engine.GetSystem<AdNetwork>().Screen.IsShowing);
    }

    [Fact]
    public void ShowAds_WithAnInterstitialLoaded_LoadsTheSceneOnlyAfterItCloses()
    {
        // Long enough for the load begun in Start to finish.
        _world.RunFor(1.5f);

        _ads.ShowAds(NextLevel);
        _world.RunFor(2f);
        Assert.Equal(ServiceTestScene.SceneName, ActiveSceneName);
        Assert.True(_world.Engine.GetSystem<AdNetwork>().Screen.IsShowing);

        // The screen lasts 5 seconds by default: at 2 seconds it is still up, at 6 it has closed
        // and the scene has changed.
        _world.RunFor(4f);
        Assert.Equal(NextLevel, ActiveSceneName);
        // The level that went took its interstitial with it.
        Assert.Equal(0, _world.Engine.GetSystem<AdNetwork>().InterstitialCount);
    }
}

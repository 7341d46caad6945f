using Platform;
using Platform.Ads;
using Platform.GamesServices;

namespace HawkRun.Services;

/// <summary>
/// The game's way into the store services, one per engine: it reads <see cref="StoreSettings"/> from the
/// persistent data folder on first use and hands the advertisement network and the games service their part of
/// it before anyone uses them, so ask this rather than the engine for those two.
/// </summary>
public sealed class StoreServices : EngineSystem
{
    internal const string LogSource = "StoreServices";

    private StoreSettings? _settings;

    public string SettingsFilePath => Path.Combine(Engine.Application.PersistentDataPath, StoreSettings.FileName);

    public StoreSettings Settings
    {
        get
        {
            if (_settings != null) return _settings;
            _settings = StoreSettings.Load(SettingsFilePath, message => Engine.Log.Warning(message, LogSource));
            Configure(_settings);
            return _settings;
        }
    }

    public AdNetwork Ads
    {
        get
        {
            _ = Settings;
            return Engine.GetSystem<AdNetwork>();
        }
    }

    public GamesServicesLayer GamesServices
    {
        get
        {
            _ = Settings;
            return Engine.GetSystem<GamesServicesLayer>();
        }
    }

    public Leaderboard HighScoreLeaderboard => GamesServices.GetLeaderboard(StoreLeaderboards.HighScore);

    private void Configure(StoreSettings settings)
    {
        var ads = Engine.GetSystem<AdNetwork>();
        ads.SponsoredScreenSeconds = settings.SponsoredScreenSeconds;
        ads.LoadSeconds = settings.AdLoadSeconds;
        ads.LoadsFail = settings.AdLoadsFail;
        Engine.GetSystem<GamesServicesLayer>().SetLeaderboardId(StoreLeaderboards.HighScore, settings.HighScoreLeaderboardId);
    }
}

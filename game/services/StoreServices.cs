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

    private Engine _engine = null!;
    private StoreSettings? _settings;

    public string SettingsFilePath => Path.Combine(_engine.Application.PersistentDataPath, StoreSettings.FileName);

    public StoreSettings Settings
    {
        get
        {
            if (_settings != null) return _settings;
            _settings = StoreSettings.Load(SettingsFilePath, message => _engine.Log.Warning(message, LogSource));
            Configure(_settings);
            return _settings;
        }
    }

    public AdNetwork Ads
    {
        get
        {
            _ = Settings;
            return _engine.GetSystem<AdNetwork>();
        }
    }

    public GamesServicesLayer GamesServices
    {
        get
        {
            _ = Settings;
            return _engine.GetSystem<GamesServicesLayer>();
        }
    }

    public Leaderboard HighScoreLeaderboard => GamesServices.GetLeaderboard(StoreLeaderboards.HighScore);

    protected override void OnAttached(Engine engine) => _engine = engine;

    private void Configure(StoreSettings settings)
    {
        var ads = _engine.GetSystem<AdNetwork>();
        ads.SponsoredScreenSeconds = settings.SponsoredScreenSeconds;
        ads.LoadSeconds = settings.AdLoadSeconds;
        ads.LoadsFail = settings.AdLoadsFail;
        _engine.GetSystem<GamesServicesLayer>().SetLeaderboardId(StoreLeaderboards.HighScore, settings.HighScoreLeaderboardId);
    }
}

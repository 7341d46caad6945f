using Platform;
using Platform.Ads;
using Platform.GamesServices;

namespace HawkRun.Services;

/// <summary>
/// The game's way into the store services, one per engine: it reads <see cref="StoreSettings"/> from the
/// persistent data folder on first use (once: a file that fails gives the defaults for the rest of the run) and
/// hands the advertisement network and the games service their part of it before anyone uses them, so ask this
/// rather than the engine for those two.
/// </summary>
public sealed class StoreServices : EngineSystem
{
    internal const string LogSource = "StoreServices";

    public static readonly HouseAd GameHouseAd = new("HAWK RUN", "Dive on the rabbits, mind the trees");

    private StoreSettings? _settings;

    public string SettingsFilePath => Path.Combine(Engine.Application.PersistentDataPath, StoreSettings.FileName);

    public StoreSettings Settings
    {
        get
        {
            if (_settings != null) return _settings;
            StoreSettings settings;
            try
            {
                settings = StoreSettingsFile.Load(SettingsFilePath, Warn, message => Engine.Log.Info(message, LogSource));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The data folder itself is unusable; asking again every access would only fail again.
                Warn($"Store settings could not be read ({LogText.Shorten(e.Message, 200)}); using the default test ids.");
                settings = new StoreSettings();
            }
            _settings = settings;
            Configure(settings);
            return settings;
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

    private void Warn(string message) => Engine.Log.Warning(message, LogSource);

    private void Configure(StoreSettings settings)
    {
        var ads = Engine.GetSystem<AdNetwork>();
        ads.SponsoredScreenSeconds = settings.SponsoredScreenSeconds;
        ads.LoadSeconds = settings.AdLoadSeconds;
        ads.LoadsFail = settings.AdLoadsFail;
        // On the desktop the sponsored screen advertises the game itself.
        ads.HouseAd = GameHouseAd;
        Engine.GetSystem<GamesServicesLayer>().SetLeaderboardId(StoreLeaderboards.HighScore, settings.HighScoreLeaderboardId);
    }
}

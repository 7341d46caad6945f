using System.Text.Json;
using Platform;
using Platform.Files;

namespace HawkRun.Services;

/// <summary>
/// The store services' configuration: advertisement and leaderboard ids, the store page, and how the desktop
/// sponsored screen behaves. Kept in <see cref="FileName"/> in the persistent data folder (see
/// <see cref="StoreSettingsFile"/>); every value the file leaves out keeps its default, and the defaults are test ids
/// that never earn or charge anything.
/// </summary>
public sealed class StoreSettings
{
    public const string FileName = "StoreServices.json";

    /// <summary>No id or address needs more; a longer one is damage, and would only flood the log when refused.</summary>
    public const int MaximumTextLength = 2048;

    /// <summary>A sponsored screen shorter than a second can't be read, and one over a minute is not a continue offer.</summary>
    public const float MinimumSponsoredScreenSeconds = 1f;

    public const float MaximumSponsoredScreenSeconds = 60f;

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
    };

    /// <summary>Ad-network application id of the continue offer's rewarded video.</summary>
    public string AdApplicationId { get; set; } = "test-app-hawkrun";

    /// <summary>Ad unit of the continue offer's rewarded video.</summary>
    public string RewardedAdUnitId { get; set; } = "test-rewarded-video";

    /// <summary>The older rewarded-video component has its own pair of ids.</summary>
    public string SecondAdApplicationId { get; set; } = "test-app-hawkrun-second";

    public string SecondRewardedAdUnitId { get; set; } = "test-rewarded-video-second";

    /// <summary>Used by the interstitial component when the scene leaves its own ids empty.</summary>
    public string InterstitialApplicationId { get; set; } = "test-app-hawkrun";

    public string InterstitialAdUnitId { get; set; } = "test-interstitial";

    /// <summary>The service-side id of the high-score leaderboard.</summary>
    public string HighScoreLeaderboardId { get; set; } = "test-leaderboard-high-score";

    /// <summary>The game's store page; only http and https addresses are ever opened.</summary>
    public string StorePageUrl { get; set; } = "https://example.com/hawk-run";

    /// <summary>Real seconds a sponsored screen runs before it counts as watched.</summary>
    public float SponsoredScreenSeconds { get; set; } = 5f;

    /// <summary>Real seconds an advertisement takes to load.</summary>
    public float AdLoadSeconds { get; set; } = 1f;

    /// <summary>Makes every advertisement load fail, to try the game without a filled ad.</summary>
    public bool AdLoadsFail { get; set; }

    /// <summary>
    /// Reads settings from the UTF-8 JSON text of a settings file; <paramref name="source"/> names it in warnings. Text
    /// that can't be parsed gives all the defaults, and a value that makes no sense gives that value's default (a
    /// sponsored screen's length out of range is brought into it), each with one line to <paramref name="warn"/>.
    /// </summary>
    public static StoreSettings Parse(ReadOnlySpan<byte> utf8Json, string source, Action<string> warn)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(warn);
        StoreSettings? read;
        try
        {
            read = JsonSerializer.Deserialize<StoreSettings>(Utf8Text.WithoutByteOrderMark(utf8Json), JsonOptions);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            warn($"Store settings '{source}' could not be read ({LogText.Shorten(e.Message, 200)}); using the default test ids.");
            return new StoreSettings();
        }
        if (read == null)
        {
            warn($"Store settings '{source}' holds no settings; using the default test ids.");
            return new StoreSettings();
        }
        read.ReplaceNonsense(source, warn);
        return read;
    }

    /// <summary>The settings as the file format writes them, for a player who wants a file to edit.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, JsonOptions);

    private void ReplaceNonsense(string path, Action<string> warn)
    {
        var defaults = new StoreSettings();
        AdApplicationId = Text(AdApplicationId, defaults.AdApplicationId, nameof(AdApplicationId));
        RewardedAdUnitId = Text(RewardedAdUnitId, defaults.RewardedAdUnitId, nameof(RewardedAdUnitId));
        SecondAdApplicationId = Text(SecondAdApplicationId, defaults.SecondAdApplicationId, nameof(SecondAdApplicationId));
        SecondRewardedAdUnitId = Text(SecondRewardedAdUnitId, defaults.SecondRewardedAdUnitId, nameof(SecondRewardedAdUnitId));
        InterstitialApplicationId = Text(InterstitialApplicationId, defaults.InterstitialApplicationId, nameof(InterstitialApplicationId));
        InterstitialAdUnitId = Text(InterstitialAdUnitId, defaults.InterstitialAdUnitId, nameof(InterstitialAdUnitId));
        HighScoreLeaderboardId = Text(HighScoreLeaderboardId, defaults.HighScoreLeaderboardId, nameof(HighScoreLeaderboardId));
        StorePageUrl = Text(StorePageUrl, defaults.StorePageUrl, nameof(StorePageUrl));
        SponsoredScreenSeconds = Within(
            Seconds(SponsoredScreenSeconds, defaults.SponsoredScreenSeconds, nameof(SponsoredScreenSeconds), allowZero: false),
            MinimumSponsoredScreenSeconds, MaximumSponsoredScreenSeconds, nameof(SponsoredScreenSeconds));
        AdLoadSeconds = Seconds(AdLoadSeconds, defaults.AdLoadSeconds, nameof(AdLoadSeconds), allowZero: true);

        string Text(string? value, string fallback, string name)
        {
            if (string.IsNullOrWhiteSpace(value))
            {
                warn($"Store settings '{path}': {name} is empty; using '{fallback}'.");
                return fallback;
            }
            if (value.Length > MaximumTextLength)
            {
                warn($"Store settings '{path}': {name} is {value.Length} characters long, more than {MaximumTextLength}; using '{fallback}'.");
                return fallback;
            }
            return value;
        }

        float Seconds(float value, float fallback, string name, bool allowZero)
        {
            if (float.IsFinite(value) && (value > 0f || (allowZero && value == 0f))) return value;
            warn($"Store settings '{path}': {name} = {value} is not a usable number of seconds; using {fallback}.");
            return fallback;
        }

        float Within(float value, float minimum, float maximum, string name)
        {
            float clamped = Math.Clamp(value, minimum, maximum);
            if (clamped != value)
                warn($"Store settings '{path}': {name} = {value} is outside {minimum}-{maximum} s; using {clamped}.");
            return clamped;
        }
    }
}

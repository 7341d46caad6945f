using HawkRun.Services;

namespace HawkRun.Tests.Services;

public sealed class StoreSettingsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("store-settings-tests-").FullName;
    private readonly List<string> _warnings = [];

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string FilePath => Path.Combine(_folder, StoreSettings.FileName);

    private StoreSettings LoadText(string text)
    {
        File.WriteAllText(FilePath, text);
        return StoreSettingsFile.Load(FilePath, _warnings.Add);
    }

    [Fact]
    public void MissingFile_GivesTheTestIds_WithoutAWarning()
    {
        var settings = StoreSettingsFile.Load(FilePath, _warnings.Add);

        Assert.StartsWith("test-", settings.AdApplicationId);
        Assert.StartsWith("test-", settings.RewardedAdUnitId);
        Assert.Equal(5f, settings.SponsoredScreenSeconds);
        Assert.Empty(_warnings);
    }

    [Fact]
    public void File_OverridesWhatItNames_AndLeavesTheRestAtTheirDefaults()
    {
        var settings = LoadText("""
            {
              // a hand-written file, as a player would keep it
              "rewardedAdUnitId": "unit-7",
              "storePageUrl": "https://games.example.org/hawk",
              "sponsoredScreenSeconds": 2.5,
              "adLoadsFail": true,
            }
            """);

        Assert.Equal("unit-7", settings.RewardedAdUnitId);
        Assert.Equal("https://games.example.org/hawk", settings.StorePageUrl);
        Assert.Equal(2.5f, settings.SponsoredScreenSeconds);
        Assert.True(settings.AdLoadsFail);
        Assert.Equal(new StoreSettings().AdApplicationId, settings.AdApplicationId);
        Assert.Empty(_warnings);
    }

    [Theory]
    [InlineData("{ \"rewardedAdUnitId\": ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"sponsoredScreenSeconds\": \"five\" }")]
    [InlineData("null")]
    [InlineData("")]
    public void DamagedFile_FallsBackToEveryDefault_WithOneWarning(string damaged)
    {
        var settings = LoadText(damaged);

        Assert.Equal(new StoreSettings().ToJson(), settings.ToJson());
        var warning = Assert.Single(_warnings);
        Assert.Contains(FilePath, warning);
    }

    [Theory]
    [InlineData("""{ "rewardedAdUnitId": "" }""", nameof(StoreSettings.RewardedAdUnitId))]
    [InlineData("""{ "storePageUrl": null }""", nameof(StoreSettings.StorePageUrl))]
    [InlineData("""{ "sponsoredScreenSeconds": 0 }""", nameof(StoreSettings.SponsoredScreenSeconds))]
    [InlineData("""{ "adLoadSeconds": -1 }""", nameof(StoreSettings.AdLoadSeconds))]
    public void UnusableValue_FallsBackToItsOwnDefault_WithAWarningNamingIt(string text, string setting)
    {
        var settings = LoadText(text.Replace("}", ", \"interstitialAdUnitId\": \"kept\" }"));

        var warning = Assert.Single(_warnings);
        Assert.Contains(setting, warning);
        Assert.Equal("kept", settings.InterstitialAdUnitId);
        var defaults = new StoreSettings();
        var property = typeof(StoreSettings).GetProperty(setting)!;
        Assert.Equal(property.GetValue(defaults), property.GetValue(settings));
    }

    [Fact]
    public void WrittenSettings_ReadBackTheSame()
    {
        var original = new StoreSettings { HighScoreLeaderboardId = "board-9", AdLoadSeconds = 0f };

        var read = LoadText(original.ToJson());

        Assert.Equal(original.ToJson(), read.ToJson());
        Assert.Empty(_warnings);
    }
}

/*
 * Checks how StoreSettingsFile.Load turns a JSON file into StoreSettings: a missing file is
 * created with the defaults, an existing one is not written over, and bad content falls back with
 * a warning. A damaged file loses all its values, while a single unusable value loses only itself.
 * Tests write text into a temporary folder, load it and compare the settings and the collected
 * warnings. Whole settings are compared through ToJson.
 */
using HawkRun.Services;

namespace HawkRun.Tests.Services;

public sealed class StoreSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so folder and warnings are not
    /// shared between cases.
    /// </summary>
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
    public void MissingFile_GivesTheTestIds_AndIsWrittenWithThemForThePlayerToEdit()
    {
        var settings = StoreSettingsFile.Load(FilePath, _warnings.Add);

        Assert.StartsWith("test-", settings.AdApplicationId);
        Assert.StartsWith("test-", settings.RewardedAdUnitId);
        Assert.Equal(5f, settings.SponsoredScreenSeconds);
        Assert.Empty(_warnings);
        // The settings file must be the only entry, so nothing temporary is left behind by writing
        // it.
        Assert.Equal([StoreSettings.FileName], Directory.GetFileSystemEntries(_folder).Select(Path.GetFileName));
        Assert.Contains("\"sponsoredScreenSeconds\": 5", File.ReadAllText(FilePath));
        // This second load reads the file that the first one wrote, so it also proves that the
        // written defaults are valid input and raise no warning.
        Assert.Equal(new StoreSettings().ToJson(), StoreSettingsFile.Load(FilePath, _warnings.Add).ToJson());
        Assert.Empty(_warnings);
    }

    [Fact]
    public void AnExistingFile_IsNeverWrittenOver_NotEvenAnUnreadableOneOrADanglingLink()
    {
        File.WriteAllText(FilePath, "{ not json");
        StoreSettingsFile.Load(FilePath, _warnings.Add);
        Assert.Equal("{ not json", File.ReadAllText(FilePath));

        // The damaged file has to go first, because a link cannot be created under a name in use.
        File.Delete(FilePath);
        string nowhere = Path.Combine(_folder, "nowhere");
        File.CreateSymbolicLink(FilePath, nowhere);
        StoreSettingsFile.Load(FilePath, _warnings.Add);
        // The link must still be a link with the same target: replacing it by a new file would
        // lose the target, and writing through it would create "nowhere".
        Assert.Equal(nowhere, new FileInfo(FilePath).LinkTarget);
        Assert.False(File.Exists(nowhere));
        Assert.DoesNotContain(Directory.GetFiles(_folder), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0.2f, 1f, true)]
    [InlineData(1f, 1f, false)]
    [InlineData(30f, 30f, false)]
    [InlineData(60f, 60f, false)]
    [InlineData(600f, 60f, true)]
    [InlineData(1e30f, 60f, true)]
    public void TheSponsoredScreensLength_IsBroughtIntoOneToSixtySeconds_WithAWarning(float written, float used, bool warned)
    {
        // With $$ a single brace is plain JSON and a double one holds a value. The invariant
        // culture keeps the decimal sign a point, so 0.2 does not become 0,2 on some machines and
        // break the JSON.
        var settings = LoadText($$"""{ "sponsoredScreenSeconds": {{written.ToString(System.Globalization.CultureInfo.InvariantCulture)}} }""");

        // The limits themselves are accepted silently: 1 and 60 pass unchanged, while 0.2 is
        // raised to 1 and 600 lowered to 60, each with one warning.
        Assert.Equal(used, settings.SponsoredScreenSeconds);
        Assert.Equal(warned ? 1 : 0, _warnings.Count(w => w.Contains(nameof(StoreSettings.SponsoredScreenSeconds), StringComparison.Ordinal)));
    }

    [Fact]
    public void AFileWithAByteOrderMark_IsRead()
    {
        // EF BB BF is the UTF-8 byte order mark that some editors put at the start of a file; a
        // JSON parser given the raw bytes may reject it.
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes("""{ "rewardedAdUnitId": "unit-8" }""")]);

        Assert.Equal("unit-8", StoreSettingsFile.Load(FilePath, _warnings.Add).RewardedAdUnitId);
        Assert.Empty(_warnings);
    }

    [Fact]
    public void File_OverridesWhatItNames_AndLeavesTheRestAtTheirDefaults()
    {
        // The comment and the comma after the last value are not strict JSON, but must be accepted
        // without a warning.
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

        // Text where a number belongs ("five") counts as damage to the whole file, and so does a
        // bare null, although it is valid JSON.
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
        // Adds a good setting before the closing brace, to show that it survives its bad
        // neighbour. This relies on the samples having a single closing brace: { "adLoadSeconds":
        // -1 } becomes { "adLoadSeconds": -1 , "interstitialAdUnitId": "kept" }.
        var settings = LoadText(text.Replace("}", ", \"interstitialAdUnitId\": \"kept\" }"));

        var warning = Assert.Single(_warnings);
        Assert.Contains(setting, warning);
        Assert.Equal("kept", settings.InterstitialAdUnitId);
        var defaults = new StoreSettings();
        var property = typeof(StoreSettings).GetProperty(setting)!;
        // Zero seconds for the sponsored screen returns to the default of 5 and is not raised to
        // the minimum of 1, unlike 0.2 in the range test above.
        Assert.Equal(property.GetValue(defaults), property.GetValue(settings));
    }

    [Fact]
    public void WrittenSettings_ReadBackTheSame()
    {
        // A load time of 0 is a usable value, unlike the -1 refused above, so it must come back
        // unchanged and without a warning.
        var original = new StoreSettings { HighScoreLeaderboardId = "board-9", AdLoadSeconds = 0f };

        var read = LoadText(original.ToJson());

        Assert.Equal(original.ToJson(), read.ToJson());
        Assert.Empty(_warnings);
    }
}

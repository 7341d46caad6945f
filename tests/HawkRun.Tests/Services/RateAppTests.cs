/*
 * Checks which store page addresses RateApp passes to the engine's URL opener, and what the log
 * and the player are told when it passes none or the opener fails. The constructor swaps in a
 * recording opener, so no browser starts, and runs one frame. Tests change StorePageUrl on the
 * live settings or in a settings file, call OpenGameUrl and read what the opener, the log or the
 * CouldNotOpen event received.
 */
using HawkRun.Services;
using Platform;

namespace HawkRun.Tests.Services;

public sealed class RateAppTests : IDisposable
{
    private readonly ServiceTestScene _world;
    private readonly RecordingUrlOpener _opener = new();
    private RateApp _rate = null!;

    public RateAppTests()
    {
        _world = new ServiceTestScene(scene => _rate = scene.CreateObject("Rate").AddComponent<RateApp>());
        _world.Engine.Application.UrlOpener = _opener;
        _world.Step();
    }

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData("https://example.com/hawk-run", "https://example.com/hawk-run")]
    [InlineData("http://games.example.org/app?id=7&from=menu", "http://games.example.org/app?id=7&from=menu")]
    [InlineData("  https://example.com/a b  ", "https://example.com/a%20b")]
    public void WebAddress_IsHandedToTheOpenerAsItIs(string setting, string opened)
    {
        // The scene has already run a frame, so this works only because OpenGameUrl reads the
        // address when called and not at start.
        _world.Engine.GetSystem<StoreServices>().Settings.StorePageUrl = setting;

        _rate.OpenGameUrl();

        Assert.Equal([opened], _opener.Opened);
        Assert.Equal(0, _world.Engine.Log.Memory.Count(LogLevel.Warning));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("ftp://example.com/hawk")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("calc.exe")]
    [InlineData("--help https://example.com")]
    [InlineData("https://")]
    public void AnythingButAWebAddress_IsRefusedWithAWarning(string setting)
    {
        _world.Engine.GetSystem<StoreServices>().Settings.StorePageUrl = setting;

        _rate.OpenGameUrl();

        Assert.Empty(_opener.Opened);
        var warning = Assert.Single(_world.Engine.Log.Memory.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("refused", warning.Message);
    }

    [Fact]
    public void StorePage_ComesFromTheSettingsFile()
    {
        // The second callback writes the file before the engine is created, so the settings are
        // there when the services read them. This scene has its own engine, which is why the test
        // needs its own opener and component.
        using var configured = new ServiceTestScene(
            scene => scene.CreateObject("Rate").AddComponent<RateApp>(),
            folder => File.WriteAllText(Path.Combine(folder, StoreSettings.FileName),
                """{ "storePageUrl": "https://store.example.net/hawk" }"""));
        var opener = new RecordingUrlOpener();
        configured.Engine.Application.UrlOpener = opener;
        var rate = configured.Engine.ActiveScene.Find("Rate")!.GetComponent<RateApp>()!;

        rate.OpenGameUrl();

        Assert.Equal(["https://store.example.net/hawk"], opener.Opened);
    }

    // Without a web browser the opener fails; the player is told, in the window, instead of nothing happening.
    [Theory]
    [InlineData("https://example.com/hawk-run", RateApp.CouldNotOpenMessage)]
    [InlineData("file:///etc/passwd", RateApp.RefusedMessage)]
    public void APageThatCannotBeOpened_IsReportedForThePlayer(string setting, string message)
    {
        _world.Engine.GetSystem<StoreServices>().Settings.StorePageUrl = setting;
        _world.Engine.Application.UrlOpener = new FailingUrlOpener();
        var told = new List<string>();
        _rate.CouldNotOpen += told.Add;

        _rate.OpenGameUrl();

        // The two causes give different messages, told once: https reaches the opener and fails
        // there, while file: is refused beforehand.
        Assert.Equal([message], told);
    }

    private sealed class FailingUrlOpener : IUrlOpener
    {
        /// <summary>
        /// The same exception type that starting a process throws when the program is not found.
        /// </summary>
        public void Open(string url) => throw new System.ComponentModel.Win32Exception(2, "No such file or directory");
    }

    private sealed class RecordingUrlOpener : IUrlOpener
    {
        public readonly List<string> Opened = [];

        public void Open(string url) => Opened.Add(url);
    }
}

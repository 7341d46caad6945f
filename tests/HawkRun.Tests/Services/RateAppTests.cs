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

    private sealed class RecordingUrlOpener : IUrlOpener
    {
        public readonly List<string> Opened = [];

        public void Open(string url) => Opened.Add(url);
    }
}

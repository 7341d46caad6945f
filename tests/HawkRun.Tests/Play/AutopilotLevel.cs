using HawkRun.Play;
using HawkRun.Scenes;
using HawkRun.Tests.Hawk;
using HawkRun.Tests.Save;
using Platform;

namespace HawkRun.Tests.Play;

/// <summary>
/// The full Level01 under the autopilot, headless, with a fresh save store and data folder that go with it.
/// <c>beforeLoad</c> runs once the autopilot is attached and before the scene loads, for sinks and
/// scene-loaded handlers.
/// </summary>
internal sealed class AutopilotLevel : IDisposable
{
    private readonly string _dataDirectory = RunFixture.NewDataDirectory();
    private readonly OwnSaveStore _store = new();

    public AutopilotLevel(int seed, Action<Engine>? beforeLoad = null)
    {
        Engine = new Engine(new EngineOptions { Seed = seed, DataDirectory = _dataDirectory, ConsoleLevel = LogLevel.None, MemoryLogCapacity = 1000 });
        Level01Scene.Register(Engine.Scenes);
        Autopilot.Attach(Engine);
        beforeLoad?.Invoke(Engine);
        Engine.Scenes.LoadNow(Level01Scene.Name);
    }

    public Engine Engine { get; }

    public void Dispose()
    {
        _store.Dispose();
        if (Directory.Exists(_dataDirectory)) Directory.Delete(_dataDirectory, recursive: true);
    }
}

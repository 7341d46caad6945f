using HawkRun.Services;
using Platform;

namespace HawkRun.Tests.Services;

/// <summary>Stands in for the run flow's menu: records what the advertisement components ask of it.</summary>
internal sealed class RecordingOfferMenu : Component, IContinueOfferMenu
{
    public readonly List<string> Calls = [];

    public SceneObject WatchAdControl { get; set; } = null!;

    public void TryAgainADBased() => Calls.Add(nameof(TryAgainADBased));

    public void NoThanksTrigger() => Calls.Add(nameof(NoThanksTrigger));
}

/// <summary>A headless engine with its own data folder, scripted input, and a scene built by the test.</summary>
internal sealed class ServiceTestScene : IDisposable
{
    public const float Frame = 1f / 60f;
    public const string SceneName = "ServicesTest";

    public ServiceTestScene(Action<Scene> build, Action<string>? prepareDataFolder = null)
    {
        prepareDataFolder?.Invoke(DataFolder);
        Engine = new Engine(new EngineOptions { DataDirectory = DataFolder, Seed = 1 });
        Engine.Input.Source = Input;
        Engine.Scenes.Register(SceneName, build);
        Engine.Scenes.LoadNow(SceneName);
    }

    public string DataFolder { get; } = Directory.CreateTempSubdirectory("hawkrun-services-").FullName;

    public ScriptedInput Input { get; } = new();

    public Engine Engine { get; }

    public void Dispose() => Directory.Delete(DataFolder, recursive: true);

    public void RunFor(float seconds) => Engine.RunFor(seconds, Frame);

    public void Step() => Engine.Step(Frame);
}

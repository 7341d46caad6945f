using System.Numerics;
using HawkRun.Scenes;
using HawkRun.Tests.Hawk;
using HawkRun.Tests.Save;
using HawkRun.World;
using Platform;

namespace HawkRun.Tests.World;

/// <summary>The game's scene as the program builds it, run headless: the run's pieces with the whole countryside.</summary>
internal sealed class LevelFixture : IDisposable
{
    public const float Frame = 1 / 60f;

    private readonly string _dataDirectory;
    private readonly bool _ownsDataDirectory;
    private readonly OwnSaveStore _store = new();

    /// <summary>A fresh launch of the game; pass a data folder to launch it again over an earlier run's files.</summary>
    public LevelFixture(int seed = 5, string? dataDirectory = null)
    {
        _ownsDataDirectory = dataDirectory == null;
        _dataDirectory = dataDirectory ?? RunFixture.NewDataDirectory();
        Engine = new Engine(new EngineOptions { Seed = seed, DataDirectory = _dataDirectory, ConsoleLevel = LogLevel.None, MemoryLogCapacity = 50_000 });
        Engine.Scenes.Register(GameScenes.Level01, scene =>
        {
            Pieces = RunPieces.Build(scene);
            WorldSetup.AddTo(scene, Pieces);
        });
        Engine.Scenes.LoadNow(GameScenes.Level01);
        Engine.Step(Frame);
    }

    public Engine Engine { get; }
    public RunPieces Pieces { get; private set; } = null!;
    public Scene Scene => Engine.ActiveScene;
    public Vector3 HawkPosition => Pieces.Hawk.Transform.Position;

    public void RunFor(float seconds) => Engine.RunFor(seconds, Frame);

    public List<SceneObject> Roots(string name) => Scene.RootObjects.Where(o => o.Name == name).ToList();

    public void Dispose()
    {
        _store.Dispose();
        if (_ownsDataDirectory && Directory.Exists(_dataDirectory)) Directory.Delete(_dataDirectory, recursive: true);
    }
}

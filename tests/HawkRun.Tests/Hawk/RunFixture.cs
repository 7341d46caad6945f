using System.Numerics;
using HawkRun.Hawk;
using HawkRun.Scenes;
using HawkRun.Tests.Save;
using Platform;
using Platform.Physics;

namespace HawkRun.Tests.Hawk;

/// <summary>
/// A headless engine with scripted input and the run's pieces (hawk, rig, camera, dive-end trigger, missed-prey
/// line, menus) registered as the game's scene, so that a restart reloads them. No countryside: tests place what
/// the hawk should meet.
/// </summary>
internal sealed class RunFixture : IDisposable
{
    public const float Frame = 1 / 60f;

    private readonly string _dataDirectory;
    private readonly bool _ownsDataDirectory;
    private readonly OwnSaveStore _store;

    /// <summary>A fresh launch of the game; pass a data folder to launch it again over an earlier run's files.</summary>
    public RunFixture(string? dataDirectory = null)
    {
        // Every fixture starts as a new process, with a store of its own.
        _store = new OwnSaveStore();
        _ownsDataDirectory = dataDirectory == null;
        _dataDirectory = dataDirectory ?? NewDataDirectory();
        // The hawk logs several lines every frame; keep enough of them that a long run can still be searched.
        Engine = new Engine(new EngineOptions { Seed = 7, DataDirectory = _dataDirectory, MemoryLogCapacity = 200_000 });
        Input = new ScriptedInput();
        Engine.Input.Source = Input;
        Engine.Scenes.Register(GameScenes.Level01, scene => Pieces = RunPieces.Build(scene));
        Engine.Scenes.LoadNow(GameScenes.Level01);
        Step();
    }

    public Engine Engine { get; }
    public ScriptedInput Input { get; }
    public RunPieces Pieces { get; private set; } = null!;

    public PlayerMovementTest Flight => Pieces.Flight;
    public MenuManager Menu => Pieces.Menu;
    public int Score { get => Pieces.Catches.preyScorePoints; set => Pieces.Catches.preyScorePoints = value; }
    public Vector3 HawkPosition { get => Pieces.Hawk.Transform.Position; set => Pieces.Hawk.Transform.Position = value; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(Frame);
    }

    public void RunFor(float seconds) => Engine.RunFor(seconds, Frame);

    public int LogCount(string message) => Engine.Log.Memory.CountLines(message);

    /// <summary>A screen point in the lower middle of the window, with a horizontal offset in pixels.</summary>
    public Vector2 ScreenPoint(float dx = 0) => new(Engine.Screen.Width / 2f + dx, Engine.Screen.Height * 0.45f);

    /// <summary>Puts a trigger-touchable object where the hawk is, so that it meets the hawk in the next physics step.</summary>
    public SceneObject PlaceAtHawk(string name, string tag, Action<SceneObject>? build = null) =>
        Place(name, tag, HawkPosition, build);

    /// <summary>A fixture whose run has started and whose hawk is diving (its collider a trigger), as catches need.</summary>
    public static RunFixture PlayingAndDiving()
    {
        var run = new RunFixture();
        run.Menu.StartGame();
        run.Step();
        // A diving hawk's collider is a trigger: that is what makes its contacts trigger contacts.
        run.Flight.playerCol.IsTrigger = true;
        return run;
    }

    /// <summary>A rabbit of rabbit size with <paramref name="tag"/>: a box collider and the catchable <see cref="Rabbit"/>.</summary>
    public SceneObject PlaceRabbit(string tag, Vector3 position, string name = "Prey") =>
        Place(name, tag, position, o =>
        {
            o.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.8f, 1, 1.2f));
            o.AddComponent<Rabbit>();
        });

    public SceneObject Place(string name, string tag, Vector3 position, Action<SceneObject>? build = null)
    {
        SceneObject o = Engine.ActiveScene.CreateObject(name);
        o.Tag = tag;
        o.Transform.Position = position;
        build?.Invoke(o);
        return o;
    }

    public static string NewDataDirectory() => Path.Combine(Path.GetTempPath(), "hawkrun-tests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        _store.Dispose();
        if (_ownsDataDirectory && Directory.Exists(_dataDirectory)) Directory.Delete(_dataDirectory, recursive: true);
    }
}

using Mindloom;
using Platform;
using Platform.Rendering;

namespace HawkRun.Tests;

/// <summary>
/// One of the game's scenes loaded in a headless engine with scripted input, and the look-ups its tests share: its
/// objects by name, their agents and the labels written above them.
/// </summary>
internal sealed class HeadlessScene
{
    public HeadlessScene(Action<SceneManager> register, string sceneName, int seed, LogLevel consoleLevel = LogLevel.Warning)
    {
        Engine = new Engine(new EngineOptions { Seed = seed, ConsoleLevel = consoleLevel });
        Engine.Input.Source = Input;
        register(Engine.Scenes);
        Engine.Scenes.LoadNow(sceneName);
    }

    public Engine Engine { get; }
    public ScriptedInput Input { get; } = new();
    public Scene Scene => Engine.ActiveScene;

    /// <summary>The marker or player the scene's agents watch.</summary>
    public SceneObject Player => Find("Player");

    public SceneObject Find(string name) => Scene.Find(name) ?? throw new InvalidOperationException($"the scene has no '{name}'");

    public Zoziruzav Agent(string name) => Find(name).GetComponent<Zoziruzav>()!;

    /// <summary>The text shown above <paramref name="body"/>: its "Label" child's 3D text.</summary>
    public string Label(SceneObject body) => body.Transform.Find("Label")!.Owner.GetComponent<TextMesh3D>()!.Text;

    public string Label(string name) => Label(Find(name));
}

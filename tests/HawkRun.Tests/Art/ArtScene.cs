/*
 * Sets up a seeded engine, loads one scene and steps it a single frame in the constructor, so a
 * test can add objects at once and then advance them by fixed sixtieths of a second.
 */
using System.Numerics;
using Platform;

namespace HawkRun.Tests.Art;

/// <summary>A headless engine with one empty scene to build models into, stepped on a fixed clock.</summary>
internal sealed class ArtScene
{
    public const float Frame = 1 / 60f;

    public ArtScene(Action<Scene>? build = null)
    {
        Engine = new Engine(new EngineOptions { Seed = 3 });
        // The callback fills the scene as it loads; with none, it stays empty.
        Engine.Scenes.Register("ArtTest", scene => build?.Invoke(scene));
        Engine.Scenes.LoadNow("ArtTest");
        Engine.Step(Frame);
    }

    public Engine Engine { get; }
    public Scene Scene => Engine.ActiveScene;

    public SceneObject Holder(string name = "Holder", Vector3 position = default)
    {
        SceneObject holder = Scene.CreateObject(name);
        holder.Transform.Position = position;
        return holder;
    }

    public void RunFor(float seconds) => Engine.RunFor(seconds, Frame);
}

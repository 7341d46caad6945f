using System.Numerics;
using Platform;
using Platform.Physics;

namespace HawkRun.Tests.World;

/// <summary>A bare headless engine for the world's components, with helpers for boxes that meet in trigger volumes.</summary>
internal sealed class WorldScene
{
    public const float Frame = 1 / 60f;

    public WorldScene(int seed = 3)
    {
        Engine = new Engine(new EngineOptions { Seed = seed, ConsoleLevel = LogLevel.None });
    }

    public Engine Engine { get; }
    public Scene Scene => Engine.ActiveScene;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(Frame);
    }

    public void RunFor(float seconds) => Engine.RunFor(seconds, Frame);

    public int LogCount(string message) => Engine.Log.Memory.CountLines(message);

    public int ErrorCount => Engine.Log.Memory.Count(LogLevel.Error);

    public SceneObject Object(string name, Vector3 position = default, Transform? parent = null)
    {
        SceneObject o = Scene.CreateObject(name, parent);
        o.Transform.Position = position;
        return o;
    }

    /// <summary>An object with a unit box collider: a trigger volume, or a solid body that sets such volumes off.</summary>
    public SceneObject Box(string name, string tag, Vector3 position, bool trigger = false, float size = 1)
    {
        SceneObject o = Object(name, position);
        o.Tag = tag;
        o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(size); c.IsTrigger = trigger; });
        return o;
    }
}

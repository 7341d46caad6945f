using System.Numerics;
using Platform;
using Platform.Navigation;
using Platform.Physics;

namespace Mindloom.Tests.Doubles;

/// <summary>
/// A headless engine with one scene, whole-second frames allowed (so that game time lands on exact values), and
/// helpers that build agents the way scene data would: states and triggers on a child object, created first.
/// </summary>
internal sealed class AgentWorld
{
    public AgentWorld(int seed = 12345)
    {
        Engine = new Engine(new EngineOptions { Seed = seed, MaximumDeltaTime = 100f });
    }

    public Engine Engine { get; }

    public Scene Scene => Engine.ActiveScene;

    public float Now => (float)Engine.Time.Time;

    public void Step(float seconds = 1f / 60f) => Engine.Step(seconds);

    /// <summary>Steps whole frames of <paramref name="frame"/> seconds until game time reaches <paramref name="time"/>.</summary>
    public void AdvanceTo(float time, float frame = 1f)
    {
        while (Now + frame <= time + 1e-4f) Step(frame);
    }

    /// <summary>A square of ground <paramref name="size"/> wide, its top at height <paramref name="top"/>, with a
    /// navigation mesh built from its collider.</summary>
    public SceneObject CreateGround(float size, Vector3 center = default, float top = 0f)
    {
        var ground = Scene.CreateObject("Ground");
        ground.Transform.Position = new Vector3(center.X, top - 0.5f, center.Z);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(size, 1, size));
        ground.AddComponent<NavMeshSurface>(n => n.GeometrySource = NavMeshSurface.GeometrySourceKind.Colliders).BuildNavMesh();
        return ground;
    }

    public SceneObject CreateTarget(string name, Vector3 position, string tag = "Player")
    {
        var target = Scene.CreateObject(name);
        target.Tag = tag;
        target.Transform.Position = position;
        return target;
    }

    /// <summary>An agent body at <paramref name="position"/> facing +z, with a child object for its states and triggers.</summary>
    public (SceneObject Body, SceneObject Brain) CreateBody(string name = "Agent", Vector3 position = default)
    {
        var body = Scene.CreateObject(name);
        body.Transform.Position = position;
        var brain = Scene.CreateObject(name + " States", body.Transform);
        return (body, brain);
    }

    public Zoziruzav CreateAgent(SceneObject body, BaseState? initial, BaseState[] states, Action<Zoziruzav>? configure = null) =>
        body.AddComponent<Zoziruzav>(agent =>
        {
            agent.states = states;
            agent.initialState = initial;
            configure?.Invoke(agent);
        });

    public int CountLog(LogLevel level, string containing) =>
        Engine.Log.Memory.Entries.Where(e => e.Level == level && e.Message.Contains(containing, StringComparison.Ordinal)).Sum(e => e.Repeats);
}

using System.Numerics;
using Platform;
using Platform.Physics;

namespace Mindloom.Tests.Doubles;

/// <summary>The straight-line provider, counting the paths it is asked for.</summary>
internal sealed class CountingFlightNavigation : FlightNavigation
{
    public int requests;

    public override void GetPath(Vector3 startPoint, Vector3 destination, GotPathDelegate? onGotPath, GotPathFailedDelegate? onGotPathFailed)
    {
        requests++;
        base.GetPath(startPoint, destination, onGotPath, onGotPathFailed);
    }
}

/// <summary>A provider that answers with the path it is given, whatever was asked.</summary>
internal sealed class FixedPathNavigation : FlightNavigation
{
    public Vector3[] answer = Array.Empty<Vector3>();

    public override void GetPath(Vector3 startPoint, Vector3 destination, GotPathDelegate? onGotPath, GotPathFailedDelegate? onGotPathFailed) =>
        onGotPath?.Invoke(answer);
}

/// <summary>
/// An <see cref="AgentWorld"/> (whole-second frames allowed) with a flight provider and flyers: agents whose moves a
/// <see cref="FlightNavigator"/> takes over, each in a state that never moves it by itself.
/// </summary>
internal sealed class FlightWorld
{
    public FlightWorld()
    {
        World = new AgentWorld();
    }

    public AgentWorld World { get; }

    public Scene Scene => World.Scene;

    public float Now => World.Now;

    public T AddProvider<T>(Action<T>? configure = null) where T : FlightNavigation, new() =>
        Scene.CreateObject(typeof(T).Name).AddComponent(configure);

    public FlightNavigator CreateFlyer(Vector3 position = default, Action<FlightNavigator>? configure = null, string name = "Flyer")
    {
        var (body, brain) = World.CreateBody(name, position);
        var state = brain.AddComponent<ProbeState>();
        World.CreateAgent(body, state, new BaseState[] { state });
        return body.AddComponent(configure);
    }

    public SceneObject Box(string name, Vector3 center, Vector3 size)
    {
        var box = Scene.CreateObject(name);
        box.Transform.Position = center;
        box.AddComponent<BoxCollider>(c => c.Size = size);
        return box;
    }

    public FlightArea Area(Vector3 center, Vector3 size, string name = "Area")
    {
        var area = Scene.CreateObject(name);
        area.Transform.Position = center;
        return area.AddComponent<FlightArea>(a => a.size = size);
    }

    public void Step(float seconds = 1f) => World.Step(seconds);

    public void Steps(int frames, float seconds = 1f)
    {
        for (int i = 0; i < frames; i++) World.Step(seconds);
    }
}

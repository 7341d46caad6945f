using System.Numerics;
using Platform.Navigation;
using Platform.Physics;

namespace Platform.Tests.Navigation;

/// <summary>A headless engine with ground made of colliders, for agent and surface tests.</summary>
internal sealed class NavSceneFixture
{
    public const int ObstacleLayer = 8;

    public Engine Engine { get; } = new(new EngineOptions { Seed = 1 });
    public Scene Scene => Engine.ActiveScene;
    public NavigationWorld World => Engine.GetSystem<NavigationWorld>();

    /// <summary>A flat box of ground, its top at height y, carrying a surface that builds from its collider.</summary>
    public NavMeshSurface Ground(string name, Vector3 center, float width, float depth, float y = 0, float cellSize = 0.25f)
    {
        var ground = Scene.CreateObject(name);
        ground.Transform.Position = new Vector3(center.X, y - 0.5f, center.Z);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(width, 1, depth));
        return ground.AddComponent<NavMeshSurface>(s =>
        {
            s.GeometrySource = NavMeshSurface.GeometrySourceKind.Colliders;
            s.ObstacleLayers = 1 << ObstacleLayer;
            s.CellSize = cellSize;
        });
    }

    public SceneObject Wall(Vector3 min, Vector3 max)
    {
        var wall = Scene.CreateObject("Wall");
        wall.Layer = ObstacleLayer;
        wall.Transform.Position = (min + max) * 0.5f;
        wall.AddComponent<BoxCollider>(b => b.Size = max - min);
        return wall;
    }

    /// <summary>A link between two marker objects; <paramref name="configure"/> runs once both ends are set.</summary>
    public OffMeshLink Link(Vector3 start, Vector3 end, Action<OffMeshLink>? configure = null)
    {
        var startMarker = Scene.CreateObject("LinkStart");
        startMarker.Transform.Position = start;
        var endMarker = Scene.CreateObject("LinkEnd");
        endMarker.Transform.Position = end;
        return Scene.CreateObject("Gap").AddComponent<OffMeshLink>(l =>
        {
            l.StartPoint = startMarker.Transform;
            l.EndPoint = endMarker.Transform;
            configure?.Invoke(l);
        });
    }

    public NavMeshAgent Agent(Vector3 position, Action<NavMeshAgent>? configure = null)
    {
        var body = Scene.CreateObject("Walker");
        body.Transform.Position = position;
        return body.AddComponent(configure);
    }

    /// <summary>Steps frames until <paramref name="done"/> holds or <paramref name="maxSeconds"/> pass; returns the seconds.</summary>
    public float RunUntil(Func<bool> done, float maxSeconds, Action? eachFrame = null)
    {
        float seconds = 0;
        while (seconds < maxSeconds && !done())
        {
            Engine.Step(1 / 60f);
            seconds += 1 / 60f;
            eachFrame?.Invoke();
        }
        return seconds;
    }
}

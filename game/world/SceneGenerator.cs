using System.Numerics;
using Platform;

namespace HawkRun.World;

/// <summary>Lays out the start of the strip from eleven copies of one block, then has the navigation meshes built.</summary>
public sealed class SceneGenerator : Component
{
    /// <summary>Where the copies go and their turn about the world x axis (degrees), in the order they are made.</summary>
    public static readonly IReadOnlyList<(Vector3 Position, float TurnAboutX)> Layout = BuildLayout();

    public NavMeshBaker baker = null!;
    public ObjectTemplate sceneBlock = null!;
    public SceneObject terrain = null!;

    protected override void OnBeforeFirstFrame()
    {
        foreach ((Vector3 position, float turn) in Layout)
            Scene.Instantiate(sceneBlock, position, Quat.Euler(turn, 0, 0), terrain.Transform);
        baker.Bake();
    }

    private static List<(Vector3, float)> BuildLayout()
    {
        var layout = new List<(Vector3, float)>
        {
            (new Vector3(-10, 0.8f, 0), 60),
            (new Vector3(10, 0.8f, 0), 60),
        };
        // The middle row: a counter from -14 that grows by 4 before each copy while it is below 7.
        for (int x = -14; x < 7;)
        {
            x += 4;
            layout.Add((new Vector3(x, 2, 4.5f), 90));
        }
        layout.Add((new Vector3(-2, 3.3f, 9.4f), 60));
        layout.Add((new Vector3(2, 3.3f, 9.4f), 60));
        layout.Add((new Vector3(0, 5.8f, 13.7f), 60));
        return layout;
    }
}

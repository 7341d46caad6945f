using System.Numerics;
using HawkRun.World;
using Platform;
using Platform.Navigation;
using Platform.Physics;
using Platform.Rendering;

namespace HawkRun.Sandbox;

/// <summary>
/// A showcase's own walkable ground away from the yard: a floor on the showcase floor layer with its navigation
/// mesh, and fences that block both walking and the wanderers' rays.
/// </summary>
internal static class SandboxPen
{
    /// <summary>The showcases' floors: wandering agents accept points on this layer only.</summary>
    public const int FloorLayer = 9;

    private static readonly Color FenceColor = new(0.5f, 0.36f, 0.22f);

    /// <summary>A floor <paramref name="size"/> square, its top at <paramref name="top"/>, fenced <paramref name="fenceInset"/>
    /// inside its edge (no fence when negative). Build its navigation mesh by the returned object's baker.</summary>
    public static SceneObject Create(Scene scene, string name, Vector3 center, Vector2 size, Color color, float fenceInset = 1f, float top = 0f)
    {
        scene.Engine.Layers.Define(FloorLayer, "Showcase floor");
        var floor = scene.CreateObject(name);
        floor.Layer = FloorLayer;
        floor.Transform.Position = new Vector3(center.X, top - 0.5f, center.Z);
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(size.X, 1f, size.Y));
        var look = scene.CreateObject("Grass", floor.Transform);
        look.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        look.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Plane(size.X, size.Y);
            r.Color = color;
        });
        if (fenceInset >= 0f)
        {
            float x = size.X * 0.5f - fenceInset, z = size.Y * 0.5f - fenceInset;
            AddFence(scene, floor, new Vector3(0f, 0f, z), new Vector3(2f * x + 0.3f, 1f, 0.3f));
            AddFence(scene, floor, new Vector3(0f, 0f, -z), new Vector3(2f * x + 0.3f, 1f, 0.3f));
            AddFence(scene, floor, new Vector3(x, 0f, 0f), new Vector3(0.3f, 1f, 2f * z));
            AddFence(scene, floor, new Vector3(-x, 0f, 0f), new Vector3(0.3f, 1f, 2f * z));
        }
        var surface = floor.AddComponent<NavMeshSurface>(n => n.GeometrySource = NavMeshSurface.GeometrySourceKind.Colliders);
        floor.AddComponent<NavMeshBaker>(b => b.navMeshes.Add(surface));
        return floor;
    }

    /// <summary>A fence section standing on the floor, <paramref name="offset"/> from its middle.</summary>
    private static void AddFence(Scene scene, SceneObject floor, Vector3 offset, Vector3 size)
    {
        var fence = scene.CreateObject("Fence", floor.Transform);
        fence.Transform.LocalPosition = offset + new Vector3(0f, 0.5f + size.Y * 0.5f, 0f);
        fence.AddComponent<BoxCollider>(c => c.Size = size);
        fence.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Box(size);
            r.Color = FenceColor;
        });
    }
}

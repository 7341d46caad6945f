using Platform;

namespace HawkRun.Art;

/// <summary>
/// The engine's one copy of each model mesh. Every builder takes its meshes from here, so a hundred rabbits share a
/// handful of meshes and the desktop host draws each mesh in one instanced batch. Meshes are read-only once built.
/// </summary>
public sealed class ArtMeshes : EngineSystem
{
    private readonly Dictionary<string, Mesh> _meshes = new(StringComparer.Ordinal);

    /// <summary>Every mesh built so far, by name.</summary>
    public IReadOnlyDictionary<string, Mesh> All => _meshes;

    public static ArtMeshes Of(SceneObject anyObject) => anyObject.Engine.GetSystem<ArtMeshes>();

    /// <summary>The mesh named <paramref name="name"/>, built by <paramref name="build"/> the first time it is asked for.</summary>
    public Mesh Get(string name, Func<Mesh> build)
    {
        if (_meshes.TryGetValue(name, out var mesh)) return mesh;
        mesh = build();
        mesh.Name = name;
        _meshes.Add(name, mesh);
        return mesh;
    }

    internal Mesh Get(string name, Action<LowPolyMesh> shape) => Get(name, () =>
    {
        var builder = new LowPolyMesh();
        shape(builder);
        return builder.Build(name);
    });
}

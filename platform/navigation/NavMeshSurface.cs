using System.Diagnostics;
using System.Numerics;
using Platform.Physics;
using Platform.Rendering;

namespace Platform.Navigation;

/// <summary>
/// One piece of walkable world: collects its geometry (its object and children, or every object on
/// <see cref="IncludeLayers"/>), carves out colliders on <see cref="ObstacleLayers"/>, and builds navigation data into
/// the engine's <see cref="NavigationWorld"/> when <see cref="BuildNavMesh"/> is called. Surfaces are independent:
/// each is built, rebuilt or removed on its own, and one built next to another joins it where their edges meet.
/// Disabling the surface takes its data out of the world; enabling puts it back.
/// </summary>
public sealed class NavMeshSurface : Component
{
    public enum CollectMode
    {
        /// <summary>This object and its children.</summary>
        Children,
        /// <summary>Every active object of the scene on <see cref="IncludeLayers"/>.</summary>
        Layers,
    }

    public enum GeometrySourceKind
    {
        /// <summary>The meshes the objects are drawn with.</summary>
        Meshes,
        /// <summary>The objects' (non-trigger) colliders.</summary>
        Colliders,
    }

    private NavMeshBuildSources _sources = null!; // the world's, set for the length of a build
    private readonly List<Collider> _colliders = new();
    private readonly List<MeshRenderer> _renderers = new();
    private NavigationWorld? _world;
    private int _handle = -1;

    public CollectMode Collect { get; set; } = CollectMode.Children;
    public LayerMask IncludeLayers { get; set; } = LayerMask.Everything;
    public GeometrySourceKind GeometrySource { get; set; } = GeometrySourceKind.Meshes;

    /// <summary>Colliders on these layers, anywhere in the scene, are cut out of the surface (and its radius around them).</summary>
    public LayerMask ObstacleLayers { get; set; } = LayerMask.Nothing;

    // The build settings' own defaults hold until set here; each build gets a copy.
    private readonly NavMeshBuildSettings _settings = new();

    public float AgentRadius { get => _settings.AgentRadius; set => _settings.AgentRadius = value; }
    public float AgentHeight { get => _settings.AgentHeight; set => _settings.AgentHeight = value; }
    public float MaxSlope { get => _settings.MaxSlope; set => _settings.MaxSlope = value; }
    public float MaxClimb { get => _settings.MaxClimb; set => _settings.MaxClimb = value; }
    public float CellSize { get => _settings.CellSize; set => _settings.CellSize = value; }
    public float CellHeight { get => _settings.CellHeight; set => _settings.CellHeight = value; }
    public int DefaultArea { get => _settings.DefaultArea; set => _settings.DefaultArea = value; }

    /// <summary>The data of the last build (null before the first).</summary>
    public NavMeshData? Data { get; private set; }

    public bool IsInWorld => _handle >= 0;

    /// <summary>Collects the geometry now and replaces this surface's data in the world. Synchronous.</summary>
    public void BuildNavMesh()
    {
        var watch = Stopwatch.StartNew();
        _world ??= Engine.GetSystem<NavigationWorld>();
        _sources = _world.BuildSources;
        _sources.Clear();
        NavMeshData data;
        int sourceCount, obstacleCount;
        try
        {
            sourceCount = GeometrySource == GeometrySourceKind.Colliders ? CollectColliders() : CollectMeshes();
            obstacleCount = CollectObstacles();
            data = _world.Builder.Build(_sources, _settings.Clone());
        }
        finally
        {
            _sources.Clear();
        }
        RemoveFromWorld();
        Data = data;
        if (IsActiveAndEnabled) AddToWorld();
        if (data.IsEmpty)
            Log.Warning($"NavMeshSurface on '{Owner.Name}': nothing walkable among {sourceCount} sources; check the geometry source and layers.", nameof(NavMeshSurface));
        else
            Log.Info($"NavMeshSurface on '{Owner.Name}': built {data.RectangleCount} rectangles from {sourceCount} sources and {obstacleCount} obstacles in {watch.Elapsed.TotalMilliseconds:F1} ms.", nameof(NavMeshSurface));
    }

    /// <summary>Takes this surface's data out of the world and forgets it.</summary>
    public void RemoveData()
    {
        RemoveFromWorld();
        Data = null;
    }

    protected internal override void OnEnabled()
    {
        _world = Engine.GetSystem<NavigationWorld>();
        if (Data != null) AddToWorld();
    }

    protected internal override void OnDisabled() => RemoveFromWorld();

    protected internal override void OnDebugDraw(DebugDraw draw)
    {
        if (Data != null && IsInWorld) NavMeshDebugDraw.DrawSurface(draw, Data);
    }

    private void AddToWorld()
    {
        _world ??= Engine.GetSystem<NavigationWorld>();
        if (_handle < 0 && Data != null && !Data.IsEmpty) _handle = _world.Mesh.AddData(Data);
    }

    private void RemoveFromWorld()
    {
        if (_handle >= 0 && _world != null) _world.Mesh.RemoveData(_handle);
        _handle = -1;
    }

    /// <summary>Replaces the list's contents with the components that <see cref="Collect"/> takes in.</summary>
    private void Gather<T>(List<T> results) where T : class
    {
        if (Collect == CollectMode.Children) Owner.GetComponentsInChildren(results);
        else Scene.FindObjectsOfType(results);
    }

    private int CollectColliders()
    {
        Gather(_colliders);
        int count = 0;
        foreach (var collider in _colliders)
        {
            if (!IsGeometry(collider)) continue;
            if (AddCollider(collider, obstacle: false)) count++;
        }
        _colliders.Clear();
        return count;
    }

    private int CollectMeshes()
    {
        Gather(_renderers);
        int count = 0;
        foreach (var renderer in _renderers)
        {
            if (!renderer.IsActiveAndEnabled || renderer.Mesh == null) continue;
            int layer = renderer.Owner.Layer;
            if (ObstacleLayers.Contains(layer) || (Collect == CollectMode.Layers && !IncludeLayers.Contains(layer))) continue;
            if (renderer.GetComponent<NavMeshAgent>() != null) continue;
            AddMesh(renderer.Mesh, renderer.Transform.LocalToWorld, obstacle: false);
            count++;
        }
        _renderers.Clear();
        return count;
    }

    private bool IsGeometry(Collider collider) =>
        collider.IsActiveAndEnabled && !collider.IsTrigger && !ObstacleLayers.Contains(collider.Layer) &&
        (Collect == CollectMode.Children || IncludeLayers.Contains(collider.Layer)) &&
        collider.GetComponent<NavMeshAgent>() == null;

    private int CollectObstacles()
    {
        if (ObstacleLayers.Value == 0) return 0;
        _colliders.Clear();
        Scene.FindObjectsOfType(_colliders);
        int count = 0;
        foreach (var collider in _colliders)
        {
            if (!collider.IsActiveAndEnabled || collider.IsTrigger || !ObstacleLayers.Contains(collider.Layer)) continue;
            // Agents carry colliders too; they are not obstacles to themselves or each other.
            if (collider.GetComponent<NavMeshAgent>() != null) continue;
            if (AddCollider(collider, obstacle: true)) count++;
        }
        _colliders.Clear();
        return count;
    }

    private bool AddCollider(Collider collider, bool obstacle)
    {
        var transform = collider.Transform;
        var toWorld = transform.LocalToWorld;
        int area = DefaultArea;
        switch (collider)
        {
            case BoxCollider box:
                if (obstacle) _sources.AddBoxObstacle(toWorld, box.Center, box.Size);
                else _sources.AddSolidBox(toWorld, box.Center, box.Size, area);
                return true;
            case SphereCollider sphere:
            {
                var scale = Vector3.Abs(transform.LossyScale);
                float radius = sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
                var center = transform.TransformPoint(sphere.Center);
                if (obstacle) _sources.AddSphereObstacle(center, radius);
                else _sources.AddSolidCapsule(center, center, radius, area);
                return true;
            }
            case CapsuleCollider capsule:
            {
                var scale = Vector3.Abs(transform.LossyScale);
                var axis = capsule.Direction switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };
                float along = capsule.Direction switch { 0 => scale.X, 1 => scale.Y, _ => scale.Z };
                float across = capsule.Direction switch
                {
                    0 => MathF.Max(scale.Y, scale.Z),
                    1 => MathF.Max(scale.X, scale.Z),
                    _ => MathF.Max(scale.X, scale.Y),
                };
                float radius = capsule.Radius * across;
                float half = MathF.Max(0, capsule.Height * along * 0.5f - radius);
                var center = transform.TransformPoint(capsule.Center);
                var direction = Vector3.Normalize(transform.TransformDirection(axis));
                var a = center - direction * half;
                var b = center + direction * half;
                if (obstacle) _sources.AddCapsuleObstacle(a, b, radius);
                else _sources.AddSolidCapsule(a, b, radius, area);
                return true;
            }
            case MeshCollider meshCollider when meshCollider.Mesh != null:
                AddMesh(meshCollider.Mesh, toWorld, obstacle);
                return true;
            default:
                return false;
        }
    }

    private void AddMesh(Mesh mesh, Matrix4x4 toWorld, bool obstacle)
    {
        if (obstacle) _sources.AddObstacleTriangles(mesh.Vertices, mesh.Triangles, toWorld);
        else _sources.AddTriangles(mesh.Vertices, mesh.Triangles, toWorld, DefaultArea);
    }
}

using System.Numerics;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;

namespace Platform.Desktop;

/// <summary>
/// Engine meshes uploaded to the GPU, keyed by the mesh object. A mesh is uploaded the first time it is
/// drawn and again when its <see cref="Platform.Mesh.Version"/> changes. A mesh that has not been drawn
/// for <see cref="EvictAfterFrames"/> frames is unloaded, so meshes made and dropped at run time (level
/// pieces, say) do not pile up on the GPU; drawing it again uploads it again.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    public const int EvictAfterFrames = 600;
    private const int EvictionPeriodFrames = 120;

    private readonly Dictionary<Platform.Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<GpuMesh> _all = new();
    private long _frame;

    public IReadOnlyList<GpuMesh> All => _all;

    /// <summary>Call once per drawn frame, before the first <see cref="Get"/>.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_frame % EvictionPeriodFrames != 0) return;
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            var gpu = _all[i];
            if (_frame - gpu.LastUsedFrame < EvictAfterFrames) continue;
            Raylib.UnloadMesh(gpu.Handle);
            _meshes.Remove(gpu.Source);
            _all.RemoveAt(i);
        }
    }

    public GpuMesh Get(Platform.Mesh mesh)
    {
        var gpu = GetOrUpload(mesh);
        gpu.LastUsedFrame = _frame;
        return gpu;
    }

    private GpuMesh GetOrUpload(Platform.Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var gpu))
        {
            if (gpu.Version != mesh.Version)
            {
                Raylib.UnloadMesh(gpu.Handle);
                gpu.Handle = Upload(mesh);
                gpu.Version = mesh.Version;
            }
            return gpu;
        }
        gpu = new GpuMesh(mesh, Upload(mesh), mesh.Version);
        _meshes.Add(mesh, gpu);
        _all.Add(gpu);
        return gpu;
    }

    /// <summary>
    /// Indexed when the mesh fits Raylib's 16-bit indices (software renderers then shade each shared
    /// vertex once per instance); bigger meshes go up unindexed, three vertices per triangle.
    /// A mesh without normals gets the area-weighted normals of the faces around each vertex.
    /// </summary>
    private static RMesh Upload(Platform.Mesh mesh)
    {
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        var normals = mesh.Normals.Length == vertices.Length ? mesh.Normals : FaceAveragedNormals(vertices, triangles);
        int triangleCount = triangles.Length / 3;
        if (vertices.Length <= ushort.MaxValue)
        {
            var indexed = new RMesh(vertices.Length, triangleCount);
            indexed.AllocVertices();
            indexed.AllocNormals();
            indexed.AllocIndices();
            vertices.AsSpan().CopyTo(indexed.VerticesAs<Vector3>());
            normals.AsSpan().CopyTo(indexed.NormalsAs<Vector3>());
            var indices = indexed.IndicesAs<ushort>();
            for (int i = 0; i < triangleCount * 3; i++) indices[i] = (ushort)triangles[i];
            Raylib.UploadMesh(ref indexed, false);
            return indexed;
        }

        var gpu = new RMesh(triangleCount * 3, triangleCount);
        gpu.AllocVertices();
        gpu.AllocNormals();
        var positions = gpu.VerticesAs<Vector3>();
        var gpuNormals = gpu.NormalsAs<Vector3>();
        for (int i = 0; i < triangleCount * 3; i++)
        {
            positions[i] = vertices[triangles[i]];
            gpuNormals[i] = normals[triangles[i]];
        }
        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    private static Vector3[] FaceAveragedNormals(Vector3[] vertices, int[] triangles)
    {
        var normals = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 0f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        return normals;
    }

    public void Dispose()
    {
        foreach (var gpu in _all) Raylib.UnloadMesh(gpu.Handle);
        _all.Clear();
        _meshes.Clear();
    }
}

/// <summary>
/// One uploaded mesh and the instances queued for it this frame: lit and flat apart, and see-through
/// ones apart from opaque ones (they are drawn last, without writing depth).
/// </summary>
internal sealed class GpuMesh
{
    public GpuMesh(Platform.Mesh source, RMesh handle, int version)
    {
        Source = source;
        Handle = handle;
        Version = version;
    }

    public readonly Platform.Mesh Source;
    public RMesh Handle;
    public int Version;
    public long LastUsedFrame;
    public readonly InstanceBatch[] Batches = { new(), new(), new(), new() };

    public InstanceBatch BatchFor(bool lit, bool translucent) => Batches[(lit ? 0 : 1) + (translucent ? 2 : 0)];
}

/// <summary>Instance matrices in Raylib's layout with the colour in the bottom row; grows, never shrinks.</summary>
internal sealed class InstanceBatch
{
    public Matrix4x4[] Transforms = new Matrix4x4[16];
    public int Count;

    public void Add(in Matrix4x4 localToWorld, Color color)
    {
        if (Count == Transforms.Length) Array.Resize(ref Transforms, Transforms.Length * 2);
        ref var m = ref Transforms[Count++];
        // Raylib wants the column-vector matrix, the transpose of ours; its bottom row is free for colour.
        m.M11 = localToWorld.M11; m.M12 = localToWorld.M21; m.M13 = localToWorld.M31; m.M14 = localToWorld.M41;
        m.M21 = localToWorld.M12; m.M22 = localToWorld.M22; m.M23 = localToWorld.M32; m.M24 = localToWorld.M42;
        m.M31 = localToWorld.M13; m.M32 = localToWorld.M23; m.M33 = localToWorld.M33; m.M34 = localToWorld.M43;
        m.M41 = color.R; m.M42 = color.G; m.M43 = color.B; m.M44 = color.A;
    }
}

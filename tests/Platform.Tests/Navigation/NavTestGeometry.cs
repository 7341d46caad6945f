/*
 * Turns a few numbers into navigation scenes in three stages: AddFloor and AddBlock add shapes to
 * a sources object, Build bakes it into data, and MeshOf puts one or more pieces of data into a
 * mesh. Floor runs all three for a plain rectangle. DistanceXZ stands apart and lets tests measure
 * clearance without asking the mesh.
 */
using System.Numerics;
using Platform.Navigation;

namespace Platform.Tests.Navigation;

/// <summary>Small world-space scenes for navigation tests.</summary>
internal static class NavTestGeometry
{
    /// <summary>
    /// Splits a quad, its corners listed in order around it, along the diagonal from 0 to 2. The
    /// array is shared, so callers must not change it.
    /// </summary>
    public static readonly int[] QuadTriangles = { 0, 1, 2, 0, 2, 3 };

    /// <summary>A flat, upward-facing rectangle of floor at height y.</summary>
    public static void AddFloor(this NavMeshBuildSources sources, float minX, float minZ, float maxX, float maxZ, float y = 0, int area = 0)
    {
        // This order makes the floor face up: the first edge along +z crossed with the diagonal
        // gives +y. Reversing it would turn the face down.
        var vertices = new[]
        {
            new Vector3(minX, y, minZ), new Vector3(minX, y, maxZ), new Vector3(maxX, y, maxZ), new Vector3(maxX, y, minZ),
        };
        sources.AddTriangles(vertices, QuadTriangles, Matrix4x4.Identity, area);
    }

    /// <summary>An axis-aligned obstacle box standing on the floor.</summary>
    public static void AddBlock(this NavMeshBuildSources sources, Vector3 min, Vector3 max) =>
        sources.AddBoxObstacle(Matrix4x4.Identity, (min + max) * 0.5f, max - min);

    /// <summary>
    /// Each call uses a new builder, so no build can affect another.
    /// </summary>
    public static NavMeshData Build(NavMeshBuildSources sources, NavMeshBuildSettings? settings = null) =>
        new NavMeshBuilder().Build(sources, settings ?? new NavMeshBuildSettings());

    /// <summary>
    /// The handles from AddData are dropped, so a test that removes data has to add it itself.
    /// </summary>
    public static NavMesh MeshOf(params NavMeshData[] surfaces)
    {
        var mesh = new NavMesh();
        foreach (var data in surfaces) mesh.AddData(data);
        return mesh;
    }

    public static NavMesh Floor(float minX, float minZ, float maxX, float maxZ, NavMeshBuildSettings? settings = null)
    {
        var sources = new NavMeshBuildSources();
        sources.AddFloor(minX, minZ, maxX, maxZ);
        return MeshOf(Build(sources, settings));
    }

    /// <summary>Horizontal distance from a point to an axis-aligned box.</summary>
    public static float DistanceXZ(Vector3 p, Vector3 min, Vector3 max)
    {
        // At most one of the two differences is positive, and inside the box's range both are
        // clamped to 0. For x = 1.2 and a box from -1 to 1 this gives 0.2; a point inside gets a
        // total distance of 0.
        float dx = MathF.Max(0, MathF.Max(min.X - p.X, p.X - max.X));
        float dz = MathF.Max(0, MathF.Max(min.Z - p.Z, p.Z - max.Z));
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}

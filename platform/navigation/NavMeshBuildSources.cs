using System.Numerics;

namespace Platform.Navigation;

/// <summary>
/// World-space input of one build: triangles that may be walked on (each with an area) and obstacles that
/// carve walkable space away. Reuse one instance between builds with <see cref="Clear"/>.
/// </summary>
public sealed class NavMeshBuildSources
{
    internal readonly List<Vector3> Vertices = new();
    internal readonly List<int> Triangles = new();
    internal readonly List<byte> TriangleAreas = new();
    internal readonly List<Vector3> ObstacleVertices = new();
    internal readonly List<int> ObstacleTriangles = new();
    internal readonly List<SolidVolume> Volumes = new();

    /// <summary>Area code of obstacle triangles, above every walkable code.</summary>
    internal const byte NoArea = byte.MaxValue;

    public int TriangleCount => Triangles.Count / 3;
    public int ObstacleCount => Volumes.Count + ObstacleTriangles.Count / 3;

    /// <summary>Limits the build to a world box; without it the walkable triangles' bounds are used.</summary>
    public (Vector3 Min, Vector3 Max)? BoundsOverride { get; set; }

    /// <summary>Adds a mesh in its own space, placed in the world by <paramref name="localToWorld"/>. A triangle faces up
    /// when cross(b - a, c - a) points up, i.e. it winds clockwise seen from above; only up-facing, flat-enough
    /// triangles are walkable, the rest still block.</summary>
    public void AddTriangles(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles, Matrix4x4 localToWorld, int area)
    {
        CheckedArea(area);
        if (triangles.Length % 3 != 0) throw new ArgumentException("Triangle indices come in threes.", nameof(triangles));
        int baseIndex = Vertices.Count;
        foreach (var v in vertices) Vertices.Add(Vector3.Transform(v, localToWorld));
        for (int i = 0; i < triangles.Length; i += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                int index = triangles[i + k];
                if ((uint)index >= (uint)vertices.Length)
                    throw new ArgumentOutOfRangeException(nameof(triangles), index, "A triangle index points past the vertex list.");
                Triangles.Add(baseIndex + index);
            }
            TriangleAreas.Add((byte)(area + 1));
        }
    }

    /// <summary>Adds a mesh that blocks walking wherever it stands, whatever its slope.</summary>
    public void AddObstacleTriangles(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles, Matrix4x4 localToWorld)
    {
        if (triangles.Length % 3 != 0) throw new ArgumentException("Triangle indices come in threes.", nameof(triangles));
        int baseIndex = ObstacleVertices.Count;
        foreach (var v in vertices) ObstacleVertices.Add(Vector3.Transform(v, localToWorld));
        foreach (int index in triangles)
        {
            if ((uint)index >= (uint)vertices.Length)
                throw new ArgumentOutOfRangeException(nameof(triangles), index, "A triangle index points past the vertex list.");
            ObstacleTriangles.Add(baseIndex + index);
        }
    }

    /// <summary>Adds a solid box given in the space of <paramref name="localToWorld"/> (rotation and scale allowed)
    /// whose top may be walked on where it is flat enough.</summary>
    public void AddSolidBox(Matrix4x4 localToWorld, Vector3 center, Vector3 size, int area) =>
        Volumes.Add(MakeBox(localToWorld, center, size, CheckedArea(area)));

    public void AddSolidCapsule(Vector3 worldA, Vector3 worldB, float radius, int area) =>
        Volumes.Add(SolidVolume.Capsule(worldA, worldB, radius, CheckedArea(area)));

    /// <summary>Adds a box that blocks walking where it stands (rotation and scale allowed).</summary>
    public void AddBoxObstacle(Matrix4x4 localToWorld, Vector3 center, Vector3 size) =>
        Volumes.Add(MakeBox(localToWorld, center, size, NoArea));

    public void AddSphereObstacle(Vector3 worldCenter, float radius) =>
        Volumes.Add(SolidVolume.Capsule(worldCenter, worldCenter, radius, NoArea));

    /// <summary>Adds a capsule around the world segment from <paramref name="worldA"/> to <paramref name="worldB"/>.</summary>
    public void AddCapsuleObstacle(Vector3 worldA, Vector3 worldB, float radius) =>
        Volumes.Add(SolidVolume.Capsule(worldA, worldB, radius, NoArea));

    private static SolidVolume MakeBox(Matrix4x4 localToWorld, Vector3 center, Vector3 size, byte areaCode)
    {
        var half = Vector3.Abs(size) * 0.5f;
        var worldCenter = Vector3.Transform(center, localToWorld);
        var axisX = Vector3.TransformNormal(new Vector3(half.X, 0, 0), localToWorld);
        var axisY = Vector3.TransformNormal(new Vector3(0, half.Y, 0), localToWorld);
        var axisZ = Vector3.TransformNormal(new Vector3(0, 0, half.Z), localToWorld);
        return SolidVolume.Box(worldCenter, axisX, axisY, axisZ, areaCode);
    }

    /// <summary>Walkable areas are stored one up, so that 0 can mean "too steep" inside the builder.</summary>
    private static byte CheckedArea(int area) => area is < 0 or > 31
        ? throw new ArgumentOutOfRangeException(nameof(area), area, "Areas are numbered 0..31.")
        : (byte)(area + 1);

    public void Clear()
    {
        Vertices.Clear();
        Triangles.Clear();
        TriangleAreas.Clear();
        ObstacleVertices.Clear();
        ObstacleTriangles.Clear();
        Volumes.Clear();
        BoundsOverride = null;
    }
}

/// <summary>A convex solid: a box (centre and three half-axes) or a capsule. Its area code is
/// <see cref="NavMeshBuildSources.NoArea"/> for obstacles, else a walkable area stored one up.</summary>
internal readonly struct SolidVolume
{
    public readonly bool IsBox;
    public readonly byte AreaCode;
    public readonly Vector3 Center, AxisX, AxisY, AxisZ; // box half-axes
    public readonly Vector3 A, B;                       // capsule segment
    public readonly float Radius;

    private SolidVolume(bool isBox, byte areaCode, Vector3 center, Vector3 ax, Vector3 ay, Vector3 az, Vector3 a, Vector3 b, float radius)
    {
        IsBox = isBox; AreaCode = areaCode; Center = center; AxisX = ax; AxisY = ay; AxisZ = az; A = a; B = b; Radius = radius;
    }

    public static SolidVolume Box(Vector3 center, Vector3 ax, Vector3 ay, Vector3 az, byte areaCode) =>
        new(true, areaCode, center, ax, ay, az, default, default, 0);

    public static SolidVolume Capsule(Vector3 a, Vector3 b, float radius, byte areaCode) =>
        new(false, areaCode, (a + b) * 0.5f, default, default, default, a, b, MathF.Abs(radius));

    public void GetBounds(out Vector3 min, out Vector3 max)
    {
        if (IsBox)
        {
            var extent = Vector3.Abs(AxisX) + Vector3.Abs(AxisY) + Vector3.Abs(AxisZ);
            min = Center - extent;
            max = Center + extent;
        }
        else
        {
            var r = new Vector3(Radius);
            min = Vector3.Min(A, B) - r;
            max = Vector3.Max(A, B) + r;
        }
    }
}

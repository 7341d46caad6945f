/*
 * Keeps a world-space copy of a mesh's vertices and a box per triangle, and answers queries by
 * looping over the triangles. UpdateWorldShape must fill that copy first, since the queries read
 * it instead of transforming vertices themselves. Rays use the triangle test at the end of the
 * class, while sweeps and convex overlaps wrap each triangle as a support shape for NarrowPhase.
 * Ray and sweep keep the nearest hit; overlap stops at the first.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>
/// A triangle mesh collider (terrain, static scenery). Rays hit triangles from both sides. Two mesh colliders
/// never overlap each other; a mesh against a convex collider is tested triangle by triangle.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    /// <summary>
    /// Version of the mesh that _world was built from; -1 after a mesh is assigned, until the next
    /// build.
    /// </summary>
    private int _meshVersion = -1;
    /// <summary>
    /// Parallel to mesh.Vertices, so the mesh's triangle indices address it directly. Empty means
    /// there is nothing to hit.
    /// </summary>
    private Vector3[] _world = Array.Empty<Vector3>();
    private JBoundingBox[] _triangleBoxes = Array.Empty<JBoundingBox>();

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            // Versions are compared by number alone, so a new mesh with the same number as the old
            // one would otherwise pass for already built.
            _meshVersion = -1;
            MarkShapeChanged();
        }
    }

    internal override void UpdateWorldShape(Transform transform)
    {
        var mesh = _mesh;
        // Fewer than three indices make no triangle. The emptied arrays turn queries into misses,
        // and the world box shrinks to the transform's position.
        if (mesh is null || mesh.Vertices.Length == 0 || mesh.Triangles.Length < 3)
        {
            _world = Array.Empty<Vector3>();
            _triangleBoxes = Array.Empty<JBoundingBox>();
            var p = transform.Position.ToJ();
            WorldBox = new JBoundingBox(p, p);
            return;
        }
        _meshVersion = mesh.Version;
        var matrix = transform.LocalToWorld;
        // Arrays are reallocated when the count changes and otherwise overwritten in place.
        if (_world.Length != mesh.Vertices.Length) _world = new Vector3[mesh.Vertices.Length];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < _world.Length; i++)
        {
            var v = Vector3.Transform(mesh.Vertices[i], matrix);
            _world[i] = v;
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        // Integer division drops leftover indices: 7 indices give 2 triangles.
        int triangles = mesh.Triangles.Length / 3;
        if (_triangleBoxes.Length != triangles) _triangleBoxes = new JBoundingBox[triangles];
        for (int t = 0; t < triangles; t++)
        {
            var a = _world[mesh.Triangles[t * 3]];
            var b = _world[mesh.Triangles[t * 3 + 1]];
            var c = _world[mesh.Triangles[t * 3 + 2]];
            _triangleBoxes[t] = new JBoundingBox(Vector3.Min(a, Vector3.Min(b, c)).ToJ(), Vector3.Max(a, Vector3.Max(b, c)).ToJ());
        }
        // A flat mesh has a zero-thickness box; give it a sliver so the tree and slab tests treat it as solid.
        var pad = new Vector3(1e-3f);
        WorldBox = new JBoundingBox((min - pad).ToJ(), (max + pad).ToJ());
    }

    internal override bool RayCastShape(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = float.PositiveInfinity;
        var mesh = _mesh;
        if (mesh is null || _world.Length == 0) return false;
        // A mesh edited since the last build is synced before its vertices are read.
        if (_meshVersion != mesh.Version) SyncShape();
        var o = origin.ToNumerics();
        var d = direction.ToNumerics();
        var indices = mesh.Triangles;
        bool hit = false;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            var a = _world[indices[t]];
            var b = _world[indices[t + 1]];
            var c = _world[indices[t + 2]];
            // Starting from infinity, lambda drops to each nearer hit; on a tie the earlier
            // triangle stays.
            if (!IntersectTriangle(o, d, a, b, c, out float distance) || distance >= lambda) continue;
            lambda = distance;
            var faceNormal = Vector3.Cross(b - a, c - a);
            // Winding may point the normal along the ray. Flipping it makes it face the ray's
            // origin: a ray going up (0, 1, 0) gets (0, -1, 0) from a floor.
            if (Vector3.Dot(faceNormal, d) > 0f) faceNormal = -faceNormal;
            normal = Vec3.NormalizedOrZero(faceNormal).ToJ();
            hit = true;
        }
        return hit;
    }

    internal override bool SweepShape<T>(in T support, in JQuaternion orientation, in JVector position, in JVector sweep,
        out JVector pointA, out JVector pointB, out JVector normal, out float lambda)
    {
        pointA = pointB = normal = JVector.Zero;
        lambda = float.PositiveInfinity;
        var mesh = _mesh;
        if (mesh is null || _world.Length == 0) return false;
        var indices = mesh.Triangles;
        bool hit = false;
        var still = JVector.Zero;
        // The vertices are already in world space, so the triangle takes an identity pose and no
        // motion.
        var identity = JQuaternion.Identity;
        var zero = JVector.Zero;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            var triangle = new TriangleSupport(_world[indices[t]].ToJ(), _world[indices[t + 1]].ToJ(), _world[indices[t + 2]].ToJ());
            if (!NarrowPhase.Sweep(support, triangle, orientation, identity, position, zero, sweep, still,
                    out var a, out var b, out var n, out float l) || l >= lambda) continue;
            lambda = l;
            pointA = a;
            pointB = b;
            normal = n;
            hit = true;
        }
        return hit;
    }

    internal override bool OverlapsConvex<T>(in T support, in JQuaternion orientation, in JVector position,
        in JBoundingBox supportBox)
    {
        var mesh = _mesh;
        if (mesh is null || _world.Length == 0) return false;
        var indices = mesh.Triangles;
        var identity = JQuaternion.Identity;
        var zero = JVector.Zero;
        int boxes = Math.Min(_triangleBoxes.Length, indices.Length / 3);
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            // Cheap rejection before the exact test. A triangle beyond the stored boxes is not
            // rejected here but goes straight to NarrowPhase.
            if (t / 3 < boxes && JBoundingBox.Disjoint(_triangleBoxes[t / 3], supportBox)) continue;
            var triangle = new TriangleSupport(_world[indices[t]].ToJ(), _world[indices[t + 1]].ToJ(), _world[indices[t + 2]].ToJ());
            if (NarrowPhase.Overlap(support, triangle, orientation, identity, position, zero)) return true;
        }
        return false;
    }

    /// <summary>
    /// The type check stops two meshes from calling each other without end. A convex collider calls
    /// back into OverlapsConvex with its own shape.
    /// </summary>
    internal override bool Overlaps(Collider other) => other is not MeshCollider && other.Overlaps(this);

    // Möller–Trumbore, both faces.
    private static bool IntersectTriangle(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, Vector3 c, out float distance)
    {
        distance = 0f;
        var edge1 = b - a;
        var edge2 = c - a;
        var p = Vector3.Cross(direction, edge2);
        float determinant = Vector3.Dot(edge1, p);
        // Near zero, the ray runs parallel to the triangle or the triangle has almost no area, and
        // the division below would blow up. Taking the absolute value admits both facings.
        if (MathF.Abs(determinant) < 1e-9f) return false;
        float inverse = 1f / determinant;
        var s = origin - a;
        float u = Vector3.Dot(s, p) * inverse;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, edge1);
        float v = Vector3.Dot(direction, q) * inverse;
        // u and v weigh b and c, and edges count as inside. For a (0, 0, 0), b (1, 0, 0), c (0, 0,
        // 1) and a ray down from (0.25, 2, 0.25), the determinant is -1, u and v are 0.25 and the
        // distance is 2.
        if (v < 0f || u + v > 1f) return false;
        distance = Vector3.Dot(edge2, q) * inverse;
        // Measured in lengths of direction; negative means behind the origin.
        return distance >= 0f;
    }
}

using System.Numerics;
using Platform;

namespace HawkRun.Art;

/// <summary>
/// Builds a flat-shaded mesh from convex pieces. Every triangle gets its own three vertices and its face normal, so
/// facets read clearly under one light; the desktop host uploads meshes unindexed anyway, so this costs nothing extra.
/// Each piece is given a point inside it and its faces are turned to face away from that point, which keeps the
/// winding right however the corners were listed. <see cref="Placement"/> moves, turns and scales later pieces.
/// </summary>
internal sealed class LowPolyMesh
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();

    public Matrix4x4 Placement { get; set; } = Matrix4x4.Identity;

    public int TriangleCount => _vertices.Count / 3;

    /// <summary>One face of the piece around <paramref name="inside"/> (local points, before <see cref="Placement"/>).</summary>
    public LowPolyMesh Facet(Vector3 a, Vector3 b, Vector3 c, Vector3 inside)
    {
        a = Vector3.Transform(a, Placement);
        b = Vector3.Transform(b, Placement);
        c = Vector3.Transform(c, Placement);
        inside = Vector3.Transform(inside, Placement);
        var normal = Vector3.Cross(b - a, c - a);
        if (normal.LengthSquared() < 1e-12f) return this;
        if (Vector3.Dot(normal, (a + b + c) / 3f - inside) < 0f)
        {
            (b, c) = (c, b);
            normal = -normal;
        }
        normal = Vector3.Normalize(normal);
        _vertices.Add(a);
        _vertices.Add(b);
        _vertices.Add(c);
        _normals.Add(normal);
        _normals.Add(normal);
        _normals.Add(normal);
        return this;
    }

    /// <summary>A flat four-cornered face, corners in order around its edge.</summary>
    public LowPolyMesh Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside) =>
        Facet(a, b, c, inside).Facet(a, c, d, inside);

    public LowPolyMesh Box(Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            corners[i] = center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
        Quad(corners[0], corners[1], corners[3], corners[2], center); // back
        Quad(corners[4], corners[5], corners[7], corners[6], center); // front
        Quad(corners[0], corners[2], corners[6], corners[4], center); // left
        Quad(corners[1], corners[3], corners[7], corners[5], center); // right
        Quad(corners[0], corners[1], corners[5], corners[4], center); // bottom
        Quad(corners[2], corners[3], corners[7], corners[6], center); // top
        return this;
    }

    /// <summary>
    /// A many-sided column standing on <paramref name="baseCenter"/>: a prism, a tapered trunk, or a cone when the
    /// top radius is 0. Leave <paramref name="capped"/> off where the ends are buried in another piece.
    /// </summary>
    public LowPolyMesh Frustum(Vector3 baseCenter, float bottomRadius, float topRadius, float height, int sides, bool capped = true, float turnDegrees = 0f)
    {
        var up = new Vector3(0, height, 0);
        var inside = baseCenter + up * 0.5f;
        var topCenter = baseCenter + up;
        for (int s = 0; s < sides; s++)
        {
            var d0 = Around(s, sides, turnDegrees);
            var d1 = Around(s + 1, sides, turnDegrees);
            var b0 = baseCenter + d0 * bottomRadius;
            var b1 = baseCenter + d1 * bottomRadius;
            if (topRadius > 0f)
            {
                var t0 = topCenter + d0 * topRadius;
                var t1 = topCenter + d1 * topRadius;
                Quad(b0, b1, t1, t0, inside);
                if (capped) Facet(topCenter, t0, t1, inside);
            }
            else
            {
                Facet(b0, b1, topCenter, inside);
            }
            if (capped) Facet(baseCenter, b0, b1, inside);
        }
        return this;
    }

    /// <summary>A coarse ellipsoid: <paramref name="sides"/> around and <paramref name="rings"/> bands from pole to pole.</summary>
    public LowPolyMesh Blob(Vector3 center, Vector3 radii, int sides = 6, int rings = 4, float turnDegrees = 0f) =>
        Lattice(center, radii, sides, rings, turnDegrees, jitter: 0f, seed: 0);

    /// <summary>A blob whose lattice points are pushed in and out by up to <paramref name="jitter"/> of the radius, the same for the same seed.</summary>
    public LowPolyMesh Rock(Vector3 center, Vector3 radii, int seed, float jitter = 0.22f, int sides = 7, int rings = 4) =>
        Lattice(center, radii, sides, rings, turnDegrees: seed * 37f, jitter, seed);

    /// <summary>
    /// A slab: a convex outline in the x-z plane (listed around its edge) given a thickness along y, centred on
    /// <paramref name="y"/>. Wings, tail fans and sails.
    /// </summary>
    public LowPolyMesh Slab(ReadOnlySpan<Vector2> outline, float y, float thickness)
    {
        var centroid = Vector2.Zero;
        foreach (var p in outline) centroid += p;
        centroid /= outline.Length;
        var inside = new Vector3(centroid.X, y, centroid.Y);
        float top = y + thickness / 2f, bottom = y - thickness / 2f;
        for (int i = 0; i < outline.Length; i++)
        {
            var p0 = outline[i];
            var p1 = outline[(i + 1) % outline.Length];
            Facet(new Vector3(centroid.X, top, centroid.Y), new Vector3(p0.X, top, p0.Y), new Vector3(p1.X, top, p1.Y), inside);
            Facet(new Vector3(centroid.X, bottom, centroid.Y), new Vector3(p0.X, bottom, p0.Y), new Vector3(p1.X, bottom, p1.Y), inside);
            Quad(new Vector3(p0.X, bottom, p0.Y), new Vector3(p1.X, bottom, p1.Y), new Vector3(p1.X, top, p1.Y), new Vector3(p0.X, top, p0.Y), inside);
        }
        return this;
    }

    /// <summary>A flat disc facing up at <paramref name="center"/>.</summary>
    public LowPolyMesh Disc(Vector3 center, float radius, int sides)
    {
        var below = center - Vector3.UnitY;
        for (int s = 0; s < sides; s++)
            Facet(center, center + Around(s, sides, 0f) * radius, center + Around(s + 1, sides, 0f) * radius, below);
        return this;
    }

    /// <summary>A flat ring facing up, between two radii.</summary>
    public LowPolyMesh Ring(Vector3 center, float innerRadius, float outerRadius, int sides)
    {
        var below = center - Vector3.UnitY;
        for (int s = 0; s < sides; s++)
        {
            var d0 = Around(s, sides, 0f);
            var d1 = Around(s + 1, sides, 0f);
            Quad(center + d0 * innerRadius, center + d0 * outerRadius, center + d1 * outerRadius, center + d1 * innerRadius, below);
        }
        return this;
    }

    public Mesh Build(string name)
    {
        var triangles = new int[_vertices.Count];
        for (int i = 0; i < triangles.Length; i++) triangles[i] = i;
        var mesh = new Mesh(name) { Vertices = _vertices.ToArray(), Triangles = triangles, Normals = _normals.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }

    private LowPolyMesh Lattice(Vector3 center, Vector3 radii, int sides, int rings, float turnDegrees, float jitter, int seed)
    {
        sides = Math.Max(3, sides);
        rings = Math.Max(2, rings);
        var points = new Vector3[(rings + 1) * sides];
        uint state = (uint)seed * 2654435761u | 1u;
        for (int ring = 0; ring <= rings; ring++)
        {
            float polar = MathF.PI * ring / rings;
            for (int s = 0; s < sides; s++)
            {
                var around = Around(s, sides, turnDegrees);
                var unit = new Vector3(around.X * MathF.Sin(polar), MathF.Cos(polar), around.Z * MathF.Sin(polar));
                float push = 1f;
                if (jitter > 0f)
                {
                    state ^= state << 13;
                    state ^= state >> 17;
                    state ^= state << 5;
                    push += jitter * (state / (float)uint.MaxValue * 2f - 1f);
                }
                // Every point of a pole row must coincide, or the cap would not close.
                if (ring == 0 || ring == rings) unit = new Vector3(0, unit.Y, 0);
                points[ring * sides + s] = center + unit * radii * (ring == 0 || ring == rings ? 1f : push);
            }
        }
        for (int ring = 0; ring < rings; ring++)
        {
            for (int s = 0; s < sides; s++)
            {
                int next = (s + 1) % sides;
                var a = points[ring * sides + s];
                var b = points[ring * sides + next];
                var c = points[(ring + 1) * sides + next];
                var d = points[(ring + 1) * sides + s];
                if (ring == 0) Facet(a, c, d, center);
                else if (ring == rings - 1) Facet(a, b, d, center);
                else
                {
                    Facet(a, b, c, center);
                    Facet(a, c, d, center);
                }
            }
        }
        return this;
    }

    private static Vector3 Around(int step, int sides, float turnDegrees)
    {
        float angle = MathF.Tau * step / sides + turnDegrees * MathF.PI / 180f;
        return new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
    }
}

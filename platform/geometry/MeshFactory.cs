/*
 * Turns dimensions or caller-supplied arrays into Mesh objects whose normals and bounds are
 * already computed. The shape methods append corners and index triples to a fresh MeshBuilder, and
 * its Build makes the Mesh; FromTriangles checks its input instead and needs no builder. Sharing
 * of vertices decides the shading: Quad and Face add new ones, which gives box, cylinder and cone
 * hard edges, while Sphere and Plane index a shared grid. Corners must be ordered so that cross(b
 * - a, c - a) points outward, because Mesh derives its normals from that order.
 */
using System.Numerics;

namespace Platform;

/// <summary>Low-poly meshes built in code, centred on the origin (the plane lies at y = 0, facing up).</summary>
public static class MeshFactory
{
    /// <summary>
    /// Uses 24 vertices rather than 8: a corner is repeated for the three faces that meet there, or
    /// RecalculateNormals would blend their directions.
    /// </summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var builder = new MeshBuilder("Box");
        // Each face: its outward normal, then two axes spanning it so that the quad winds clockwise from outside.
        builder.Quad(new Vector3(h.X, -h.Y, -h.Z), new Vector3(h.X, h.Y, -h.Z), new Vector3(h.X, h.Y, h.Z), new Vector3(h.X, -h.Y, h.Z));
        builder.Quad(new Vector3(-h.X, -h.Y, h.Z), new Vector3(-h.X, h.Y, h.Z), new Vector3(-h.X, h.Y, -h.Z), new Vector3(-h.X, -h.Y, -h.Z));
        builder.Quad(new Vector3(-h.X, h.Y, -h.Z), new Vector3(-h.X, h.Y, h.Z), new Vector3(h.X, h.Y, h.Z), new Vector3(h.X, h.Y, -h.Z));
        builder.Quad(new Vector3(-h.X, -h.Y, h.Z), new Vector3(-h.X, -h.Y, -h.Z), new Vector3(h.X, -h.Y, -h.Z), new Vector3(h.X, -h.Y, h.Z));
        builder.Quad(new Vector3(h.X, -h.Y, h.Z), new Vector3(h.X, h.Y, h.Z), new Vector3(-h.X, h.Y, h.Z), new Vector3(-h.X, -h.Y, h.Z));
        builder.Quad(new Vector3(-h.X, -h.Y, -h.Z), new Vector3(-h.X, h.Y, -h.Z), new Vector3(h.X, h.Y, -h.Z), new Vector3(h.X, -h.Y, -h.Z));
        return builder.Build();
    }

    public static Mesh Sphere(float radius, int segments = 12)
    {
        segments = Math.Max(3, segments);
        // Counts bands between the poles, not rows of vertices: 12 segments give 6 bands and 7
        // rows. With a single band the pole tests below would emit no triangle at all.
        int rings = Math.Max(2, segments / 2);
        var builder = new MeshBuilder("Sphere");
        for (int ring = 0; ring <= rings; ring++)
        {
            float polar = MathF.PI * ring / rings;
            // Runs up to and including segments, so the seam column is stored twice and a row
            // holds segments + 1 vertices, the stride the indices below rely on.
            for (int s = 0; s <= segments; s++)
            {
                float azimuth = MathF.Tau * s / segments;
                builder.Vertex(new Vector3(MathF.Sin(polar) * MathF.Sin(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Cos(azimuth)) * radius);
            }
        }
        for (int ring = 0; ring < rings; ring++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = ring * (segments + 1) + s, b = a + 1, c = a + segments + 1, d = c + 1;
                // In the first band a and b coincide at the pole, in the last c and d do, so the
                // triangle without area is left out. 12 segments give 2 * 12 * 6 - 24 = 120
                // triangles.
                if (ring > 0) builder.Triangle(a, c, b);
                if (ring < rings - 1) builder.Triangle(b, c, d);
            }
        }
        var mesh = builder.Build();
        // Replaces the face averages from Build, which differ across the doubled seam and are zero
        // for pole vertices that no triangle uses.
        for (int i = 0; i < mesh.Normals.Length; i++) mesh.Normals[i] = Vec3.NormalizedOrZero(mesh.Vertices[i]);
        return mesh;
    }

    public static Mesh Cylinder(float radius, float height, int segments = 12) => Frustum("Cylinder", radius, radius, height, segments);

    /// <summary>A cone standing on its base at y = -height/2, tip up.</summary>
    public static Mesh Cone(float radius, float height, int segments = 12) => Frustum("Cone", radius, 0f, height, segments);

    /// <summary>A flat grid at y = 0 facing +y, <paramref name="subdivisions"/> cells along each side.</summary>
    public static Mesh Plane(float width, float depth, int subdivisions = 1)
    {
        subdivisions = Math.Max(1, subdivisions);
        var builder = new MeshBuilder("Plane");
        for (int z = 0; z <= subdivisions; z++)
        {
            for (int x = 0; x <= subdivisions; x++)
            {
                builder.Vertex(new Vector3(-width / 2f + width * x / subdivisions, 0f, -depth / 2f + depth * z / subdivisions));
            }
        }
        int row = subdivisions + 1;
        for (int z = 0; z < subdivisions; z++)
        {
            for (int x = 0; x < subdivisions; x++)
            {
                int a = z * row + x, b = a + 1, c = a + row, d = c + 1;
                // With one subdivision, row is 2 and the cell 0, 1, 2, 3 splits into (0, 2, 3) and
                // (0, 3, 1), both facing +y.
                builder.Triangle(a, c, d);
                builder.Triangle(a, d, b);
            }
        }
        return builder.Build();
    }

    public static Mesh FromTriangles(Vector3[] vertices, int[] triangles, string name = "Mesh")
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0) throw new ArgumentException("Triangle indices come in threes.", nameof(triangles));
        // Must come before RecalculateNormals, which indexes Vertices with these values. An empty
        // array passes.
        foreach (int index in triangles)
        {
            if (index < 0 || index >= vertices.Length)
                throw new ArgumentException($"Triangle index {index} is outside the {vertices.Length} vertices.", nameof(triangles));
        }
        // Cloned so that later edits to the caller's arrays cannot leave the normals and bounds
        // out of step.
        var mesh = new Mesh(name) { Vertices = (Vector3[])vertices.Clone(), Triangles = (int[])triangles.Clone() };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    private static Mesh Frustum(string name, float bottomRadius, float topRadius, float height, int segments)
    {
        segments = Math.Max(3, segments);
        var builder = new MeshBuilder(name);
        float bottom = -height / 2f, top = height / 2f;
        for (int s = 0; s < segments; s++)
        {
            float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
            var b0 = d0 * bottomRadius + new Vector3(0, bottom, 0);
            var b1 = d1 * bottomRadius + new Vector3(0, bottom, 0);
            var t0 = d0 * topRadius + new Vector3(0, top, 0);
            var t1 = d1 * topRadius + new Vector3(0, top, 0);
            // With topRadius 0, t0 and t1 are both the tip, so half of a quad would have no area;
            // one triangle closes the side and the top cap is skipped.
            if (topRadius > 0f) builder.Quad(b1, t1, t0, b0);
            else builder.Face(b1, t0, b0);
            builder.Face(new Vector3(0, bottom, 0), b1, b0);
            if (topRadius > 0f) builder.Face(new Vector3(0, top, 0), t0, t1);
        }
        return builder.Build();
    }

    private sealed class MeshBuilder(string name)
    {
        private readonly List<Vector3> _vertices = new();
        private readonly List<int> _triangles = new();

        public int Vertex(Vector3 v)
        {
            _vertices.Add(v);
            return _vertices.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            _triangles.Add(a);
            _triangles.Add(b);
            _triangles.Add(c);
        }

        /// <summary>
        /// Adds three new vertices even where positions repeat, so the face keeps its own flat
        /// normal.
        /// </summary>
        public void Face(Vector3 a, Vector3 b, Vector3 c) => Triangle(Vertex(a), Vertex(b), Vertex(c));

        /// <summary>Corners in clockwise order seen from outside.</summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            int ia = Vertex(a), ib = Vertex(b), ic = Vertex(c), id = Vertex(d);
            // Both halves share the diagonal a-c and keep the corner order, so they wind the same
            // way.
            Triangle(ia, ib, ic);
            Triangle(ia, ic, id);
        }

        public Mesh Build()
        {
            var mesh = new Mesh(name) { Vertices = _vertices.ToArray(), Triangles = _triangles.ToArray() };
            mesh.RecalculateNormals();
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}

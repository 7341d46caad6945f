using System.Numerics;
using HawkRun.Art;
using Platform;
using Platform.Rendering;

namespace HawkRun.World.Templates;

/// <summary>
/// The block of the start layout: a long low-poly barrel lying along x. A turn about x only moves its axis, and with a
/// facet every 15 degrees both of the layout's turns (60 and 90) leave a flat facet on top with 15-degree facets beside it.
/// The axis sits off the block's origin so that the table's copies come out as a flat strip just above the grass where
/// the hawk starts, two low humps, and a knoll that stays well under the hawk's cruise height.
/// </summary>
public static class StartBlock
{
    public const int Facets = 24;

    /// <summary>Distance from the axis to the middle of each facet.</summary>
    public const float Apothem = 6;

    /// <summary>Along x: a little wider than the 4-unit spacing of the copies, so neighbours overlap.</summary>
    public const float Width = 4.2f;

    /// <summary>The axis, in the block's own frame (y, z): under the origin once the block lies turned.</summary>
    public static readonly Vector3 AxisOffset = new(0, -4.4f, 7.85f);

    public static ObjectTemplate Create() => new("SceneBlock", block =>
    {
        SceneObject barrel = block.Scene.CreateObject("Ground", block.Transform);
        barrel.Transform.LocalPosition = AxisOffset;
        barrel.AddComponent<MeshRenderer>(r => { r.Mesh = Barrel(); r.Color = ArtPalette.GrassLight; });
    });

    /// <summary>A prism along x whose first facet faces local -z, the block's up once it lies turned by a quarter.</summary>
    public static Mesh Barrel()
    {
        float corner = Apothem / MathF.Cos(MathF.PI / Facets);
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        var ring = new Vector2[Facets];
        for (int i = 0; i < Facets; i++)
        {
            // Corners half a facet either side of each facet's middle; facet 0's middle points along -z.
            float angle = (i + 0.5f) * 2 * MathF.PI / Facets;
            ring[i] = new Vector2(MathF.Sin(angle), -MathF.Cos(angle)) * corner;
        }

        for (int i = 0; i < Facets; i++)
        {
            Vector2 a = ring[(i + Facets - 1) % Facets], b = ring[i];
            int start = vertices.Count;
            vertices.Add(new Vector3(-Width / 2, a.X, a.Y));
            vertices.Add(new Vector3(Width / 2, a.X, a.Y));
            vertices.Add(new Vector3(Width / 2, b.X, b.Y));
            vertices.Add(new Vector3(-Width / 2, b.X, b.Y));
            Quad(triangles, start, outward: new Vector3(0, a.X + b.X, a.Y + b.Y), vertices);
        }
        foreach (float side in new[] { -1f, 1f })
        {
            int centre = vertices.Count;
            vertices.Add(new Vector3(side * Width / 2, 0, 0));
            for (int i = 0; i < Facets; i++) vertices.Add(new Vector3(side * Width / 2, ring[i].X, ring[i].Y));
            for (int i = 0; i < Facets; i++)
            {
                int a = centre + 1 + i, b = centre + 1 + (i + 1) % Facets;
                Face(triangles, vertices, centre, a, b, new Vector3(side, 0, 0));
            }
        }
        Mesh mesh = MeshFactory.FromTriangles(vertices.ToArray(), triangles.ToArray(), "StartBarrel");
        mesh.RecalculateNormals();
        return mesh;
    }

    private static void Quad(List<int> triangles, int start, Vector3 outward, List<Vector3> vertices)
    {
        Face(triangles, vertices, start, start + 1, start + 2, outward);
        Face(triangles, vertices, start, start + 2, start + 3, outward);
    }

    // Winding is chosen against the outward direction, so faces show whichever way the mesh convention turns.
    private static void Face(List<int> triangles, List<Vector3> vertices, int a, int b, int c, Vector3 outward)
    {
        Vector3 normal = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        if (Vector3.Dot(normal, outward) < 0) (b, c) = (c, b);
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }
}

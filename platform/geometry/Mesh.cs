using System.Numerics;

namespace Platform;

/// <summary>
/// A triangle mesh in local space. Front faces wind clockwise seen from the front in our left-handed world,
/// which is the same as cross(b - a, c - a) pointing out of the face.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();
    public int[] Triangles { get; set; } = Array.Empty<int>();
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
    public Bounds Bounds { get; set; }

    /// <summary>Raised by <see cref="RecalculateBounds"/> and <see cref="MarkChanged"/> so colliders refresh their copy.</summary>
    public int Version { get; private set; }

    public int TriangleCount => Triangles.Length / 3;

    /// <summary>Per-vertex normals as the area-weighted mean of the faces that share the vertex.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[Vertices.Length];
        for (int i = 0; i + 2 < Triangles.Length; i += 3)
        {
            int a = Triangles[i], b = Triangles[i + 1], c = Triangles[i + 2];
            var face = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }
        for (int i = 0; i < normals.Length; i++) normals[i] = Vec3.NormalizedOrZero(normals[i]);
        Normals = normals;
    }

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0)
        {
            Bounds = default;
        }
        else
        {
            var min = Vertices[0];
            var max = Vertices[0];
            foreach (var v in Vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            Bounds = Bounds.FromMinMax(min, max);
        }
        Version++;
    }

    /// <summary>Call after editing <see cref="Vertices"/> or <see cref="Triangles"/> in place.</summary>
    public void MarkChanged() => RecalculateBounds();
}

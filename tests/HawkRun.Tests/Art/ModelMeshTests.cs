/*
 * Checks the generated models as geometry and as shared resources. One test walks the raw
 * triangles of the meshes the preview scene registers in ArtMeshes; the theories build single
 * models through ModelBuilders and check their size and mesh reuse; the last test checks how the
 * windmill's propeller sits and turns. Each test creates its own ArtScene, and so its own engine
 * and mesh registry, which keeps mesh counts from leaking between tests. MeshesOf and Key serve
 * the comparisons: one by mesh, one by vertex position.
 */
using System.Globalization;
using System.Numerics;
using HawkRun.Art;
using Platform;
using Platform.Rendering;

namespace HawkRun.Tests.Art;

public sealed class ModelMeshTests
{
    /// <summary>Enough for a readable low-poly part; the window's software renderer pays for every vertex.</summary>
    private const int TriangleBudgetPerMesh = 320;

    [Fact]
    public void EveryMesh_IsAClosedLowPolySurface_WhoseNormalsMatchItsWinding()
    {
        // Building the preview scene fills the registry; the meshes are then read from there, not
        // from scene objects.
        var art = new ArtScene(ArtPreviewScene.Build);
        IReadOnlyDictionary<string, Mesh> meshes = art.Engine.GetSystem<ArtMeshes>().All;
        // Problems are collected instead of asserted one by one, so a single run lists faults from
        // several meshes.
        var problems = new List<string>();

        // Guards against an empty pass: with no meshes registered, the loop below would find
        // nothing wrong.
        Assert.True(meshes.Count > 20, $"the preview should build every model, built only {meshes.Count} meshes");
        foreach (var (name, mesh) in meshes)
        {
            if (mesh.Triangles.Length == 0 || mesh.Triangles.Length % 3 != 0) problems.Add($"{name}: {mesh.Triangles.Length} triangle indices");
            if (mesh.Normals.Length != mesh.Vertices.Length) problems.Add($"{name}: {mesh.Normals.Length} normals for {mesh.Vertices.Length} vertices");
            if (mesh.TriangleCount > TriangleBudgetPerMesh) problems.Add($"{name}: {mesh.TriangleCount} triangles");
            var openEdges = new Dictionary<(string, string), int>();
            // The bound t + 2 skips an incomplete last triangle, already reported above. The count
            // of 20 keeps a badly broken mesh from flooding the message.
            for (int t = 0; t + 2 < mesh.Triangles.Length && problems.Count < 20; t += 3)
            {
                int[] corners = { mesh.Triangles[t], mesh.Triangles[t + 1], mesh.Triangles[t + 2] };
                // A triangle skipped here or for lack of area adds no edges, so its neighbours may
                // be reported as open as well.
                if (corners.Any(i => i < 0 || i >= mesh.Vertices.Length))
                {
                    problems.Add($"{name}: triangle {t / 3} indexes outside the vertices");
                    continue;
                }
                Vector3 a = mesh.Vertices[corners[0]], b = mesh.Vertices[corners[1]], c = mesh.Vertices[corners[2]];
                // The cross product points along the side the winding faces, and its length is
                // twice the triangle's area. A length near zero has no usable direction, so it
                // must be ruled out before Normalize below.
                Vector3 face = Vector3.Cross(b - a, c - a);
                if (face.Length() < 1e-6f)
                {
                    problems.Add($"{name}: triangle {t / 3} has no area");
                    continue;
                }
                foreach (int i in corners)
                {
                    // A dot product of 0.999 allows about 2.5 degrees between vertex normal and
                    // face. Shading is therefore flat: faces that meet at an angle need their own
                    // copies of the corner vertices.
                    Vector3 n = mesh.Normals[i];
                    if (MathF.Abs(n.Length() - 1f) > 1e-3f || Vector3.Dot(n, Vector3.Normalize(face)) < 0.999f)
                        problems.Add($"{name}: triangle {t / 3} winds against its normal {n}");
                }
                // A closed surface meets every edge once in each direction; a face wound the wrong way breaks that.
                for (int e = 0; e < 3; e++)
                {
                    // Edges are compared by position, not by index, because flat-shaded faces
                    // repeat their corner vertices. By index, even a closed box would look open
                    // along its edges.
                    string from = Key(mesh.Vertices[corners[e]]), to = Key(mesh.Vertices[corners[(e + 1) % 3]]);
                    // Looks for the same edge already walked the other way. If one triangle stored
                    // (A, B), its neighbour walking B to A finds that entry and cancels it.
                    if (openEdges.TryGetValue((to, from), out int pending))
                    {
                        if (pending == 1) openEdges.Remove((to, from));
                        else openEdges[(to, from)] = pending - 1;
                    }
                    else
                    {
                        // Two triangles walking A to B in the same direction raise the count to 2,
                        // and only two opposite edges clear it. What remains at the end marks a
                        // hole or a flipped face.
                        openEdges[(from, to)] = openEdges.GetValueOrDefault((from, to)) + 1;
                    }
                }
            }
            if (openEdges.Count > 0) problems.Add($"{name}: {openEdges.Count} edges without a matching opposite edge, e.g. {openEdges.Keys.First()}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(ModelBuilders.All), MemberType = typeof(ModelBuilders))]
    public void EveryModel_FitsItsStatedSize_AndFillsMostOfIt(string model)
    {
        var art = new ArtScene();
        SceneObject root = ModelBuilders.Build(model, art.Holder());

        Vector3 size = ModelBuilders.BoundsOf(root).Size;
        Vector3 stated = ModelBuilders.StatedSize(model);

        // Each axis may exceed its stated size by 0.02 and must fill three quarters of it. For the
        // field strip's width of 6, that accepts 4.5 to 6.02.
        for (int axis = 0; axis < 3; axis++)
        {
            Assert.True(size[axis] <= stated[axis] + 0.02f, $"{model} is {size} across, more than the stated {stated}");
            Assert.True(size[axis] >= stated[axis] * 0.75f, $"{model} is {size} across, much less than the stated {stated}");
        }
    }

    [Theory]
    [MemberData(nameof(ModelBuilders.All), MemberType = typeof(ModelBuilders))]
    public void MoreCopies_ShareTheFirstCopysMeshes(string model)
    {
        var art = new ArtScene();
        ArtMeshes meshes = art.Engine.GetSystem<ArtMeshes>();
        SceneObject first = ModelBuilders.Build(model, art.Holder("First"));
        // Counted after the first copy, since that one may add meshes; the later copies must add
        // none.
        int meshCount = meshes.All.Count;

        SceneObject second = ModelBuilders.Build(model, art.Holder("Second"));
        SceneObject third = ModelBuilders.Build(model, art.Holder("Third"));

        Assert.Equal(meshCount, meshes.All.Count);
        Mesh?[] firstMeshes = MeshesOf(first);
        Assert.All(firstMeshes, m => Assert.Contains(m!, meshes.All.Values));
        // The arrays must agree in length and order, so each part of a copy has to use the mesh of
        // the matching part in the first.
        Assert.Equal(firstMeshes, MeshesOf(second));
        Assert.Equal(firstMeshes, MeshesOf(third));
    }

    [Fact]
    public void EachEngine_BuildsItsOwnMeshes()
    {
        SceneObject one = HawkModel.Build(new ArtScene().Holder());
        SceneObject other = HawkModel.Build(new ArtScene().Holder());

        // Two scenes mean two engines, so a mesh cache shared across engines would show up here as
        // a common mesh.
        Assert.Empty(MeshesOf(one).Intersect(MeshesOf(other)));
    }

    [Fact]
    public void ThePropeller_TurnsAboutItsOwnAxle_InFrontOfTheTower()
    {
        var art = new ArtScene();
        SceneObject windmill = WindmillModel.Build(art.Holder());
        Transform propeller = windmill.Transform.Find(WindmillModel.PropellerName)!;
        Bounds tower = windmill.Transform.Find(WindmillModel.TowerName)!.Owner.GetComponent<MeshRenderer>()!.Bounds;

        Bounds sails = ModelBuilders.BoundsOf(propeller.Owner);
        // The propeller's own position is taken as the axle, the point it turns about, so the
        // sails must be centred on it in x and y.
        Vector3 hub = propeller.Position;
        Assert.True(MathF.Abs(sails.Center.X - hub.X) < 0.1f && MathF.Abs(sails.Center.Y - hub.Y) < 0.1f,
            $"the sails should centre on the axle at {hub}, their box is centred on {sails.Center}");
        Assert.True(sails.Size.Z < 0.7f, $"the sails should lie across the axle, they are {sails.Size.Z:0.00} deep");
        Assert.True(sails.Max.Y - hub.Y > WindmillModel.SailLength * 0.95f, "the sails reach out their full length");
        // Front means lower z: the rear of the sails may reach at most 0.3 behind the tower's
        // front face.
        Assert.True(sails.Max.Z < tower.Min.Z + 0.3f, $"the sails should stand in front of the tower (front at z {tower.Min.Z:0.00}), reach back to z {sails.Max.Z:0.00}");

        // Spun like a windmill's sails: the sails still centre on the axle.
        propeller.Rotate(new Vector3(0, 0, 37f), Space.Self);
        Bounds turned = ModelBuilders.BoundsOf(propeller.Owner);
        // Z is zeroed on both sides, so only drift across the axle counts. A propeller whose pivot
        // lay off the centre of its sails would swing its box away from the hub.
        Assert.True(Vector3.Distance(new Vector3(turned.Center.X, turned.Center.Y, 0), new Vector3(hub.X, hub.Y, 0)) < 0.3f);
    }

    private static Mesh?[] MeshesOf(SceneObject root) =>
        root.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Select(r => r.Mesh).ToArray();

    /// <summary>
    /// Rounds to four decimals, so corners computed along different paths can still match; the
    /// invariant culture keeps the decimal separator from clashing with the commas between the
    /// parts.
    /// </summary>
    private static string Key(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"{v.X:0.0000},{v.Y:0.0000},{v.Z:0.0000}");
}

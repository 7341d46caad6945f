/*
 * Checks how the countryside dressing is laid over a plane. Dress builds one dressing in a fresh
 * engine, and the tests read the result back from its renderers: their bounds, mesh names and
 * transforms. Layouts are compared between separate engines, so a repeated pattern has to come
 * from the seed and not from shared state.
 */
using System.Numerics;
using HawkRun.Art;
using Platform;
using Platform.Rendering;

namespace HawkRun.Tests.Art;

public sealed class CountrysideTests
{
    /// <summary>
    /// The plane sits at x 10, z 50, so a dressing laid around the world origin would fail the
    /// bounds checks.
    /// </summary>
    private static (ArtScene Art, SceneObject Root) Dress(float width, float length, int seed, float clearHalfWidth = 0f)
    {
        var art = new ArtScene();
        SceneObject root = GroundModels.DressCountryside(art.Holder("Plane", new Vector3(10, 0, 50)), width, length, seed, clearHalfWidth);
        return (art, root);
    }

    /// <summary>
    /// Flattens a dressing to text, renderer by renderer, so a change in mesh, position, scale or
    /// order makes two layouts unequal.
    /// </summary>
    private static string Layout(SceneObject root) => string.Join(";",
        root.GetComponentsInChildren<MeshRenderer>().Select(r => $"{r.Mesh!.Name}@{r.Transform.Position}x{r.Transform.LocalScale}"));

    [Theory]
    [InlineData(60f, 100f, 1)]
    [InlineData(60f, 100f, 2)]
    [InlineData(12f, 30f, 3)]
    [InlineData(200f, 40f, 4)]
    public void TheDressing_StaysOnItsArea(float width, float length, int seed)
    {
        var (_, root) = Dress(width, length, seed);

        Bounds bounds = ModelBuilders.BoundsOf(root);
        // A 60 wide plane around x 10 may span -20 to 40; the extra centimetre absorbs float
        // rounding.
        Assert.InRange(bounds.Min.X, 10 - width / 2 - 0.01f, 10 + width / 2);
        Assert.InRange(bounds.Max.X, 10 - width / 2, 10 + width / 2 + 0.01f);
        Assert.InRange(bounds.Min.Z, 50 - length / 2 - 0.01f, 50 + length / 2);
        Assert.InRange(bounds.Max.Z, 50 - length / 2, 50 + length / 2 + 0.01f);
        Assert.True(bounds.Min.Y > -0.05f, "nothing sinks below the ground");
        Assert.Contains(root.GetComponentsInChildren<MeshRenderer>(), r => r.Mesh!.Name == "FieldStrip");
    }

    [Fact]
    public void TheSameSeed_LaysTheSamePattern_AndAnotherSeedAnother()
    {
        Assert.Equal(Layout(Dress(60, 100, seed: 5).Root), Layout(Dress(60, 100, seed: 5).Root));
        Assert.NotEqual(Layout(Dress(60, 100, seed: 5).Root), Layout(Dress(60, 100, seed: 6).Root));
    }

    [Fact]
    public void TheClearBand_HasNoFields()
    {
        var (_, root) = Dress(80, 100, seed: 8, clearHalfWidth: 8f);

        foreach (MeshRenderer strip in root.GetComponentsInChildren<MeshRenderer>().Where(r => r.Mesh!.Name == "FieldStrip"))
        {
            Bounds b = strip.Bounds;
            // With the plane at x 10, the band runs from 2 to 18, so a strip must end by 2 or
            // start from 18.
            Assert.True(b.Max.X <= 10 - 8f + 0.01f || b.Min.X >= 10 + 8f - 0.01f, $"a strip spans x {b.Min.X:0.0}..{b.Max.X:0.0}, inside the clear band");
        }
    }

    [Fact]
    public void LargerAreas_ShareTheSameFewMeshes()
    {
        var (small, _) = Dress(20, 30, seed: 1);
        var (large, _) = Dress(200, 300, seed: 2);

        // A hundredfold area may repeat meshes but must not add new ones to the engine's store.
        Assert.True(large.Engine.GetSystem<ArtMeshes>().All.Count <= small.Engine.GetSystem<ArtMeshes>().All.Count);
        Assert.True(large.Engine.GetSystem<ArtMeshes>().All.Count <= 3);
    }
}

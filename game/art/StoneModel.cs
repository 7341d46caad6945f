using System.Numerics;
using Platform;

namespace HawkRun.Art;

/// <summary>A low rock on its parent's origin, a little sunk into the ground; a few shapes so rows of stones vary. Child: "Rock".</summary>
public static class StoneModel
{
    public const string RockName = "Rock";
    public const int VariantCount = 3;

    private static readonly Vector3[] Radii = { new(0.78f, 0.55f, 0.62f), new(0.62f, 0.5f, 0.74f), new(0.9f, 0.42f, 0.7f) };

    // The rock's lumps push its surface out by up to this much beyond its radii.
    private const float LumpAllowance = 1.12f;

    /// <summary>Width, height and depth of a variant (the part below ground included).</summary>
    public static Vector3 SizeOf(int variant) => Radii[Wrap(variant)] * 2f * LumpAllowance;

    private static int Wrap(int variant) => ((variant % VariantCount) + VariantCount) % VariantCount;

    /// <summary>Adds stone <paramref name="variant"/> (any integer; it wraps round the variants).</summary>
    public static SceneObject Build(SceneObject parent, int variant = 0)
    {
        int index = Wrap(variant);
        Vector3 radii = Radii[index];
        Mesh mesh = ArtMeshes.Of(parent).Get("Stone" + index, m => m.Rock(new Vector3(0, radii.Y * 0.8f, 0), radii, seed: index + 3));
        SceneObject root = ModelParts.Child(parent, "Stone");
        ModelParts.Part(root, RockName, mesh, index == 1 ? ArtPalette.StoneDark : ArtPalette.Stone);
        return root;
    }
}

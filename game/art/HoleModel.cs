using System.Numerics;
using Platform;

namespace HawkRun.Art;

/// <summary>A rabbit hole on its parent's origin: a low earth mound with a dark opening. Children: "Rim" and "Opening".</summary>
public static class HoleModel
{
    public const string RimName = "Rim";
    public const string OpeningName = "Opening";
    public static readonly Vector3 Size = new(1.8f, 0.16f, 1.8f);

    public static SceneObject Build(SceneObject parent)
    {
        ArtMeshes meshes = ArtMeshes.Of(parent);
        SceneObject root = ModelParts.Child(parent, "Hole");
        ModelParts.Part(root, RimName, meshes.Get("HoleRim", m => m.Frustum(Vector3.Zero, 0.9f, 0.64f, 0.12f, sides: 9)), ArtPalette.Earth);
        // A thin disc just above the mound's flat top, so the two never fight over depth.
        ModelParts.Part(root, OpeningName, meshes.Get("HoleOpening", m => m.Frustum(new Vector3(0, 0.11f, 0), 0.56f, 0.56f, 0.04f, sides: 9)), ArtPalette.HoleDark);
        return root;
    }
}

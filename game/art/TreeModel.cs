/*
 * Assembles a tree from a trunk and a crown, each a separate child with one mesh and one colour.
 * Build picks the shapes by kind and asks ArtMeshes for them by key, passing the code that shapes
 * each one. SizeOf holds hand-written figures that are not measured from the meshes, so a change
 * to a shape needs its size changed too.
 */
using System.Numerics;
using Platform;

namespace HawkRun.Art;

public enum TreeKind
{
    /// <summary>Three stacked cones, dark needles.</summary>
    Pine,
    /// <summary>A broad crown of three lumps.</summary>
    Oak,
    /// <summary>Tall and narrow, light leaves.</summary>
    Poplar,
}

/// <summary>
/// Trees standing on their parent's origin, tall enough to reach the hawk's cruise height so that they read as the
/// obstacles they are. Children: "Trunk" and "Crown".
/// </summary>
public static class TreeModel
{
    public const string TrunkName = "Trunk";
    public const string CrownName = "Crown";

    /// <summary>
    /// In ascending enum value, which here is declaration order: index 0 is Pine, 2 is Poplar.
    /// </summary>
    public static readonly IReadOnlyList<TreeKind> Kinds = Array.AsReadOnly(Enum.GetValues<TreeKind>());

    /// <summary>Width, height and depth of each kind.</summary>
    public static Vector3 SizeOf(TreeKind kind) => kind switch
    {
        TreeKind.Pine => new Vector3(3.0f, 5.4f, 3.0f),
        TreeKind.Oak => new Vector3(3.9f, 5.2f, 3.6f),
        _ => new Vector3(1.7f, 6.5f, 1.7f),
    };

    public static SceneObject Build(SceneObject parent, TreeKind kind)
    {
        ArtMeshes meshes = ArtMeshes.Of(parent);
        SceneObject root = ModelParts.Child(parent, kind + "Tree");
        switch (kind)
        {
            case TreeKind.Pine:
                ModelParts.Part(root, TrunkName, meshes.Get("PineTrunk", m => m.Frustum(Vector3.Zero, 0.22f, 0.15f, 1.4f, sides: 6)), ArtPalette.Bark);
                ModelParts.Part(root, CrownName, meshes.Get("PineCrown", BuildPineCrown), ArtPalette.LeafDark);
                break;
            case TreeKind.Oak:
                ModelParts.Part(root, TrunkName, meshes.Get("OakTrunk", m => m.Frustum(Vector3.Zero, 0.3f, 0.2f, 2.4f, sides: 6)), ArtPalette.Bark);
                ModelParts.Part(root, CrownName, meshes.Get("OakCrown", BuildOakCrown), ArtPalette.Leaf);
                break;
            // Takes Poplar and any undefined value, as SizeOf does. The crown's underside is at
            // 3.75 - 2.75 = 1.0, below the trunk's top at 1.4, so no gap shows.
            default:
                ModelParts.Part(root, TrunkName, meshes.Get("PoplarTrunk", m => m.Frustum(Vector3.Zero, 0.18f, 0.12f, 1.4f, sides: 5)), ArtPalette.Bark);
                ModelParts.Part(root, CrownName, meshes.Get("PoplarCrown", m => m.Blob(new Vector3(0, 3.75f, 0), new Vector3(0.82f, 2.75f, 0.82f), sides: 6, rings: 5)), ArtPalette.LeafLight);
                break;
        }
        return root;
    }

    private static void BuildPineCrown(LowPolyMesh m)
    {
        // Each cone starts below the tip of the one under it: the first spans 1.0 to 3.2, the
        // second starts at 2.3. The last ends at 3.5 + 1.9 = 5.4, the height SizeOf gives.
        m.Frustum(new Vector3(0, 1.0f, 0), 1.5f, 0f, 2.2f, sides: 7);
        m.Frustum(new Vector3(0, 2.3f, 0), 1.15f, 0f, 2.0f, sides: 7, turnDegrees: 25);
        m.Frustum(new Vector3(0, 3.5f, 0), 0.8f, 0f, 1.9f, sides: 7, turnDegrees: 50);
    }

    private static void BuildOakCrown(LowPolyMesh m)
    {
        // All three lumps reach down to about 2.1, under the trunk's top at 2.4, which keeps the
        // crown joined to it.
        m.Blob(new Vector3(0, 3.55f, 0), new Vector3(1.6f, 1.45f, 1.6f), sides: 7, rings: 4);
        m.Blob(new Vector3(0.95f, 2.95f, 0.3f), new Vector3(1.0f, 0.9f, 1.0f), sides: 6, rings: 3, turnDegrees: 20);
        m.Blob(new Vector3(-0.85f, 3.05f, -0.35f), new Vector3(1.05f, 0.95f, 1.05f), sides: 6, rings: 3, turnDegrees: 40);
    }
}

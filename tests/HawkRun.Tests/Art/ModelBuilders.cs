/*
 * Maps model names to code that builds each model and to the size it promises, so one theory can
 * run over all of them. All turns Names into theory data; a test passes a name to Build, measures
 * the returned root with BoundsOf and compares that with StatedSize. The three name lists are
 * joined only by their strings, so a new model needs an entry in Names and an arm in both
 * switches. Nothing is kept between calls: the parent comes from the caller.
 */
using System.Numerics;
using HawkRun.Art;
using Platform;
using Platform.Rendering;

namespace HawkRun.Tests.Art;

/// <summary>Every model builder by name, with the size it promises, so tests can run over all of them.</summary>
internal static class ModelBuilders
{
    /// <summary>
    /// Each entry must match an arm of Build and of StatedSize exactly, case included. A name
    /// missing from either switch still compiles and shows up only as an
    /// ArgumentOutOfRangeException in the theory that uses it.
    /// </summary>
    public static readonly string[] Names =
    {
        "Hawk", "Rabbit", "SpecialRabbit", "UncatchableRabbit", "PeekingRabbit", "PineTree", "OakTree", "PoplarTree", "Stone0", "Stone1", "Stone2",
        "Hole", "Bush", "GrassTuft", "FieldStrip", "Ground", "Windmill", "CatchIcon", "SpecialCatchIcon", "MissedIcon",
    };

    public static TheoryData<string> All()
    {
        var data = new TheoryData<string>();
        foreach (string name in Names) data.Add(name);
        return data;
    }

    /// <summary>
    /// The sizes passed here are repeated in StatedSize: 6 by 40 for the field strip, 30 by 80 for
    /// the ground. Change both places together, or the fit test measures one size against another.
    /// </summary>
    public static SceneObject Build(string name, SceneObject parent) => name switch
    {
        "Hawk" => HawkModel.Build(parent),
        "Rabbit" => RabbitModel.Build(parent),
        "SpecialRabbit" => RabbitModel.Build(parent, RabbitKind.Special),
        "UncatchableRabbit" => RabbitModel.Build(parent, RabbitKind.Uncatchable),
        "PeekingRabbit" => RabbitModel.BuildPeeking(parent, RabbitKind.Hideable),
        "Bush" => GroundModels.BuildBush(parent),
        "PineTree" => TreeModel.Build(parent, TreeKind.Pine),
        "OakTree" => TreeModel.Build(parent, TreeKind.Oak),
        "PoplarTree" => TreeModel.Build(parent, TreeKind.Poplar),
        "Stone0" => StoneModel.Build(parent, 0),
        "Stone1" => StoneModel.Build(parent, 1),
        "Stone2" => StoneModel.Build(parent, 2),
        "Hole" => HoleModel.Build(parent),
        "GrassTuft" => GroundModels.BuildGrassTuft(parent),
        "FieldStrip" => GroundModels.BuildFieldStrip(parent, 6f, 40f, FieldKind.Plowed),
        "Ground" => GroundModels.BuildGround(parent, 30f, 80f),
        "Windmill" => WindmillModel.Build(parent),
        "CatchIcon" => MarkerModels.AddCatchIcon(parent, special: false),
        "SpecialCatchIcon" => MarkerModels.AddCatchIcon(parent, special: true),
        "MissedIcon" => MarkerModels.AddMissedIcon(WithText(parent)),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "No such model."),
    };

    /// <summary>Width, height and depth the model promises.</summary>
    public static Vector3 StatedSize(string name) => name switch
    {
        "Hawk" => HawkModel.Size,
        "Rabbit" or "SpecialRabbit" or "UncatchableRabbit" => RabbitModel.Size,
        "PeekingRabbit" => RabbitModel.PeekingSize,
        "Bush" => GroundModels.BushSize,
        "PineTree" => TreeModel.SizeOf(TreeKind.Pine),
        "OakTree" => TreeModel.SizeOf(TreeKind.Oak),
        "PoplarTree" => TreeModel.SizeOf(TreeKind.Poplar),
        "Stone0" => StoneModel.SizeOf(0),
        "Stone1" => StoneModel.SizeOf(1),
        "Stone2" => StoneModel.SizeOf(2),
        "Hole" => HoleModel.Size,
        "GrassTuft" => GroundModels.TuftSize,
        "FieldStrip" => new Vector3(6f, GroundModels.StripThickness + 0.04f, 40f),
        "Ground" => new Vector3(30f, GroundModels.GroundThickness, 80f),
        "Windmill" => WindmillModel.Size,
        "CatchIcon" => MarkerModels.CatchIconSize,
        "SpecialCatchIcon" => MarkerModels.CatchIconSize * MarkerModels.SpecialScale,
        "MissedIcon" => MarkerModels.MissedIconSize,
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "No such model."),
    };

    /// <summary>The world box round every renderer under <paramref name="root"/>.</summary>
    public static Bounds BoundsOf(SceneObject root)
    {
        // Inactive children count too, so parts that start hidden are still measured.
        MeshRenderer[] renderers = root.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        // Starting from a real renderer's box keeps any other point out of the result. A root with
        // no renderer under it throws here.
        Bounds bounds = renderers[0].Bounds;
        foreach (MeshRenderer renderer in renderers) bounds.Encapsulate(renderer.Bounds);
        return bounds;
    }

    /// <summary>
    /// Returns the same parent, with a text component added, so the call can be nested inside the
    /// Build arm for the missed icon.
    /// </summary>
    private static SceneObject WithText(SceneObject parent)
    {
        parent.AddComponent<TextMesh3D>(t => { t.Text = "-1"; t.Color = Color.Red; });
        return parent;
    }
}

using System.Numerics;
using Platform;

namespace HawkRun.Art;

public enum FieldKind
{
    Wheat,
    Plowed,
    Meadow,
    Pasture,
}

/// <summary>Ground cover: grass tufts and the long field strips that stripe the countryside.</summary>
public static class GroundModels
{
    public const string FurrowsName = "Furrows";

    /// <summary>Width, height and depth of one tuft.</summary>
    public static readonly Vector3 TuftSize = new(0.55f, 0.95f, 0.6f);

    /// <summary>Height of a field strip's top above its parent; lay ground under it at y = 0.</summary>
    public const float StripThickness = 0.04f;

    public const float SquareUnitsPerTuft = 150f;

    /// <summary>Depth of the ground slab below y = 0.</summary>
    public const float GroundThickness = 0.2f;

    /// <summary>
    /// A flat grass ground <paramref name="width"/> by <paramref name="length"/> centred on the parent, its top at y = 0.
    /// One unit slab scaled per ground, so every ground shares its mesh. Child: "Grass".
    /// </summary>
    public static SceneObject BuildGround(SceneObject parent, float width, float length)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        SceneObject ground = ModelParts.Part(parent, "Grass",
            ArtMeshes.Of(parent).Get("Ground", m => m.Box(new Vector3(0, -GroundThickness / 2f, 0), new Vector3(1, GroundThickness, 1))), ArtPalette.Grass);
        ground.Transform.LocalScale = new Vector3(width, 1, length);
        return ground;
    }

    /// <summary>
    /// Field strips running along z and tufts of grass between them, laid on an area of <paramref name="width"/> by
    /// <paramref name="length"/> centred on the parent; the same seed lays the same pattern. Leaves a clear band of
    /// <paramref name="clearHalfWidth"/> either side of x = 0 as plain grass. Tufts are kept sparse by default (one per
    /// <see cref="SquareUnitsPerTuft"/>): each is a renderer of its own. Child: "Countryside".
    /// </summary>
    public static SceneObject DressCountryside(SceneObject parent, float width, float length, int seed, float clearHalfWidth = 0f, int? tuftCount = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        SceneObject root = ModelParts.Child(parent, "Countryside");
        var random = new Random(seed);
        FieldKind[] kinds = Enum.GetValues<FieldKind>();
        float x = -width / 2f;
        int previous = -1;
        while (x < width / 2f - 2f)
        {
            float stripWidth = MathF.Min(3f + (float)random.NextDouble() * 6f, width / 2f - x);
            float gap = 0.6f + (float)random.NextDouble() * 1.5f;
            float centre = x + stripWidth / 2f;
            bool clear = MathF.Abs(centre) - stripWidth / 2f < clearHalfWidth;
            if (!clear && stripWidth > 1.5f)
            {
                int kind = random.Next(kinds.Length);
                if (kind == previous) kind = (kind + 1) % kinds.Length;
                previous = kind;
                float stripLength = length * (0.6f + 0.4f * (float)random.NextDouble());
                float offset = (length - stripLength) * ((float)random.NextDouble() - 0.5f);
                SceneObject strip = BuildFieldStrip(root, stripWidth, stripLength, kinds[kind]);
                strip.Transform.LocalPosition = new Vector3(centre, 0, offset);
            }
            x += stripWidth + gap;
        }
        int tufts = tuftCount ?? (int)(width * length / SquareUnitsPerTuft);
        for (int i = 0; i < tufts; i++)
        {
            var position = new Vector3(((float)random.NextDouble() - 0.5f) * (width - 1f), 0, ((float)random.NextDouble() - 0.5f) * (length - 1f));
            SceneObject tuft = BuildGrassTuft(root, dark: random.Next(3) == 0);
            tuft.Transform.LocalPosition = position;
            tuft.Transform.LocalRotation = Quat.Euler(0, (float)random.NextDouble() * 360f, 0);
        }
        return root;
    }

    public static Color ColorOf(FieldKind kind) => kind switch
    {
        FieldKind.Wheat => ArtPalette.FieldWheat,
        FieldKind.Plowed => ArtPalette.FieldPlowed,
        FieldKind.Meadow => ArtPalette.FieldMeadow,
        _ => ArtPalette.FieldPasture,
    };

    /// <summary>A tuft of five blades standing on the parent's origin. Child: "GrassTuft".</summary>
    public static SceneObject BuildGrassTuft(SceneObject parent, bool dark = false)
    {
        Mesh mesh = ArtMeshes.Of(parent).Get("GrassTuft", BuildTuft);
        return ModelParts.Part(parent, "GrassTuft", mesh, dark ? ArtPalette.GrassDark : ArtPalette.GrassLight);
    }

    /// <summary>A low round bush on the parent's origin, three lumps of leaves. Child: "Bush".</summary>
    public static SceneObject BuildBush(SceneObject parent, bool dark = false)
    {
        Mesh mesh = ArtMeshes.Of(parent).Get("Bush", m =>
        {
            m.Blob(new Vector3(0, 0.55f, 0), new Vector3(0.9f, 0.6f, 0.8f), sides: 7, rings: 3);
            m.Blob(new Vector3(0.6f, 0.4f, 0.25f), new Vector3(0.55f, 0.42f, 0.5f), sides: 6, rings: 3, turnDegrees: 20);
            m.Blob(new Vector3(-0.55f, 0.42f, -0.2f), new Vector3(0.6f, 0.45f, 0.55f), sides: 6, rings: 3, turnDegrees: 40);
        });
        return ModelParts.Part(parent, "Bush", mesh, dark ? ArtPalette.LeafDark : ArtPalette.Leaf);
    }

    public static readonly Vector3 BushSize = new(2.2f, 1.2f, 1.45f);

    /// <summary>
    /// A flat strip of field <paramref name="width"/> by <paramref name="length"/> centred on the parent, its top at
    /// <see cref="StripThickness"/>. One unit mesh scaled per strip, so every strip shares it; plowed strips get furrows.
    /// </summary>
    public static SceneObject BuildFieldStrip(SceneObject parent, float width, float length, FieldKind kind)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        ArtMeshes meshes = ArtMeshes.Of(parent);
        SceneObject strip = ModelParts.Part(parent, kind + "Field",
            meshes.Get("FieldStrip", m => m.Box(new Vector3(0, StripThickness / 2f, 0), new Vector3(1, StripThickness, 1))), ColorOf(kind));
        strip.Transform.LocalScale = new Vector3(width, 1, length);
        if (kind == FieldKind.Plowed)
        {
            ModelParts.Part(strip, FurrowsName, meshes.Get("Furrows", BuildFurrows), ArtPalette.Earth);
        }
        return strip;
    }

    private static void BuildTuft(LowPolyMesh m)
    {
        // Thin three-sided spikes leaning out from the middle, one upright.
        (float Lean, float Turn, float Height)[] blades = { (0f, 0f, 0.9f), (22f, 0f, 0.75f), (22f, 72f, 0.68f), (20f, 150f, 0.78f), (24f, 230f, 0.63f), (18f, 300f, 0.72f) };
        foreach (var (lean, turn, height) in blades)
        {
            m.Placement = ModelParts.Turn(lean, turn, 0);
            m.Frustum(Vector3.Zero, 0.1f, 0f, height, sides: 3, turnDegrees: turn);
        }
        m.Placement = Matrix4x4.Identity;
    }

    // Ridges along the strip's length, in the unit strip's space (the strip's scale stretches them).
    private static void BuildFurrows(LowPolyMesh m)
    {
        const int ridges = 6;
        for (int i = 0; i < ridges; i++)
        {
            float x = -0.5f + (i + 0.5f) / ridges;
            m.Box(new Vector3(x, StripThickness + 0.02f, 0), new Vector3(0.35f / ridges, 0.04f, 0.98f));
        }
    }
}

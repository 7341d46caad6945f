using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;

namespace HawkRun.Art;

/// <summary>
/// Bright, unlit icons that read at a glance over the countryside: a wobbling star in a ring for a catch (gold for
/// ordinary prey, pink and larger for special prey), and a red cross for prey that got past the hawk.
/// </summary>
public static class MarkerModels
{
    public const string CatchIconName = "CatchIcon";
    public const string MissedIconName = "MissedIcon";
    public const string StarName = "Star";
    public const string RingName = "Ring";
    public const string WobbleClipName = "MarkerWobble";

    /// <summary>Icons sit this far above the object they are added to, clear of its text.</summary>
    public static readonly Vector3 IconOffset = new(0, 0.75f, 0);

    /// <summary>Width and height of the ordinary catch icon (the special one is <see cref="SpecialScale"/> times larger).</summary>
    public static readonly Vector3 CatchIconSize = new(1.0f, 1.0f, 0.12f);
    public const float SpecialScale = 1.3f;

    /// <summary>How far the star turns either way as it wobbles.</summary>
    public const float WobbleDegrees = 35f;

    public static readonly Vector3 MissedIconSize = new(0.75f, 0.75f, 0.12f);

    /// <summary>
    /// Adds a wobbling catch icon under <paramref name="marker"/> (the hawk's "rabbitIndicator" or
    /// "rabbitIndicatorSpecial"); it shows and hides with the marker.
    /// </summary>
    public static SceneObject AddCatchIcon(SceneObject marker, bool special)
    {
        ArtMeshes meshes = ArtMeshes.Of(marker);
        SceneObject icon = ModelParts.Child(marker, CatchIconName, IconOffset);
        if (special) icon.Transform.LocalScale = new Vector3(SpecialScale);
        Color starColor = special ? ArtPalette.SpecialCatchMarker : ArtPalette.CatchMarker;
        ModelParts.Part(icon, StarName, meshes.Get("MarkerStar", BuildStar), starColor, lighting: RenderLighting.Flat);
        ModelParts.Part(icon, RingName, meshes.Get("MarkerRing", BuildRing), special ? ArtPalette.CatchMarker : Color.White, lighting: RenderLighting.Flat);
        AnimationClip wobble = marker.Engine.GetSystem<ArtClips>().Get(WobbleClipName, BuildWobble);
        icon.AddComponent<ClipAnimation>(a =>
        {
            a.WrapMode = WrapMode.Loop;
            a.AddClip(wobble);
        });
        return icon;
    }

    /// <summary>
    /// Adds a red cross above the missed-prey indicator <paramref name="indicator"/>, whose alpha follows the
    /// indicator's <see cref="TextMesh3D"/> so that both fade in and out together.
    /// </summary>
    public static SceneObject AddMissedIcon(SceneObject indicator)
    {
        Mesh cross = ArtMeshes.Of(indicator).Get("MarkerCross", BuildCross);
        SceneObject icon = ModelParts.Part(indicator, MissedIconName, cross, ArtPalette.MissedPrey, IconOffset, RenderLighting.Flat);
        icon.AddComponent<FadeWithText>(f => f.Text = indicator.GetComponent<TextMesh3D>());
        return icon;
    }

    // A wobble rather than a full turn: a star seen edge-on would vanish for half of every spin.
    private static AnimationClip BuildWobble() =>
        new AnimationClip(WobbleClipName, WrapMode.Loop)
            .AddKeys(StarName, TrackProperty.LocalRotation, Interpolation.Smooth,
                (0f, new Vector3(0, -WobbleDegrees, 0)), (0.5f, new Vector3(0, WobbleDegrees, 0)), (1f, new Vector3(0, -WobbleDegrees, 0)))
            .AddKeys("", TrackProperty.LocalPosition, Interpolation.Smooth,
                (0f, IconOffset), (0.5f, IconOffset + new Vector3(0, 0.12f, 0)), (1f, IconOffset));

    // A five-pointed star standing in the x-y plane: a pentagon and five spikes, each a thin convex slab.
    private static void BuildStar(LowPolyMesh m)
    {
        const float outer = 0.42f, inner = 0.19f, thickness = 0.1f;
        Span<Vector2> points = stackalloc Vector2[5];
        for (int i = 0; i < 5; i++) points[i] = Polar(inner, 36f + 72f * i);
        m.Placement = ModelParts.Turn(-90, 0, 0);
        m.Slab(points, 0f, thickness);
        Span<Vector2> spike = stackalloc Vector2[3];
        for (int i = 0; i < 5; i++)
        {
            spike[0] = points[i];
            spike[1] = Polar(outer, 72f * (i + 1));
            spike[2] = points[(i + 1) % 5];
            m.Slab(spike, 0f, thickness);
        }
        m.Placement = Matrix4x4.Identity;
    }

    // Twelve short bars round the star, each closed on its own.
    private static void BuildRing(LowPolyMesh m)
    {
        const int bars = 12;
        const float radius = 0.46f;
        float barLength = 2f * radius * MathF.Tan(MathF.PI / bars) * 1.02f;
        for (int i = 0; i < bars; i++)
        {
            m.Placement = Matrix4x4.CreateTranslation(0, radius, 0) * ModelParts.Turn(0, 0, 360f * i / bars);
            m.Box(Vector3.Zero, new Vector3(barLength, 0.07f, 0.06f));
        }
        m.Placement = Matrix4x4.Identity;
    }

    private static void BuildCross(LowPolyMesh m)
    {
        m.Placement = ModelParts.Turn(0, 0, 45f);
        m.Box(Vector3.Zero, new Vector3(0.85f, 0.2f, 0.12f));
        m.Placement = ModelParts.Turn(0, 0, -45f);
        m.Box(Vector3.Zero, new Vector3(0.85f, 0.2f, 0.12f));
        m.Placement = Matrix4x4.Identity;
    }

    // Outline points for a slab: x and the slab's z, which the star's placement turns into y.
    private static Vector2 Polar(float radius, float degreesFromTop)
    {
        float a = degreesFromTop * MathF.PI / 180f;
        return new Vector2(MathF.Sin(a) * radius, MathF.Cos(a) * radius);
    }
}

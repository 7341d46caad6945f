/*
 * Holds the shared colours that model builders, markers, particles and scenes read, so a shade
 * changed here changes wherever it is used. Components run from 0 to 1 as red, green and blue,
 * with a fourth for alpha where a colour is see-through.
 */
using Platform;

namespace HawkRun.Art;

/// <summary>
/// The game's colours. Kept few and muted so the bright markers stand out; the ground greens and field strips are
/// close in value so the countryside reads as one surface with the hawk and prey on top of it.
/// </summary>
public static class ArtPalette
{
    public static readonly Color Grass = new(0.45f, 0.66f, 0.30f);
    /// <summary>
    /// Grass tufts take the light or the dark shade, never the plain one, so they show against
    /// ground painted in Grass.
    /// </summary>
    public static readonly Color GrassLight = new(0.56f, 0.75f, 0.34f);
    public static readonly Color GrassDark = new(0.33f, 0.54f, 0.24f);

    /// <summary>
    /// GroundModels.ColorOf maps each FieldKind to one of these four, with pasture as its fallback.
    /// </summary>
    public static readonly Color FieldWheat = new(0.87f, 0.76f, 0.43f);
    public static readonly Color FieldPlowed = new(0.56f, 0.40f, 0.27f);
    public static readonly Color FieldMeadow = new(0.64f, 0.79f, 0.38f);
    public static readonly Color FieldPasture = new(0.38f, 0.60f, 0.28f);

    /// <summary>
    /// Also colours the furrows on plowed strips; it is darker than FieldPlowed in all three
    /// channels, which makes the ridges visible.
    /// </summary>
    public static readonly Color Earth = new(0.47f, 0.34f, 0.22f);
    public static readonly Color EarthLight = new(0.66f, 0.55f, 0.40f);
    public static readonly Color HoleDark = new(0.10f, 0.07f, 0.05f);
    public static readonly Color Stone = new(0.60f, 0.60f, 0.58f);
    public static readonly Color StoneDark = new(0.46f, 0.46f, 0.48f);

    public static readonly Color Bark = new(0.40f, 0.27f, 0.17f);
    public static readonly Color Leaf = new(0.28f, 0.56f, 0.24f);
    public static readonly Color LeafDark = new(0.16f, 0.40f, 0.24f);
    public static readonly Color LeafLight = new(0.48f, 0.68f, 0.26f);

    /// <summary>
    /// Fog is lighter than the sky in clear weather and in rain alike. Rain dims the light most in
    /// red, from 1.00 to 0.72, which turns it from warm to cool, while the ambient light drops by
    /// 0.03 at most.
    /// </summary>
    public static readonly Color Sky = new(0.56f, 0.76f, 0.93f);
    public static readonly Color Fog = new(0.76f, 0.84f, 0.90f);
    public static readonly Color Ambient = new(0.42f, 0.44f, 0.50f);
    public static readonly Color Sunlight = new(1.00f, 0.95f, 0.86f);
    public static readonly Color RainSky = new(0.46f, 0.52f, 0.58f);
    public static readonly Color RainFog = new(0.55f, 0.60f, 0.65f);
    public static readonly Color RainLight = new(0.72f, 0.76f, 0.84f);
    public static readonly Color RainAmbient = new(0.40f, 0.42f, 0.47f);
    public static readonly Color RainDrop = new(0.74f, 0.80f, 0.92f, 0.6f);
    public static readonly Color Dust = new(0.74f, 0.65f, 0.50f, 0.9f);

    public static readonly Color HawkBrown = new(0.45f, 0.29f, 0.16f);
    public static readonly Color HawkHead = new(0.56f, 0.39f, 0.23f);
    public static readonly Color HawkDark = new(0.24f, 0.16f, 0.10f);
    public static readonly Color HawkTail = new(0.68f, 0.35f, 0.21f);
    public static readonly Color Beak = new(0.98f, 0.78f, 0.22f);
    public static readonly Color Eye = new(0.08f, 0.07f, 0.06f);

    /// <summary>
    /// The furs differ in brightness as well as hue: special prey is near the yellow of
    /// CatchMarker, and uncatchable prey is the darkest.
    /// </summary>
    public static readonly Color RabbitFur = new(0.60f, 0.49f, 0.39f);
    public static readonly Color RabbitHideableFur = new(0.78f, 0.66f, 0.50f);
    public static readonly Color RabbitSpecialFur = new(0.99f, 0.80f, 0.20f);
    public static readonly Color RabbitUncatchableFur = new(0.27f, 0.27f, 0.31f);
    public static readonly Color RabbitTail = new(0.96f, 0.95f, 0.92f);

    public static readonly Color WindmillWall = new(0.94f, 0.92f, 0.86f);
    public static readonly Color WindmillRoof = new(0.72f, 0.27f, 0.20f);
    public static readonly Color WindmillWood = new(0.42f, 0.30f, 0.20f);
    public static readonly Color WindmillSail = new(0.97f, 0.96f, 0.91f);

    /// <summary>
    /// Yellow, pink and red stay apart from the greens and browns of the ground.
    /// </summary>
    public static readonly Color CatchMarker = new(1.00f, 0.86f, 0.12f);
    public static readonly Color SpecialCatchMarker = new(1.00f, 0.32f, 0.78f);
    public static readonly Color MissedPrey = new(0.96f, 0.16f, 0.12f);
}

/*
 * Holds fixed colours as red, green, blue and alpha fractions, with alpha 1 throughout; the fields
 * are readonly, so a shade is changed here and not during a run.
 */
using Platform;

namespace HawkRun.World.Templates;

/// <summary>The countryside's palette: one place to keep the low-poly look consistent.</summary>
public static class CountrysideColours
{
    public static readonly Color Grass = new(0.42f, 0.63f, 0.30f, 1);
    public static readonly Color Meadow = new(0.50f, 0.70f, 0.33f, 1);
    public static readonly Color Wheat = new(0.86f, 0.76f, 0.42f, 1);
    public static readonly Color Ploughed = new(0.55f, 0.40f, 0.26f, 1);
    public static readonly Color Trunk = new(0.42f, 0.29f, 0.18f, 1);
    public static readonly Color Leaves = new(0.22f, 0.47f, 0.22f, 1);
    /// <summary>
    /// Lower than Leaves in red, green and blue alike, for example green 0.38 against 0.47.
    /// </summary>
    public static readonly Color DarkLeaves = new(0.17f, 0.38f, 0.20f, 1);
    public static readonly Color Stone = new(0.58f, 0.58f, 0.56f, 1);
    public static readonly Color Burrow = new(0.17f, 0.12f, 0.08f, 1);
    public static readonly Color Bush = new(0.27f, 0.50f, 0.25f, 1);
    public static readonly Color Wall = new(0.93f, 0.91f, 0.86f, 1);
    public static readonly Color Roof = new(0.62f, 0.25f, 0.20f, 1);
    public static readonly Color Sail = new(0.96f, 0.95f, 0.90f, 1);
    public static readonly Color Sky = new(0.62f, 0.78f, 0.92f, 1);
    /// <summary>
    /// Has the same 0.92 blue as Sky but more red and green, which makes it the paler of the two.
    /// </summary>
    public static readonly Color Fog = new(0.74f, 0.83f, 0.92f, 1);
}

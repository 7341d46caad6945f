namespace Platform.Rendering;

/// <summary>Scene-wide look: sky, ambient light and distance fog. Lives on <see cref="RenderWorld.Settings"/>.</summary>
public sealed class RenderSettings
{
    public Color SkyColor { get; set; } = new(0.53f, 0.72f, 0.90f);
    /// <summary>Light that reaches every lit face, whatever its direction.</summary>
    public Color AmbientColor { get; set; } = new(0.35f, 0.35f, 0.40f);
    public bool FogEnabled { get; set; }
    public Color FogColor { get; set; } = new(0.75f, 0.80f, 0.85f);
    /// <summary>
    /// Depth in front of the camera (along its view, in world units) where fog begins and where it hides
    /// everything. Depth rather than straight-line distance: the same at the centre of the picture, a little
    /// thinner towards its edges, and exact across big triangles.
    /// </summary>
    public float FogStart { get; set; } = 50f;
    public float FogEnd { get; set; } = 300f;

    /// <summary>How much fog covers a point <paramref name="depth"/> units in front of the camera (0..1).</summary>
    public float FogAmount(float depth)
    {
        if (!FogEnabled) return 0f;
        if (FogEnd <= FogStart) return depth >= FogStart ? 1f : 0f;
        return Math.Clamp((depth - FogStart) / (FogEnd - FogStart), 0f, 1f);
    }
}

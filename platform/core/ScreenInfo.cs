namespace Platform;

/// <summary>Size of the drawing surface in pixels, set by the host (headless: 1280 x 720).</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public float Dpi { get; set; } = 96f;
}

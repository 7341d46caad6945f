namespace Platform.UI;

public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A line (or lines, split on '\n') of text placed in its rect by <see cref="Alignment"/>.</summary>
public sealed class UiText : UiWidget
{
    public UiText() => BlocksPointer = false;

    internal override int OrderOnObject => 2;

    public string Text { get; set; } = "";
    /// <summary>Line height in pixels, before the rect's screen scale.</summary>
    public float FontSize { get; set; } = 24f;
    public Color Color { get; set; } = Color.White;
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Whatever the drawing host keeps per text (its encoded copy); the engine never reads it.</summary>
    public object? HostCache { get; set; }
}

namespace Platform.UI;

public enum FillMethod
{
    /// <summary>The whole rect, whatever the fill amount.</summary>
    None,
    Horizontal,
    Vertical,
    /// <summary>A pie (or ring, see <see cref="UiImage.RingThickness"/>) inside the rect, swept around its centre.</summary>
    Radial360,
}

/// <summary>A plain coloured rect, optionally only partly filled (bars, countdown rings).</summary>
public class UiImage : UiWidget
{
    private float _fillAmount = 1f;

    public Color Color { get; set; } = Color.White;
    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>How much is drawn, 0..1 (values outside are clamped).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    /// <summary>
    /// Where filling starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top.
    /// Radial360: 0 bottom, 1 right, 2 top, 3 left.
    /// </summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fills sweep clockwise from their origin when set.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Radial360 only: 0 draws a pie, more draws a ring of that many pixels.</summary>
    public float RingThickness { get; set; }

    /// <summary>Set by a control on the same object to show hover, press and disabled states.</summary>
    internal Color Tint { get; set; } = Color.White;

    /// <summary>The colour to draw with, the control tint applied.</summary>
    public Color DrawColor => Color * Tint;
}

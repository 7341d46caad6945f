using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Scales a UI laid out for <see cref="ReferenceSize"/> with the window. Put it on the root rect of the UI (a rect
/// that fills the screen): the root still fills the screen, and every offset and size below it, fonts included, is
/// multiplied by <see cref="ScaleFor"/>. Anchors keep their places, so a panel anchored to a corner stays in it.
/// The factor follows the window's height, unless the window is narrower than <see cref="NarrowestWidth"/>
/// reference pixels would allow; then it follows the width, so nothing laid out within that width is ever cut.
/// </summary>
public sealed class UiScaler : Component
{
    private Vector2 _referenceSize = new(1280, 720);
    private float? _narrowestWidth;

    /// <summary>The window size the layout was made for, where the factor is 1.</summary>
    public Vector2 ReferenceSize
    {
        get => _referenceSize;
        set
        {
            if (!(value.X > 0f) || !(value.Y > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A reference size needs a positive width and height.");
            _referenceSize = value;
        }
    }

    /// <summary>
    /// The narrowest width, in reference pixels, in which everything of the layout still fits side by side; the
    /// reference width unless set.
    /// </summary>
    public float NarrowestWidth
    {
        get => _narrowestWidth ?? _referenceSize.X;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "The narrowest width must be positive.");
            _narrowestWidth = value;
        }
    }

    /// <summary>The factor for a window of this size in pixels.</summary>
    public float ScaleFor(float width, float height) =>
        MathF.Max(0f, MathF.Min(height / _referenceSize.Y, width / NarrowestWidth));

    /// <summary>The factor for the window as it is now.</summary>
    public float Scale => ScaleFor(Screen.Width, Screen.Height);

    protected internal override void OnCreated() => Rect.Scaler = this;

    protected internal override void OnDestroyed()
    {
        if (Rect.Scaler == this) Rect.Scaler = null;
    }

    private UiRect Rect
    {
        get
        {
            var rect = Owner.GetComponent<UiRect>();
            return rect.IsSet() ? rect : Owner.AddComponent<UiRect>();
        }
    }
}

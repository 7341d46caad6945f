using System.Numerics;

namespace Platform.UI;

/// <summary>
/// A horizontal slider over 0..1. Pressing or dragging on it moves the value to the pointer.
/// <see cref="ValueChanged"/> fires whenever the value actually changes, from the pointer or from code.
/// </summary>
public sealed class UiSlider : UiControl
{
    private float _value;

    public event Action<float>? ValueChanged;

    public float Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    /// <summary>Sets the value without raising <see cref="ValueChanged"/> (for loading saved settings).</summary>
    public void SetValueWithoutNotify(float value) => SetValue(value, notify: false);

    public Color TrackColor { get; set; } = new(0.25f, 0.27f, 0.32f, 0.9f);
    public Color FillColor { get; set; } = new(0.35f, 0.65f, 0.95f);
    public Color KnobColor { get; set; } = Color.White;

    /// <summary>
    /// A read-out shows a value that something else sets (a level meter): it is drawn without a knob and the pointer
    /// does not move it.
    /// </summary>
    public bool IsReadOut { get; set; }

    private void SetValue(float value, bool notify)
    {
        float clamped = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
        if (clamped == _value) return;
        _value = clamped;
        if (notify) Raise(ValueChanged, clamped, nameof(ValueChanged));
    }

    private protected override void OnPointerDown(Vector2 position) => MoveTo(position);
    private protected override void OnPointerDrag(Vector2 position) => MoveTo(position);

    private void MoveTo(Vector2 position)
    {
        if (!Interactable || IsReadOut) return;
        var rect = ScreenRect;
        Value = rect.Width <= 0f ? 0f : (position.X - rect.X) / rect.Width;
    }
}

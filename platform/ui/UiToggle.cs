using System.Numerics;

namespace Platform.UI;

/// <summary>
/// An on/off switch. A click flips it. <see cref="ValueChanged"/> fires whenever <see cref="IsOn"/>
/// actually changes, from the pointer or from code.
/// </summary>
public sealed class UiToggle : UiControl
{
    private bool _isOn;

    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set => SetIsOn(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool isOn) => SetIsOn(isOn, notify: false);

    public Color OnColor { get; set; } = new(0.30f, 0.75f, 0.40f);
    public Color OffColor { get; set; } = new(0.35f, 0.35f, 0.38f);
    public Color KnobColor { get; set; } = Color.White;

    private void SetIsOn(bool isOn, bool notify)
    {
        if (_isOn == isOn) return;
        _isOn = isOn;
        if (notify) Raise(ValueChanged, isOn, nameof(ValueChanged));
    }

    private protected override void OnPointerUp(Vector2 position, bool isOverControl)
    {
        if (isOverControl && Interactable) IsOn = !IsOn;
    }
}

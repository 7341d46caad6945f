using System.Numerics;

namespace Platform.UI;

/// <summary>
/// A pressable control. <see cref="Clicked"/> fires when a press that began on the button is released
/// over it. An image on the same object shows the button's state (hover, pressed, disabled).
/// </summary>
public sealed class UiButton : UiControl
{
    private UiImage? _image;

    public event Action? Clicked;
    public event Action? PointerEntered;
    public event Action? PointerExited;
    public event Action? PointerPressed;
    public event Action? PointerReleased;

    public Color HoverTint { get; set; } = new(0.92f, 0.92f, 0.92f);
    public Color PressedTint { get; set; } = new(0.75f, 0.75f, 0.75f);
    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.6f);

    /// <summary>Raises <see cref="Clicked"/> as if the button had been clicked, if it is interactable.</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled) Raise(Clicked, nameof(Clicked));
    }

    protected internal override void OnCreated()
    {
        base.OnCreated();
        _image = Owner.GetComponent<UiImage>();
        OnStateChanged();
    }

    private protected override void OnPointerEnter() => Raise(PointerEntered, nameof(PointerEntered));
    private protected override void OnPointerExit() => Raise(PointerExited, nameof(PointerExited));
    private protected override void OnPointerDown(Vector2 position) => Raise(PointerPressed, nameof(PointerPressed));

    private protected override void OnPointerUp(Vector2 position, bool isOverControl)
    {
        Raise(PointerReleased, nameof(PointerReleased));
        if (isOverControl && Interactable) Raise(Clicked, nameof(Clicked));
    }

    private protected override void OnStateChanged()
    {
        // The image may be added after the button; look again until there is one.
        if (!_image.IsSet()) _image = Owner.GetComponent<UiImage>();
        if (!_image.IsSet()) return;
        _image.Tint = !Interactable ? DisabledTint : IsPressed ? PressedTint : IsHovered ? HoverTint : Color.White;
    }
}

using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Base of everything drawn in screen space. A widget needs a <see cref="UiRect"/> on its object (one is
/// added when missing). It takes part in drawing and pointer hit-testing while it is active and enabled;
/// hiding its object hides it.
/// </summary>
public abstract class UiWidget : Component
{
    private UiRect _rect = null!;
    internal int SystemIndex = -1;
    internal long RegistrationOrder;

    public UiRect Rect
    {
        get
        {
            if (!_rect.IsSet())
            {
                var existing = Owner.GetComponent<UiRect>();
                _rect = existing.IsSet() ? existing : Owner.AddComponent<UiRect>();
            }
            return _rect;
        }
    }

    public Rect ScreenRect => Rect.ScreenRect;

    /// <summary>
    /// Whether a press on this widget stays with the UI instead of reaching the game. Images and controls
    /// block by default; text does not.
    /// </summary>
    public bool BlocksPointer { get; set; } = true;

    internal virtual bool HitTest(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>
    /// Order among widgets of one object: images at the back, controls over them (so that they take the
    /// pointer), text in front.
    /// </summary>
    internal virtual int OrderOnObject => 0;

    /// <summary>Controls that react to the pointer; plain images only block it.</summary>
    internal virtual UiControl? AsControl => null;

    protected internal override void OnCreated() => _ = Rect;
    protected internal override void OnEnabled() => Engine.GetSystem<UiSystem>().Add(this);
    protected internal override void OnDisabled() => Engine.GetSystem<UiSystem>().Remove(this);
}

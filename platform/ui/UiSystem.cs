using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Keeps the live widgets in drawing order and routes the pointer to them. Runs right after input is
/// read: a press that lands on a blocking widget is captured for the UI, so game code reads no press
/// until it is released. Events reach controls in this order within a frame: exit, enter, down, drag, up
/// (then click). Works the same headless, which is how it is tested.
/// </summary>
public sealed class UiSystem : EngineSystem
{
    private readonly List<UiWidget> _widgets = new();
    private readonly Comparison<UiWidget> _drawOrder = CompareDrawOrder;
    private long _nextRegistration;
    private bool _orderDirty = true;
    private int _orderedFrame = -1;
    private UiControl? _hovered;
    private UiControl? _pressed;
    private bool _pressIsUi;

    /// <summary>Live widgets from back to front, as the host draws them.</summary>
    public IReadOnlyList<UiWidget> Widgets
    {
        get
        {
            EnsureOrder();
            return _widgets;
        }
    }

    /// <summary>The control under the pointer, if any.</summary>
    public UiControl? HoveredControl => _hovered;

    /// <summary>The front-most widget that blocks the pointer at <paramref name="screenPoint"/>, or null.</summary>
    public UiWidget? WidgetAt(Vector2 screenPoint)
    {
        EnsureOrder();
        for (int i = _widgets.Count - 1; i >= 0; i--)
        {
            var widget = _widgets[i];
            if (widget.BlocksPointer && widget.HitTest(screenPoint)) return widget;
        }
        return null;
    }

    internal void Add(UiWidget widget)
    {
        if (widget.SystemIndex >= 0) return;
        widget.RegistrationOrder = _nextRegistration++;
        widget.SystemIndex = _widgets.Count;
        _widgets.Add(widget);
        _orderDirty = true;
    }

    internal void Remove(UiWidget widget)
    {
        if (widget.SystemIndex < 0) return;
        _widgets.Remove(widget);
        widget.SystemIndex = -1;
        _orderDirty = true;
        var control = widget.AsControl;
        if (control == null) return;
        if (ReferenceEquals(control, _hovered)) _hovered = null;
        if (ReferenceEquals(control, _pressed)) _pressed = null;
        control.ResetPointerState();
    }

    protected internal override void AfterInput()
    {
        var input = Engine.Input;
        var pointer = input.PointerPosition;
        bool held = input.RawPointerHeld;
        bool wentDown = input.RawPointerWentDown;
        bool cameUp = input.RawPointerCameUp;

        // A pointer the window has not seen yet hovers nothing.
        var top = input.IsPointerPositionKnown ? WidgetAt(pointer) : null;
        var topControl = top != null ? top.AsControl : null;
        if (topControl != null && !topControl.Interactable) topControl = null;

        if (!ReferenceEquals(topControl, _hovered))
        {
            var left = _hovered;
            _hovered = topControl;
            if (left != null) left.PointerExit();
            if (topControl != null) topControl.PointerEnter();
        }

        if (wentDown)
        {
            _pressIsUi = top != null;
            if (_pressIsUi) input.CapturePointerForUi();
            _pressed = topControl;
            if (topControl != null) topControl.PointerDown(pointer);
        }
        else if (held && _pressIsUi)
        {
            // Capture lasts for the press; asking again each frame keeps it even if the game cleared it.
            input.CapturePointerForUi();
        }

        if (held && !wentDown && _pressed != null) _pressed.PointerDrag(pointer);

        if (cameUp || (!held && _pressed != null))
        {
            var released = _pressed;
            _pressed = null;
            _pressIsUi = false;
            if (released != null) released.PointerUp(pointer, ReferenceEquals(WidgetAt(pointer), released));
        }
    }

    protected internal override void OnSceneUnloading(Scene scene)
    {
        _hovered = null;
        _pressed = null;
        _pressIsUi = false;
    }

    private void EnsureOrder()
    {
        // Sibling order can change without telling anyone, so re-sort once per frame as well as on change.
        int frame = Engine.Time.FrameCount;
        if (!_orderDirty && frame == _orderedFrame) return;
        _widgets.Sort(_drawOrder);
        for (int i = 0; i < _widgets.Count; i++) _widgets[i].SystemIndex = i;
        _orderDirty = false;
        _orderedFrame = frame;
    }

    /// <summary>
    /// Depth-first scene order: parents before children, siblings by index; on one object by
    /// <see cref="UiWidget.OrderOnObject"/>, then by registration.
    /// </summary>
    private static int CompareDrawOrder(UiWidget a, UiWidget b)
    {
        if (ReferenceEquals(a, b)) return 0;
        var ta = a.Transform;
        var tb = b.Transform;
        if (!ReferenceEquals(ta, tb))
        {
            int da = Depth(ta), db = Depth(tb);
            var ua = ta;
            var ub = tb;
            while (da > db) { ua = ua.Parent!; da--; }
            while (db > da) { ub = ub.Parent!; db--; }
            if (ReferenceEquals(ua, ub)) return ReferenceEquals(ua, ta) ? -1 : 1; // an ancestor draws first
            while (!ReferenceEquals(ua.Parent, ub.Parent))
            {
                ua = ua.Parent!;
                ub = ub.Parent!;
            }
            int bySibling = ua.SiblingIndex.CompareTo(ub.SiblingIndex);
            if (bySibling != 0) return bySibling;
        }
        int byKind = a.OrderOnObject.CompareTo(b.OrderOnObject);
        return byKind != 0 ? byKind : a.RegistrationOrder.CompareTo(b.RegistrationOrder);
    }

    private static int Depth(Transform transform)
    {
        int depth = 0;
        for (var t = transform.Parent; t != null; t = t.Parent) depth++;
        return depth;
    }
}

using System.Numerics;

namespace Platform.UI;

/// <summary>
/// A widget that the pointer operates: it is told when the pointer enters, leaves, presses and releases
/// it. Handlers run from the UI system right after input is read, before any frame callback, so a handler
/// that changes game state is seen by the game in the same frame. A handler that throws is logged and the
/// others still run.
/// </summary>
public abstract class UiControl : UiWidget
{
    private bool _interactable = true;

    /// <summary>A non-interactable control still blocks the pointer but raises no events.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            OnStateChanged();
        }
    }

    public bool IsHovered { get; private set; }
    public bool IsPressed { get; private set; }

    internal override UiControl? AsControl => this;
    internal override int OrderOnObject => 1;

    internal void PointerEnter()
    {
        IsHovered = true;
        OnStateChanged();
        OnPointerEnter();
    }

    internal void PointerExit()
    {
        IsHovered = false;
        OnStateChanged();
        OnPointerExit();
    }

    internal void PointerDown(Vector2 position)
    {
        IsPressed = true;
        OnStateChanged();
        OnPointerDown(position);
    }

    internal void PointerDrag(Vector2 position) => OnPointerDrag(position);

    internal void PointerUp(Vector2 position, bool isOverControl)
    {
        IsPressed = false;
        OnStateChanged();
        OnPointerUp(position, isOverControl);
    }

    /// <summary>Releases hover and press without events, when the control is hidden mid-gesture.</summary>
    internal void ResetPointerState()
    {
        IsHovered = false;
        IsPressed = false;
        OnStateChanged();
    }

    private protected virtual void OnPointerEnter() { }
    private protected virtual void OnPointerExit() { }
    private protected virtual void OnPointerDown(Vector2 position) { }
    private protected virtual void OnPointerDrag(Vector2 position) { }
    private protected virtual void OnPointerUp(Vector2 position, bool isOverControl) { }
    private protected virtual void OnStateChanged() { }

    private protected void Raise(Action? handler, string eventName)
    {
        if (handler == null) return;
        // One throwing subscriber must not keep the others from hearing the event.
        foreach (var subscriber in handler.GetInvocationList())
        {
            try
            {
                ((Action)subscriber)();
            }
            catch (Exception e)
            {
                LogHandlerFailure(eventName, e);
            }
        }
    }

    private protected void Raise<T>(Action<T>? handler, T value, string eventName)
    {
        if (handler == null) return;
        foreach (var subscriber in handler.GetInvocationList())
        {
            try
            {
                ((Action<T>)subscriber)(value);
            }
            catch (Exception e)
            {
                LogHandlerFailure(eventName, e);
            }
        }
    }

    private void LogHandlerFailure(string eventName, Exception e) =>
        Log.Error($"{Owner.Name}/{GetType().Name}.{eventName} handler threw: {e}", nameof(UiSystem));
}

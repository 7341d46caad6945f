using System.Numerics;

namespace Platform;

/// <summary>
/// Input as game code reads it this frame: what is held, and what went down or came up since the previous frame.
/// Positions in pixels, origin bottom-left, y up. While the UI has captured the pointer, the press reads as no
/// press (no touch, no button 0) until it is released; the Raw members still see it.
/// </summary>
public sealed class InputState
{
    private readonly InputFrame _frame = new();
    private readonly bool[] _previousKeys = new bool[InputFrame.KeyCount];
    private readonly bool[] _previousButtons = new bool[InputFrame.MouseButtonCount];
    private readonly List<Touch> _touches = new();
    private bool _previousPointer;
    private Vector2 _previousPointerPosition;
    private bool _captured;
    private bool _anyKeyDown;

    /// <summary>The source polled at the start of each frame; null leaves the input as it is.</summary>
    public IInputSource? Source { get; set; }

    public bool RawPointerHeld { get; private set; }
    public bool RawPointerWentDown { get; private set; }
    public bool RawPointerCameUp { get; private set; }

    public Vector2 PointerPosition => _frame.PointerPosition;

    /// <summary>False until the window has seen the pointer move or press: <see cref="PointerPosition"/> is a guess till then.</summary>
    public bool IsPointerPositionKnown => _frame.IsPointerPositionKnown || RawPointerHeld;
    public Vector2 MousePosition => _frame.MousePosition;

    public bool IsPointerCapturedByUi => _captured;

    public bool IsPointerHeld => RawPointerHeld && !_captured;
    public bool PointerWentDown => RawPointerWentDown && !_captured;
    public bool PointerCameUp => RawPointerCameUp && !_captured;

    public int TouchCount => _captured ? 0 : _touches.Count;

    public Touch GetTouch(int index)
    {
        if (_captured || index < 0 || index >= _touches.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {TouchCount} touches this frame.");
        return _touches[index];
    }

    public bool GetMouseButton(int button) => _frame.IsMouseButtonDown(button) && !(button == 0 && _captured);

    public bool GetMouseButtonDown(int button) =>
        button is >= 0 and < InputFrame.MouseButtonCount && _frame.MouseButtons[button] && !_previousButtons[button] && !(button == 0 && _captured);

    public bool GetMouseButtonUp(int button) =>
        button is >= 0 and < InputFrame.MouseButtonCount && !_frame.MouseButtons[button] && _previousButtons[button] && !(button == 0 && _captured);

    public bool GetKey(Key key) => _frame.Keys[(int)key];
    public bool GetKeyDown(Key key) => _frame.Keys[(int)key] && !_previousKeys[(int)key];
    public bool GetKeyUp(Key key) => !_frame.Keys[(int)key] && _previousKeys[(int)key];

    /// <summary>A key or mouse button went down this frame.</summary>
    public bool AnyKeyDown => _anyKeyDown;

    /// <summary>Called by a widget that took the current press: game code sees no press until it is released.</summary>
    public void CapturePointerForUi()
    {
        if (RawPointerHeld || RawPointerWentDown) _captured = true;
    }

    /// <summary>Start of a frame: remember last frame's state, poll the source, derive edges and touches.</summary>
    internal void BeginFrame()
    {
        Array.Copy(_frame.Keys, _previousKeys, _previousKeys.Length);
        Array.Copy(_frame.MouseButtons, _previousButtons, _previousButtons.Length);
        _previousPointer = RawPointerHeld;
        _previousPointerPosition = _frame.PointerPosition;
        // A capture lasts through the frame in which the press came up, so game code never sees that release.
        if (_captured && !RawPointerHeld) _captured = false;

        Source?.Poll(_frame);

        RawPointerHeld = _frame.PointerDown;
        RawPointerWentDown = RawPointerHeld && !_previousPointer;
        RawPointerCameUp = !RawPointerHeld && _previousPointer;

        _anyKeyDown = false;
        for (int i = 0; i < _previousKeys.Length && !_anyKeyDown; i++) _anyKeyDown = _frame.Keys[i] && !_previousKeys[i];
        for (int i = 0; i < _previousButtons.Length && !_anyKeyDown; i++) _anyKeyDown = _frame.MouseButtons[i] && !_previousButtons[i];

        _touches.Clear();
        if (_frame.HasTouchScreen)
        {
            _touches.AddRange(_frame.Touches);
        }
        else if (RawPointerHeld || RawPointerCameUp)
        {
            var delta = RawPointerWentDown ? Vector2.Zero : _frame.PointerPosition - _previousPointerPosition;
            var phase = RawPointerWentDown ? TouchPhase.Began
                : RawPointerCameUp ? TouchPhase.Ended
                : delta != Vector2.Zero ? TouchPhase.Moved
                : TouchPhase.Stationary;
            _touches.Add(new Touch(0, _frame.PointerPosition, delta, phase));
        }
    }
}

using System.Numerics;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// Window input into the engine's model. The left mouse button is the primary pointer (and, through the
/// engine, touch 0); a touch screen that the window system reports replaces it with real fingers.
/// Raylib's coordinates (top-left, y down) become the engine's (bottom-left, y up).
/// </summary>
internal sealed class RaylibInputSource : IInputSource
{
    private static readonly (Key Key, KeyboardKey RaylibKey)[] KeyMap = BuildKeyMap();
    private static readonly MouseButton[] MouseButtons =
    {
        MouseButton.Left, MouseButton.Right, MouseButton.Middle, MouseButton.Side, MouseButton.Extra,
    };

    private readonly Dictionary<int, Vector2> _lastTouchPositions = new();
    private readonly HashSet<int> _seenTouches = new();
    private readonly List<int> _endedTouches = new();
    private bool _pointerSeen;
    private Vector2 _lastMouse;
    private int _polls;

    public void Poll(InputFrame frame)
    {
        int height = Raylib.GetScreenHeight();
        foreach (var (key, raylibKey) in KeyMap) frame.SetKey(key, Raylib.IsKeyDown(raylibKey));
        for (int i = 0; i < MouseButtons.Length; i++) frame.SetMouseButton(i, Raylib.IsMouseButtonDown(MouseButtons[i]));

        var raw = Raylib.GetMousePosition();
        var mouse = RaylibConvert.ToEnginePoint(raw, height);
        frame.MousePosition = mouse;
        // Until the pointer first moves the window reports positions it never measured (first none, then the pointer's
        // place on the whole screen), which would hover whatever control happens to lie there. Only a change after
        // those first two polls is a real motion.
        if (++_polls > 2 && raw != _lastMouse) _pointerSeen = true;
        _pointerSeen |= Raylib.IsMouseButtonDown(MouseButton.Left);
        _lastMouse = raw;
        frame.IsPointerPositionKnown = _pointerSeen;

        int touchCount = Raylib.GetTouchPointCount();
        // Raylib reports the held mouse as no touches, so only a count above zero means a real touch screen.
        if (touchCount > 0 || _lastTouchPositions.Count > 0)
        {
            PollTouches(frame, touchCount, height);
            return;
        }
        frame.HasTouchScreen = false;
        frame.Touches.Clear();
        frame.PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.PointerPosition = mouse;
    }

    private void PollTouches(InputFrame frame, int touchCount, int height)
    {
        frame.HasTouchScreen = true;
        frame.Touches.Clear();
        _seenTouches.Clear();
        for (int i = 0; i < touchCount; i++)
        {
            int id = Raylib.GetTouchPointId(i);
            var position = RaylibConvert.ToEnginePoint(Raylib.GetTouchPosition(i), height);
            _seenTouches.Add(id);
            TouchPhase phase;
            Vector2 delta = Vector2.Zero;
            if (_lastTouchPositions.TryGetValue(id, out var last))
            {
                delta = position - last;
                phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            }
            else
            {
                phase = TouchPhase.Began;
            }
            _lastTouchPositions[id] = position;
            frame.Touches.Add(new Touch(id, position, delta, phase));
        }
        _endedTouches.Clear();
        foreach (var (id, position) in _lastTouchPositions)
        {
            if (_seenTouches.Contains(id)) continue;
            frame.Touches.Add(new Touch(id, position, Vector2.Zero, TouchPhase.Ended));
            _endedTouches.Add(id);
        }
        foreach (int id in _endedTouches) _lastTouchPositions.Remove(id);

        frame.PointerDown = touchCount > 0;
        if (frame.Touches.Count > 0) frame.PointerPosition = frame.Touches[0].Position;
        // Once the last finger has been reported as ended, go back to the mouse.
        if (touchCount == 0 && _lastTouchPositions.Count == 0) frame.HasTouchScreen = frame.Touches.Count > 0;
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++)
        {
            map.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
            map.Add((Key.Keypad0 + i, KeyboardKey.Kp0 + i));
        }
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        map.AddRange(new (Key, KeyboardKey)[]
        {
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.UpArrow, KeyboardKey.Up), (Key.DownArrow, KeyboardKey.Down),
            (Key.LeftArrow, KeyboardKey.Left), (Key.RightArrow, KeyboardKey.Right),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Semicolon, KeyboardKey.Semicolon),
            (Key.Quote, KeyboardKey.Apostrophe), (Key.LeftBracket, KeyboardKey.LeftBracket),
            (Key.RightBracket, KeyboardKey.RightBracket), (Key.Backslash, KeyboardKey.Backslash),
            (Key.Backquote, KeyboardKey.Grave), (Key.KeypadEnter, KeyboardKey.KpEnter),
            (Key.KeypadPlus, KeyboardKey.KpAdd), (Key.KeypadMinus, KeyboardKey.KpSubtract),
        });
        return map.ToArray();
    }
}

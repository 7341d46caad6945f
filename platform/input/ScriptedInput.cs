/*
 * Keeps pointer, mouse button and key state in fields that the press, move and release calls
 * change, and copies it into the frame when Poll runs. Nothing reaches InputState until its next
 * BeginFrame polls, so a press and release between two polls leaves no trace. State persists from
 * poll to poll, so a held key stays down until it is released.
 */
using System.Numerics;

namespace Platform;

/// <summary>
/// Input driven by test code: press, move and release between frame steps. The pointer is also mouse
/// button 0 and finger 0.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<Key> _keys = new();
    private readonly bool[] _mouseButtons = new bool[InputFrame.MouseButtonCount];
    private bool _pointerDown;
    private Vector2 _pointerPosition;

    public void PressPointer(Vector2 position)
    {
        _pointerDown = true;
        _pointerPosition = position;
        _mouseButtons[0] = true;
    }

    public void MovePointer(Vector2 position) => _pointerPosition = position;

    public void ReleasePointer()
    {
        _pointerDown = false;
        _mouseButtons[0] = false;
    }

    public void PressKey(Key key) => _keys.Add(key);
    public void ReleaseKey(Key key) => _keys.Remove(key);

    public void PressMouseButton(int button)
    {
        if (button is >= 0 and < InputFrame.MouseButtonCount) _mouseButtons[button] = true;
        // Button 0 and the pointer change together, as in PressPointer, but the position stays
        // where it was.
        if (button == 0) _pointerDown = true;
    }

    public void ReleaseMouseButton(int button)
    {
        if (button is >= 0 and < InputFrame.MouseButtonCount) _mouseButtons[button] = false;
        if (button == 0) _pointerDown = false;
    }

    public void Poll(InputFrame frame)
    {
        frame.PointerDown = _pointerDown;
        frame.PointerPosition = _pointerPosition;
        frame.MousePosition = _pointerPosition;
        for (int i = 0; i < _mouseButtons.Length; i++) frame.SetMouseButton(i, _mouseButtons[i]);
        // Clears the frame's keys first, since _keys lists only the held ones and a released key
        // would otherwise stay down.
        for (int k = 0; k < InputFrame.KeyCount; k++) frame.Keys[k] = false;
        foreach (var key in _keys) frame.SetKey(key, true);
    }
}

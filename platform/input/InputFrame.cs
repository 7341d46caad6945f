using System.Numerics;

namespace Platform;

/// <summary>
/// Raw input held down right now, as a source reports it. It persists between polls, so a source may change
/// only what changed. Positions in pixels, origin bottom-left, y up.
/// </summary>
public sealed class InputFrame
{
    internal static readonly int KeyCount = Enum.GetValues<Key>().Length;
    public const int MouseButtonCount = 5;

    internal readonly bool[] Keys = new bool[KeyCount];
    internal readonly bool[] MouseButtons = new bool[MouseButtonCount];

    /// <summary>The primary pointer (left mouse button or first finger) is pressed.</summary>
    public bool PointerDown { get; set; }
    public Vector2 PointerPosition { get; set; }
    public Vector2 MousePosition { get; set; }

    /// <summary>
    /// Whether <see cref="PointerPosition"/> says where the pointer really is. A window learns it only from the first
    /// motion or press over it; until then nothing should look hovered.
    /// </summary>
    public bool IsPointerPositionKnown { get; set; } = true;

    /// <summary>Fingers of a touch screen. Left empty with <see cref="HasTouchScreen"/> false, the primary
    /// pointer stands in as finger 0.</summary>
    public List<Touch> Touches { get; } = new();
    public bool HasTouchScreen { get; set; }

    public void SetKey(Key key, bool down) => Keys[(int)key] = down;
    public bool IsKeyDown(Key key) => Keys[(int)key];

    public void SetMouseButton(int button, bool down)
    {
        if (button is >= 0 and < MouseButtonCount) MouseButtons[button] = down;
    }

    public bool IsMouseButtonDown(int button) => button is >= 0 and < MouseButtonCount && MouseButtons[button];
}

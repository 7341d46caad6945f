using System.Numerics;
using Platform.UI;

namespace Platform;

public enum GuiCommandKind
{
    Box,
    Label,
    Line,
}

/// <summary>
/// One recorded drawing. A box with no <paramref name="Fill"/> is the host's usual dark panel; text with no
/// <paramref name="Ink"/> is in the host's text colour and size, a box's at its top; a <paramref name="FontSize"/>
/// of 0 is the host's size. A line runs from the rect's corner (X, Y) to <paramref name="End"/> in
/// <paramref name="Ink"/>, the rect's width thick. A label's text sits in its rect as <paramref name="Alignment"/> says.
/// </summary>
public readonly record struct GuiCommand(GuiCommandKind Kind, Rect Rect, string Text, Color? Fill = null, Color? Ink = null,
    float FontSize = 0f, Vector2 End = default, TextAlignment Alignment = TextAlignment.UpperLeft);

/// <summary>
/// Immediate-mode on-screen drawing, recorded for the host. Unlike screen positions elsewhere, these rectangles
/// are laid out from the top-left corner with y going down, in pixels, as on-screen panels are usually written.
/// </summary>
public sealed class ImmediateGui
{
    private readonly List<GuiCommand> _commands = new();

    public IReadOnlyList<GuiCommand> Commands => _commands;

    public void Box(Rect rect, string text) => _commands.Add(new GuiCommand(GuiCommandKind.Box, rect, text ?? string.Empty));

    /// <summary>A box filled with <paramref name="fill"/> (alpha included) and outlined in its opaque colour, for
    /// boxes that must let the view show through, such as a selection being dragged.</summary>
    public void Box(Rect rect, string text, Color fill) => _commands.Add(new GuiCommand(GuiCommandKind.Box, rect, text ?? string.Empty, fill));

    /// <summary>A filled box with its text centred at <paramref name="fontSize"/>, dark on a light fill and light on
    /// a dark one, as for the boxes of a diagram.</summary>
    public void Box(Rect rect, string text, Color fill, float fontSize) =>
        _commands.Add(new GuiCommand(GuiCommandKind.Box, rect, text ?? string.Empty, fill, ContrastingInk(fill), fontSize));

    public void Label(Rect rect, string text) => _commands.Add(new GuiCommand(GuiCommandKind.Label, rect, text ?? string.Empty));

    /// <summary>Text in <paramref name="ink"/> at <paramref name="fontSize"/> (0: the host's size).</summary>
    public void Label(Rect rect, string text, Color ink, float fontSize = 0f) =>
        _commands.Add(new GuiCommand(GuiCommandKind.Label, rect, text ?? string.Empty, Ink: ink, FontSize: fontSize));

    /// <summary>Text in <paramref name="ink"/> at <paramref name="fontSize"/>, placed in its rect by <paramref name="alignment"/>.</summary>
    public void Label(Rect rect, string text, Color ink, float fontSize, TextAlignment alignment) =>
        _commands.Add(new GuiCommand(GuiCommandKind.Label, rect, text ?? string.Empty, Ink: ink, FontSize: fontSize, Alignment: alignment));

    /// <summary>A straight line, <paramref name="thickness"/> pixels wide.</summary>
    public void Line(Vector2 from, Vector2 to, Color color, float thickness = 1f) =>
        _commands.Add(new GuiCommand(GuiCommandKind.Line, new Rect(from.X, from.Y, thickness, thickness), string.Empty, Ink: color, End: to));

    public void Clear() => _commands.Clear();

    private static Color ContrastingInk(Color fill)
    {
        float luminance = 0.299f * fill.R + 0.587f * fill.G + 0.114f * fill.B;
        return luminance > 0.55f ? new Color(0.06f, 0.06f, 0.08f) : new Color(0.96f, 0.96f, 0.96f);
    }
}

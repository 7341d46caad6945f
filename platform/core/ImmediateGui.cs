using System.Numerics;

namespace Platform;

public enum GuiCommandKind
{
    Box,
    Label,
    Line,
}

/// <summary>
/// One recorded on-screen drawing command. A <see cref="Color"/> with alpha 0 means the host's own style (its box
/// backing, its text colour); a <see cref="FontSize"/> of 0 means the host's own size. A line runs from the rect's
/// corner (X, Y) to <see cref="End"/>.
/// </summary>
public readonly record struct GuiCommand(GuiCommandKind Kind, Rect Rect, string Text, Color Color = default, float FontSize = 0f,
    Vector2 End = default);

/// <summary>
/// Immediate-mode on-screen drawing, recorded for the host. Unlike screen positions elsewhere, these rectangles
/// are laid out from the top-left corner with y going down, in pixels, as on-screen panels are usually written.
/// </summary>
public sealed class ImmediateGui
{
    private readonly List<GuiCommand> _commands = new();

    public IReadOnlyList<GuiCommand> Commands => _commands;

    public void Box(Rect rect, string text) => _commands.Add(new GuiCommand(GuiCommandKind.Box, rect, text ?? string.Empty));

    /// <summary>A box filled with <paramref name="fill"/>, its text at <paramref name="fontSize"/> (0: the host's size).</summary>
    public void Box(Rect rect, string text, Color fill, float fontSize = 0f) =>
        _commands.Add(new GuiCommand(GuiCommandKind.Box, rect, text ?? string.Empty, fill, fontSize));

    public void Label(Rect rect, string text) => _commands.Add(new GuiCommand(GuiCommandKind.Label, rect, text ?? string.Empty));

    /// <summary>Text in <paramref name="color"/> at <paramref name="fontSize"/> (0: the host's size).</summary>
    public void Label(Rect rect, string text, Color color, float fontSize = 0f) =>
        _commands.Add(new GuiCommand(GuiCommandKind.Label, rect, text ?? string.Empty, color, fontSize));

    /// <summary>A straight line, <paramref name="thickness"/> pixels wide.</summary>
    public void Line(Vector2 from, Vector2 to, Color color, float thickness = 1f) =>
        _commands.Add(new GuiCommand(GuiCommandKind.Line, new Rect(from.X, from.Y, thickness, thickness), string.Empty, color, End: to));

    public void Clear() => _commands.Clear();
}

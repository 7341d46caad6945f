namespace Platform;

public enum GuiCommandKind
{
    Box,
    Label,
}

/// <summary>One recorded drawing; a box with no <paramref name="Fill"/> is the host's usual dark panel.</summary>
public readonly record struct GuiCommand(GuiCommandKind Kind, Rect Rect, string Text, Color? Fill = null);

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
    public void Label(Rect rect, string text) => _commands.Add(new GuiCommand(GuiCommandKind.Label, rect, text ?? string.Empty));

    public void Clear() => _commands.Clear();
}

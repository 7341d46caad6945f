namespace Platform;

public enum GuiCommandKind
{
    Box,
    Label,
}

public readonly record struct GuiCommand(GuiCommandKind Kind, Rect Rect, string Text);

/// <summary>
/// Immediate-mode on-screen drawing, recorded for the host. Unlike screen positions elsewhere, these rectangles
/// are laid out from the top-left corner with y going down, in pixels, as on-screen panels are usually written.
/// </summary>
public sealed class ImmediateGui
{
    private readonly List<GuiCommand> _commands = new();

    public IReadOnlyList<GuiCommand> Commands => _commands;

    public void Box(Rect rect, string text) => _commands.Add(new GuiCommand(GuiCommandKind.Box, rect, text ?? string.Empty));
    public void Label(Rect rect, string text) => _commands.Add(new GuiCommand(GuiCommandKind.Label, rect, text ?? string.Empty));

    public void Clear() => _commands.Clear();
}

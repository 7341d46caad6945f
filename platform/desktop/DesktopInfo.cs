/*
 * Holds the text Platform.Desktop as a constant for this assembly's code.
 */
namespace Platform.Desktop;

internal static class DesktopInfo
{
    public const string Name = "Platform.Desktop";
}

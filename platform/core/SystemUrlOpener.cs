using System.Diagnostics;

namespace Platform;

/// <summary>
/// Hands the address to the desktop's opener as a single argument (xdg-open, open, or explorer), never through a
/// shell, so nothing in the address can run as a command.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public void Open(string url)
    {
        string program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        using var process = Process.Start(start);
    }
}

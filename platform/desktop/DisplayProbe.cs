using System.Runtime.InteropServices;

namespace Platform.Desktop;

/// <summary>
/// Asks the X server whether a window can be opened. Opening the window without one does not fail
/// politely: the native library dies with a segmentation fault that .NET cannot catch, so the host
/// must ask first.
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>Null when a display can be used, otherwise why not.</summary>
    public static string? FindProblem()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display)) return "DISPLAY is not set";
        try
        {
            IntPtr connection = XOpenDisplay(IntPtr.Zero);
            if (connection == IntPtr.Zero) return $"the X server at DISPLAY={display} cannot be reached";
            _ = XCloseDisplay(connection);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "libX11 is not installed";
        }
        catch (EntryPointNotFoundException)
        {
            return "libX11 has no XOpenDisplay";
        }
    }

    public static bool IsAvailable => FindProblem() == null;

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr displayName);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}

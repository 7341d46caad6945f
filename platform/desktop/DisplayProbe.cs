using System.Runtime.InteropServices;

namespace Platform.Desktop;

/// <summary>
/// Asks the X server whether a window can be opened. Opening the window without one does not fail
/// politely: the native library dies with a segmentation fault that .NET cannot catch, so the host
/// must ask first.
/// </summary>
/// <remarks>
/// An X server may refuse a connection made just after another one from the same process closed (seen
/// on Xvfb: a few percent of back-to-back attempts). So the probe retries, and the host keeps the
/// probe's connection open until the window has its own.
/// </remarks>
public static partial class DisplayProbe
{
    private const int Attempts = 5;
    private static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(30);

    /// <summary>Null when a display can be used, otherwise why not.</summary>
    public static string? FindProblem()
    {
        using var connection = TryOpen(out string? problem);
        return problem;
    }

    public static bool IsAvailable => FindProblem() == null;

    /// <summary>An open connection to the display (close it once the window is open), or null and why not.</summary>
    public static DisplayConnection? TryOpen(out string? problem)
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            problem = "DISPLAY is not set";
            return null;
        }
        try
        {
            for (int attempt = 1; attempt <= Attempts; attempt++)
            {
                IntPtr connection = XOpenDisplay(IntPtr.Zero);
                if (connection != IntPtr.Zero)
                {
                    problem = null;
                    return new DisplayConnection(connection);
                }
                if (attempt < Attempts) Thread.Sleep(RetryPause);
            }
            problem = $"the X server at DISPLAY={display} cannot be reached";
            return null;
        }
        catch (DllNotFoundException)
        {
            problem = "libX11 is not installed";
            return null;
        }
        catch (EntryPointNotFoundException)
        {
            problem = "libX11 has no XOpenDisplay";
            return null;
        }
    }

    /// <summary>A connection held open by the probe.</summary>
    public sealed class DisplayConnection : IDisposable
    {
        private IntPtr _handle;

        internal DisplayConnection(IntPtr handle) => _handle = handle;

        public void Dispose()
        {
            if (_handle == IntPtr.Zero) return;
            _ = XCloseDisplay(_handle);
            _handle = IntPtr.Zero;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr displayName);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}

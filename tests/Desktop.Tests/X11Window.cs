using System.Runtime.InteropServices;

namespace Desktop.Tests;

/// <summary>
/// Asks an X window to close the way a window manager's close button does: a WM_DELETE_WINDOW client
/// message (xdotool can only destroy windows outright).
/// </summary>
internal static partial class X11Window
{
    private const int ClientMessage = 33;
    /// <summary>sizeof(XEvent) on 64-bit Linux: a union padded to 24 longs.</summary>
    private const int XEventSize = 192;

    public static void RequestClose(ulong window)
    {
        IntPtr display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) throw new InvalidOperationException("cannot open the X display");
        try
        {
            ulong protocols = XInternAtom(display, "WM_PROTOCOLS", false);
            ulong deleteWindow = XInternAtom(display, "WM_DELETE_WINDOW", false);
            // XClientMessageEvent: type, serial, send_event, display, window, message_type, format, data.l[5].
            var message = new byte[XEventSize];
            BitConverter.TryWriteBytes(message.AsSpan(0), ClientMessage);
            BitConverter.TryWriteBytes(message.AsSpan(16), 1);
            BitConverter.TryWriteBytes(message.AsSpan(24), display.ToInt64());
            BitConverter.TryWriteBytes(message.AsSpan(32), window);
            BitConverter.TryWriteBytes(message.AsSpan(40), protocols);
            BitConverter.TryWriteBytes(message.AsSpan(48), 32);
            BitConverter.TryWriteBytes(message.AsSpan(56), deleteWindow);
            if (XSendEvent(display, window, false, 0, message) == 0) throw new InvalidOperationException("XSendEvent failed");
            XFlush(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(IntPtr display, ulong window, [MarshalAs(UnmanagedType.Bool)] bool propagate, long eventMask, byte[] xEvent);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);
}

using System.Runtime.InteropServices;

namespace Desktop.Tests;

/// <summary>
/// What a window manager would do to the host's window, done by hand (there is none under Xvfb):
/// ask it to close with a WM_DELETE_WINDOW client message (xdotool can only destroy windows outright),
/// and move the keyboard focus away from it and back.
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
            _ = XFlush(display);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    /// <summary>
    /// Maps a small window of our own and gives it the keyboard focus, as clicking another application
    /// would; <see cref="FocusThief.ReturnFocus"/> hands it back. Disposing removes the window.
    /// </summary>
    public static unsafe FocusThief StealFocus()
    {
        IntPtr display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) throw new InvalidOperationException("cannot open the X display");
        // Xlib's default error handler ends the process; a refused focus change should fail the test instead.
        XSetErrorHandler(&IgnoreError);
        ulong window = XCreateSimpleWindow(display, XDefaultRootWindow(display), 0, 0, 16, 16, 0, 0, 0);
        _ = XMapWindow(display, window);
        XSync(display, false);
        Thread.Sleep(100);
        _ = XSetInputFocus(display, window, RevertToParent, 0);
        XSync(display, false);
        return new FocusThief(display, window);
    }

    internal sealed class FocusThief : IDisposable
    {
        private readonly IntPtr _display;
        private readonly ulong _window;

        public FocusThief(IntPtr display, ulong window)
        {
            _display = display;
            _window = window;
        }

        public void ReturnFocus(ulong window)
        {
            _ = XSetInputFocus(_display, window, RevertToParent, 0);
            XSync(_display, false);
        }

        /// <summary>
        /// Also puts the focus back the way the X server starts (following the pointer): left on a window
        /// that is gone, it would fall to the root and every later window would start unfocused, and so paused.
        /// </summary>
        public void Dispose()
        {
            _ = XDestroyWindow(_display, _window);
            _ = XSetInputFocus(_display, PointerRoot, RevertToPointerRoot, 0);
            XSync(_display, false);
            _ = XCloseDisplay(_display);
        }
    }

    private const int RevertToParent = 2;
    private const int RevertToPointerRoot = 1;
    private const ulong PointerRoot = 1;

    [UnmanagedCallersOnly]
    private static int IgnoreError(IntPtr display, IntPtr errorEvent) => 0;

    [LibraryImport("libX11.so.6")]
    private static unsafe partial IntPtr XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);

    [LibraryImport("libX11.so.6")]
    private static partial ulong XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial ulong XCreateSimpleWindow(IntPtr display, ulong parent, int x, int y, uint width, uint height,
        uint borderWidth, ulong border, ulong background);

    [LibraryImport("libX11.so.6")]
    private static partial int XMapWindow(IntPtr display, ulong window);

    [LibraryImport("libX11.so.6")]
    private static partial int XDestroyWindow(IntPtr display, ulong window);

    [LibraryImport("libX11.so.6")]
    private static partial int XSetInputFocus(IntPtr display, ulong window, int revertTo, ulong time);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, [MarshalAs(UnmanagedType.Bool)] bool discard);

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

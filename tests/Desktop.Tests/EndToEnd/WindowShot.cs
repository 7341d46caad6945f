using System.Runtime.InteropServices;

namespace Desktop.Tests.EndToEnd;

/// <summary>
/// The pixels of a window as the X server holds them at this moment, read straight from the server (XGetImage), so
/// that a test can look at a program that is still running. Origin at the window's top-left corner.
/// </summary>
internal sealed partial class WindowShot
{
    private readonly byte[] _rgb;

    private WindowShot(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        _rgb = rgb;
    }

    public int Width { get; }
    public int Height { get; }

    public (int R, int G, int B) this[int x, int y]
    {
        get
        {
            int i = 3 * (y * Width + x);
            return (_rgb[i], _rgb[i + 1], _rgb[i + 2]);
        }
    }

    /// <summary>How many pixels of the box (clipped to the window) pass <paramref name="test"/>.</summary>
    public int Count(int left, int top, int width, int height, Func<(int R, int G, int B), bool> test)
    {
        int count = 0;
        for (int y = Math.Max(0, top); y < Math.Min(Height, top + height); y++)
        for (int x = Math.Max(0, left); x < Math.Min(Width, left + width); x++)
        {
            if (test(this[x, y])) count++;
        }
        return count;
    }

    /// <summary>Share (0..1) of the box's pixels that pass <paramref name="test"/>.</summary>
    public float Share(int left, int top, int width, int height, Func<(int R, int G, int B), bool> test) =>
        Count(left, top, width, height, test) / (float)Math.Max(1, width * height);

    /// <summary>How many pixels of the box differ clearly (by more than 60 on some channel) between two shots.</summary>
    public int ChangedPixels(WindowShot other, int left, int top, int width, int height)
    {
        int count = 0;
        for (int y = top; y < top + height; y++)
        for (int x = left; x < left + width; x++)
        {
            var a = this[x, y];
            var b = other[x, y];
            if (Math.Abs(a.R - b.R) > 60 || Math.Abs(a.G - b.G) > 60 || Math.Abs(a.B - b.B) > 60) count++;
        }
        return count;
    }

    /// <summary>Writes the shot as a binary PPM (any image viewer reads it), to look at after a failure.</summary>
    public void SaveAsPpm(string path)
    {
        using var file = File.Create(path);
        byte[] header = System.Text.Encoding.ASCII.GetBytes($"P6\n{Width} {Height}\n255\n");
        file.Write(header);
        file.Write(_rgb);
    }

    /// <summary>The window's pixels, or null while it cannot be read (not mapped yet, or gone).</summary>
    public static unsafe WindowShot? Take(ulong window)
    {
        IntPtr display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) throw new InvalidOperationException("cannot open the X display");
        // Xlib's default error handler ends the process; a window that is not readable yet is only "not yet".
        XSetErrorHandler(&IgnoreError);
        try
        {
            if (XGetWindowAttributes(display, window, out var attributes) == 0 || attributes.MapState != IsViewable) return null;
            int width = attributes.Width, height = attributes.Height;
            IntPtr image = XGetImage(display, window, 0, 0, (uint)width, (uint)height, ulong.MaxValue, ZPixmap);
            if (image == IntPtr.Zero) return null;
            try
            {
                return Copy(image, width, height);
            }
            finally
            {
                DestroyImage(image);
            }
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    // XImage on 64-bit Linux: width, height, xoffset, format (ints); data (pointer) at 16; bytes_per_line at 44,
    // bits_per_pixel at 48; red, green and blue masks (longs) at 56, 64, 72; the function table from 88.
    private static WindowShot Copy(IntPtr image, int width, int height)
    {
        IntPtr data = Marshal.ReadIntPtr(image, 16);
        int bytesPerLine = Marshal.ReadInt32(image, 44);
        int bitsPerPixel = Marshal.ReadInt32(image, 48);
        if (bitsPerPixel != 32) throw new NotSupportedException($"a {bitsPerPixel}-bit screen; the window tests expect 24-bit colour (-screen 0 WxHx24)");
        ulong redMask = (ulong)Marshal.ReadInt64(image, 56);
        ulong greenMask = (ulong)Marshal.ReadInt64(image, 64);
        ulong blueMask = (ulong)Marshal.ReadInt64(image, 72);
        int redShift = System.Numerics.BitOperations.TrailingZeroCount(redMask);
        int greenShift = System.Numerics.BitOperations.TrailingZeroCount(greenMask);
        int blueShift = System.Numerics.BitOperations.TrailingZeroCount(blueMask);

        var row = new byte[bytesPerLine];
        var rgb = new byte[3 * width * height];
        for (int y = 0; y < height; y++)
        {
            Marshal.Copy(data + y * bytesPerLine, row, 0, bytesPerLine);
            for (int x = 0; x < width; x++)
            {
                ulong pixel = BitConverter.ToUInt32(row, 4 * x);
                int i = 3 * (y * width + x);
                rgb[i] = (byte)((pixel & redMask) >> redShift);
                rgb[i + 1] = (byte)((pixel & greenMask) >> greenShift);
                rgb[i + 2] = (byte)((pixel & blueMask) >> blueShift);
            }
        }
        return new WindowShot(width, height, rgb);
    }

    // XDestroyImage is a macro over the image's own function table.
    private static unsafe void DestroyImage(IntPtr image)
    {
        var destroy = (delegate* unmanaged<IntPtr, int>)Marshal.ReadIntPtr(image, 96);
        destroy(image);
    }

    private const int ZPixmap = 2;
    private const int IsViewable = 2;

    [UnmanagedCallersOnly]
    private static int IgnoreError(IntPtr display, IntPtr errorEvent) => 0;

    [LibraryImport("libX11.so.6")]
    private static unsafe partial IntPtr XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);

    [StructLayout(LayoutKind.Sequential)]
    private struct XWindowAttributes
    {
        public int X, Y, Width, Height, BorderWidth, Depth;
        public IntPtr Visual;
        public ulong Root;
        public int Class, BitGravity, WinGravity, BackingStore;
        public ulong BackingPlanes, BackingPixel;
        public int SaveUnder;
        public ulong Colormap;
        public int MapInstalled, MapState;
        public long AllEventMasks, YourEventMask, DoNotPropagateMask;
        public int OverrideRedirect;
        public IntPtr Screen;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowAttributes(IntPtr display, ulong window, out XWindowAttributes attributes);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XGetImage(IntPtr display, ulong drawable, int x, int y, uint width, uint height, ulong planeMask, int format);
}

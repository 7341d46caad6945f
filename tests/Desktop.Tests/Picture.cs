/*
 * Decodes a screenshot once, through Load, into a managed array of colours, which the window tests
 * then query by pixel after the native image has been freed.
 */
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>A PNG read into memory (Raylib's image loader needs no window), with the origin at the top-left.</summary>
internal sealed class Picture
{
    private readonly (byte R, byte G, byte B)[] _pixels;

    private Picture(int width, int height, (byte, byte, byte)[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    public static Picture Load(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException("no screenshot was written", path);
        var image = Raylib.LoadImage(path);
        try
        {
            // Raylib reports a failed load as an empty image, not an exception, so the zero width
            // is what reveals an undecodable file.
            if (image.Width == 0) throw new InvalidDataException($"{path} is not a readable picture");
            var pixels = new (byte, byte, byte)[image.Width * image.Height];
            for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                pixels[y * image.Width + x] = (c.R, c.G, c.B);
            }
            return new Picture(image.Width, image.Height, pixels);
        }
        finally
        {
            // The image's memory is native and not garbage collected, so it is released even when
            // the width check throws.
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Rows are stored one after another from the top: in a picture 1280 wide, (50, 150) is index
    /// 150 * 1280 + 50 = 192050.
    /// </summary>
    public (byte R, byte G, byte B) this[int x, int y] => _pixels[y * Width + x];

    public int DistinctColours => _pixels.Distinct().Count();

    /// <summary>Whether the pixel is within <paramref name="tolerance"/> of the colour on every channel.</summary>
    public bool IsNear(int x, int y, (int R, int G, int B) expected, int tolerance, out string actual)
    {
        var p = this[x, y];
        actual = $"({p.R}, {p.G}, {p.B}) at ({x}, {y})";
        return Math.Abs(p.R - expected.R) <= tolerance && Math.Abs(p.G - expected.G) <= tolerance && Math.Abs(p.B - expected.B) <= tolerance;
    }
}

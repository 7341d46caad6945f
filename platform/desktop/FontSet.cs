using System.Numerics;
using System.Text;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Platform.Desktop;

/// <summary>
/// The one font the window draws with: a TTF from the system when one is found, Raylib's built-in
/// bitmap font otherwise. Text is kept as null-terminated UTF-8 per caller and re-encoded only when its
/// string changes, so drawing unchanged text allocates nothing.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    /// <summary>Glyphs are rasterised once at this size and scaled; large enough that big titles stay crisp.</summary>
    private const int AtlasSize = 64;

    private static readonly string[] PreferredFonts =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
    };

    private readonly bool _ownsFont;

    public FontSet(EngineLog log)
    {
        string? path = FindSystemFont();
        if (path != null)
        {
            var codepoints = Codepoints();
            var loaded = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
            if (loaded.Texture.Id != 0 && loaded.GlyphCount > 0)
            {
                Font = loaded;
                _ownsFont = true;
                Raylib.SetTextureFilter(Font.Texture, TextureFilter.Bilinear);
                Source = path;
                log.Info($"Font: {path}", nameof(FontSet));
                return;
            }
            log.Warning($"Font: {path} could not be loaded; using the built-in font", nameof(FontSet));
        }
        else
        {
            log.Info("Font: no TTF font found on this system; using the built-in font", nameof(FontSet));
        }
        Font = Raylib.GetFontDefault();
        Source = "built-in";
    }

    /// <summary>
    /// Latin-1 as well as ASCII, so numbers formatted for most European locales draw, and the typographic marks that
    /// text and log lines use (an ellipsis where a line is cut, dashes, quotes, arrows, the multiplication sign).
    /// A glyph missing from the atlas draws as '?'.
    /// </summary>
    private static int[] Codepoints()
    {
        int[] punctuation = [0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x20AC];
        var codepoints = new int[224 + punctuation.Length];
        for (int i = 0; i < 224; i++) codepoints[i] = 32 + i;
        punctuation.CopyTo(codepoints, 224);
        return codepoints;
    }

    public Font Font { get; }
    /// <summary>Path of the TTF in use, or "built-in".</summary>
    public string Source { get; }

    /// <summary>Extra space between glyphs, relative to the font size (Raylib's spacing is in pixels).</summary>
    private static float Spacing(float fontSize) => fontSize / 20f;

    public static string? FindSystemFont()
    {
        foreach (var candidate in PreferredFonts)
            if (File.Exists(candidate)) return candidate;
        foreach (var root in new[] { "/usr/share/fonts", "/usr/local/share/fonts" })
        {
            if (!Directory.Exists(root)) continue;
            try
            {
                var any = Directory.EnumerateFiles(root, "*.ttf", SearchOption.AllDirectories)
                    .OrderBy(p => p, StringComparer.Ordinal).FirstOrDefault();
                if (any != null) return any;
            }
            catch (UnauthorizedAccessException)
            {
                // A folder we may not read has no font for us; the built-in one will do.
            }
        }
        return null;
    }

    public Vector2 Measure(EncodedText text, float fontSize)
    {
        if (text.MeasuredSize != fontSize)
        {
            fixed (byte* bytes = text.Bytes)
                text.Measured = Raylib.MeasureTextEx(Font, (sbyte*)bytes, fontSize, Spacing(fontSize));
            text.MeasuredSize = fontSize;
        }
        return text.Measured;
    }

    /// <summary>Draws with the top-left corner at <paramref name="topLeft"/> in Raylib's window coordinates.</summary>
    public void Draw(EncodedText text, Vector2 topLeft, float fontSize, RColor color)
    {
        fixed (byte* bytes = text.Bytes)
            Raylib.DrawTextEx(Font, (sbyte*)bytes, topLeft, fontSize, Spacing(fontSize), color);
    }

    public void Dispose()
    {
        if (_ownsFont) Raylib.UnloadFont(Font);
    }
}

/// <summary>A string kept as null-terminated UTF-8, refreshed when the string it mirrors changes.</summary>
internal sealed class EncodedText
{
    private string? _source;

    public byte[] Bytes { get; private set; } = { 0 };
    /// <summary>Goes up each time the bytes change.</summary>
    public int Version { get; private set; }
    internal Vector2 Measured;
    internal float MeasuredSize = -1f;

    /// <summary>Re-encodes only when <paramref name="text"/> is a different string from last time.</summary>
    public EncodedText Update(string? text)
    {
        text ??= "";
        if (ReferenceEquals(text, _source)) return this;
        if (_source != null && string.Equals(text, _source, StringComparison.Ordinal))
        {
            _source = text;
            return this;
        }
        _source = text;
        int length = Encoding.UTF8.GetByteCount(text);
        if (Bytes.Length < length + 1) Bytes = new byte[length + 1];
        Encoding.UTF8.GetBytes(text, Bytes);
        Bytes[length] = 0;
        MeasuredSize = -1f;
        Version++;
        return this;
    }
}

namespace Platform.Files;

/// <summary>Helpers for UTF-8 text read as bytes.</summary>
public static class Utf8Text
{
    /// <summary>
    /// The bytes after a leading UTF-8 byte order mark. Editors on some systems write one, and the JSON reader takes
    /// it for a bad first character.
    /// </summary>
    public static ReadOnlySpan<byte> WithoutByteOrderMark(ReadOnlySpan<byte> utf8) =>
        utf8.StartsWith("\uFEFF"u8) ? utf8[3..] : utf8;
}

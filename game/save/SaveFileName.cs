namespace HawkRun.Save;

/// <summary>Decides whether a save file name is a plain name that stays inside the data folder on every system.</summary>
internal static class SaveFileName
{
    public const string Default = "Profile.bin";

    // The union of what common file systems refuse, so that a name chosen on one device works on the others.
    private static readonly char[] RefusedCharacters =
        ['/', '\\', ':', '*', '?', '"', '<', '>', '|', .. Enumerable.Range(0, 32).Select(c => (char)c)];

    // File systems count bytes, mostly 255 at most; this leaves room for the suffixes of the temporary and
    // set-aside files.
    private const int MaximumUtf8Bytes = 200;

    /// <returns>Null when <paramref name="name"/> is plain, otherwise why it is not.</returns>
    public static string? Problem(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "it is empty";
        if (System.Text.Encoding.UTF8.GetByteCount(name) > MaximumUtf8Bytes) return $"it is longer than {MaximumUtf8Bytes} bytes";
        if (name is "." or "..") return "it names a folder";
        int refused = name.IndexOfAny(RefusedCharacters);
        if (refused >= 0)
            return name[refused] is '/' or '\\' ? "it has a folder part" : $"it has the character U+{(int)name[refused]:X4}";
        if (name.EndsWith('.') || name.EndsWith(' ')) return "it ends with a dot or a space";
        return null;
    }
}

using System.Text;
using Platform.Files;

namespace HawkRun.Services;

/// <summary>
/// The store services' settings file: read once, with a size cap, and written with its defaults when it is missing
/// so that a player finds a file to edit. An existing file is never written over, not even one that can't be read.
/// </summary>
public static class StoreSettingsFile
{
    /// <summary>Larger files are refused unread; the settings take well under a kilobyte.</summary>
    public const long MaximumFileBytes = 64 * 1024;

    private const string Header = "// Hawk Run store services. Delete this file to get the defaults back.\n";

    /// <summary>
    /// Reads the settings at <paramref name="path"/>. A missing file gives the defaults and is written with them; a
    /// file that can't be read, or isn't a regular file, or is too large, gives the defaults with one line to
    /// <paramref name="warn"/>, as do its bad values (see <see cref="StoreSettings.Parse"/>).
    /// </summary>
    public static StoreSettings Load(string path, Action<string> warn, Action<string>? info = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(warn);
        byte[]? bytes;
        try
        {
            bytes = RegularFile.ReadAll(path, MaximumFileBytes);
        }
        catch (Exception e)
        {
            warn($"Store settings '{path}' could not be read ({Platform.LogText.Shorten(e.Message, 200)}); using the default test ids.");
            return new StoreSettings();
        }
        if (bytes != null) return StoreSettings.Parse(bytes, path, warn);

        var defaults = new StoreSettings();
        WriteDefaults(path, defaults, warn, info);
        return defaults;
    }

    private static void WriteDefaults(string path, StoreSettings defaults, Action<string> warn, Action<string>? info)
    {
        byte[] text = Encoding.UTF8.GetBytes(Header + defaults.ToJson() + "\n");
        try
        {
            AtomicFile.RemoveStaleTemporaries(path);
            if (AtomicFile.CreateNew(path, stream => stream.Write(text)))
                info?.Invoke($"Store settings: wrote the defaults to '{path}' for editing.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"Store settings: could not write the defaults to '{path}' ({Platform.LogText.Shorten(e.Message, 200)}); using them all the same.");
        }
    }
}

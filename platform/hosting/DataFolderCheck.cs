using System.Security.Cryptography;

namespace Platform.Hosting;

/// <summary>
/// Makes sure at start-up that the data folder can be used, so that a folder that can't be made (a file in the way,
/// a name too long, no permission) is one clear line before anything runs, not a failure in every component that
/// saves and a run that ends as if all were well.
/// </summary>
internal static class DataFolderCheck
{
    /// <summary>Creates <paramref name="folder"/> if needed and writes (then removes) a file in it.</summary>
    /// <returns>Null when the folder takes files; otherwise what is wrong, as one line.</returns>
    public static string? Problem(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            string probe = Path.Join(folder, ".write-check-" + RandomNumberGenerator.GetHexString(12, lowercase: true));
            using (var file = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1, FileOptions.DeleteOnClose))
            {
                file.WriteByte(0);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            string why = FileInTheWay(folder) is { } file ? $"'{LogText.Shorten(file, 300)}' is a file, not a folder" : e.Message;
            return $"cannot use the data folder '{LogText.Shorten(folder, 300)}': {why}";
        }
    }

    // The system's own words for a file where a folder should be ("could not find a part of the path") hide the cause.
    private static string? FileInTheWay(string folder)
    {
        for (string? path = folder; !string.IsNullOrEmpty(path); path = Path.GetDirectoryName(path))
        {
            if (Directory.Exists(path)) return null;
            if (File.Exists(path)) return path;
        }
        return null;
    }
}

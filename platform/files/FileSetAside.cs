using System.Globalization;

namespace Platform.Files;

/// <summary>
/// Moves a file that the application could not read out of the way, under a name it never reads, so that the next
/// write cannot lose it and the player can still look at it.
/// </summary>
public static class FileSetAside
{
    // Far more than one second of start-ups can use; a folder that full is not worth searching further.
    private const int MaximumTries = 1000;

    /// <summary>
    /// Renames <paramref name="path"/> (a file, a folder, a link itself or anything else there) to
    /// path.label-yyyyMMddTHHmmssZ, adding -2, -3... when that name is taken. Nothing is ever replaced.
    /// </summary>
    /// <returns>The path it now has.</returns>
    /// <exception cref="IOException">It could not be moved.</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be moved.</exception>
    public static string Move(string path, string label, DateTimeOffset now)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentException.ThrowIfNullOrWhiteSpace(label);
        string stamp = now.UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string first = $"{path}.{label}-{stamp}";
        bool isFolder = IsRealFolder(path);
        for (int n = 1; n <= MaximumTries; n++)
        {
            string target = n == 1 ? first : $"{first}-{n}";
            if (Path.Exists(target)) continue;
            try
            {
                if (isFolder) Directory.Move(path, target);
                else File.Move(path, target, overwrite: false);
                return target;
            }
            catch (IOException) when (Path.Exists(target))
            {
                // Taken between the look and the move: try the next name.
            }
        }
        throw new IOException($"no free name to set '{path}' aside as after {MaximumTries} tries");
    }

    private static bool IsRealFolder(string path)
    {
        var info = new DirectoryInfo(path);
        return info.Exists && info.LinkTarget == null;
    }
}

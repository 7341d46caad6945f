using System.Security.Cryptography;

namespace Platform.Files;

/// <summary>
/// Writes files so that a crash, a kill or a full disk at any moment leaves the old file or the new one whole. The
/// content goes to a temporary file beside the target, created new and exclusive under an unpredictable name (so a
/// link or file planted there is refused, never followed or overwritten), is flushed to the disk and renamed into
/// place; then the folder is flushed, so that the rename itself survives a power cut.
/// </summary>
public static class AtomicFile
{
    private const string TemporaryExtension = ".tmp";
    private const int TokenLength = 12;
    private const string TokenAlphabet = "abcdefghijklmnopqrstuvwxyz0123456789";

    /// <summary>Writes <paramref name="path"/> anew, replacing whatever file or link is there.</summary>
    /// <param name="temporaryWritten">Runs with the temporary file's path once it is on the disk and before it
    /// replaces the target (a seam for tests that fail the write there).</param>
    public static void Replace(string path, Action<Stream> write, Action<string>? temporaryWritten = null) =>
        Write(path, write, replace: true, temporaryWritten);

    /// <summary>Writes <paramref name="path"/> only if nothing is there yet, not even a dangling link.</summary>
    /// <returns>False, leaving everything as it was, when something is already at <paramref name="path"/>.</returns>
    public static bool CreateNew(string path, Action<Stream> write)
    {
        if (Path.Exists(path)) return false;
        return Write(path, write, replace: false, temporaryWritten: null);
    }

    /// <summary>
    /// Deletes the temporary files of <paramref name="path"/> that a killed process left behind. Only names this class
    /// makes are touched, and a link among them is removed itself, never what it points to.
    /// </summary>
    /// <returns>The names removed.</returns>
    public static IReadOnlyList<string> RemoveStaleTemporaries(string path)
    {
        string folder = FolderOf(path);
        string name = Path.GetFileName(path);
        var removed = new List<string>();
        if (!Directory.Exists(folder)) return removed;
        foreach (var entry in new DirectoryInfo(folder).EnumerateFileSystemInfos())
        {
            if (!IsTemporaryName(entry.Name, name)) continue;
            if ((entry.Attributes & FileAttributes.Directory) != 0 && entry.LinkTarget == null) continue;
            try
            {
                entry.Delete();
                removed.Add(entry.Name);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left for the next start; it is never read, and new temporaries never reuse its name.
            }
        }
        return removed;
    }

    /// <summary>True for the temporary names of <paramref name="fileName"/>, and for the fixed "name.tmp" older builds used.</summary>
    internal static bool IsTemporaryName(string candidate, string fileName)
    {
        if (candidate == fileName + TemporaryExtension) return true;
        if (candidate.Length != fileName.Length + 1 + TokenLength + TemporaryExtension.Length) return false;
        if (!candidate.StartsWith(fileName + ".", StringComparison.Ordinal) || !candidate.EndsWith(TemporaryExtension, StringComparison.Ordinal))
            return false;
        var token = candidate.AsSpan(fileName.Length + 1, TokenLength);
        foreach (char c in token)
        {
            if (!TokenAlphabet.Contains(c)) return false;
        }
        return true;
    }

    private static bool Write(string path, Action<Stream> write, bool replace, Action<string>? temporaryWritten)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(write);
        string folder = FolderOf(path);
        string temporaryPath = Path.Join(folder, Path.GetFileName(path) + "." + RandomNumberGenerator.GetString(TokenAlphabet, TokenLength) + TemporaryExtension);
        bool created = false;
        try
        {
            // CreateNew is O_CREAT|O_EXCL: it fails on any existing entry, a link included, and so never follows one.
            using (var file = new FileStream(temporaryPath, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 64 * 1024))
            {
                created = true;
                write(file);
                file.Flush(flushToDisk: true);
            }
            temporaryWritten?.Invoke(temporaryPath);
            if (replace)
            {
                // A rename replaces the entry at the target, a link included, and does not follow it.
                File.Move(temporaryPath, path, overwrite: true);
            }
            else
            {
                try
                {
                    File.Move(temporaryPath, path, overwrite: false);
                }
                catch (IOException) when (Path.Exists(path))
                {
                    return false;
                }
            }
            created = false;
        }
        finally
        {
            // The target is untouched; a half-written temporary must not be left behind.
            if (created) TryDelete(temporaryPath);
        }
        if (UnixFile.IsAvailable) UnixFile.FlushFolder(folder);
        return true;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // RemoveStaleTemporaries takes it at the next start.
        }
    }

    private static string FolderOf(string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        return string.IsNullOrEmpty(folder) ? Directory.GetCurrentDirectory() : folder;
    }
}

using Microsoft.Win32.SafeHandles;

namespace Platform.Files;

/// <summary>
/// Reads whole files that the application keeps for itself (saves, settings), refusing anything that is not a
/// regular file: a folder or a link in its place, a pipe that would block the read forever, a device that never ends.
/// </summary>
public static class RegularFile
{
    private const int ChunkBytes = 64 * 1024;

    /// <returns>The file's bytes, or null when nothing is at <paramref name="path"/>.</returns>
    /// <exception cref="RefusedFileException">Something other than a regular file is at <paramref name="path"/>, or
    /// the file holds more than <paramref name="maximumBytes"/>. The size is counted while reading, so a file whose
    /// reported length is wrong (or that grows meanwhile) cannot make the read take more.</exception>
    /// <exception cref="IOException">The file could not be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static byte[]? ReadAll(string path, long maximumBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maximumBytes);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(maximumBytes, Array.MaxLength);
        using var handle = UnixFile.IsAvailable ? UnixFile.OpenRegularFile(path) : OpenElsewhere(path);
        if (handle == null) return null;

        // The reported length only sizes the first buffer; the cap is checked against what actually arrives.
        long reported = RandomAccess.GetLength(handle);
        var buffer = new byte[(int)Math.Clamp(reported + 1, 1, maximumBytes + 1)];
        long total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > maximumBytes)
                    throw new RefusedFileException($"'{path}' holds more than {maximumBytes} bytes");
                Array.Resize(ref buffer, (int)Math.Min(Math.Max(buffer.Length * 2L, ChunkBytes), maximumBytes + 1));
            }
            int read = RandomAccess.Read(handle, buffer.AsSpan((int)total), total);
            if (read == 0) break;
            total += read;
        }
        if (total > maximumBytes) throw new RefusedFileException($"'{path}' holds more than {maximumBytes} bytes");
        if (total != buffer.Length) Array.Resize(ref buffer, (int)total);
        return buffer;
    }

    // Without the Unix calls there are no pipes or devices under ordinary names; folders and links are told apart by
    // their attributes.
    private static SafeFileHandle? OpenElsewhere(string path)
    {
        FileAttributes attributes;
        try
        {
            attributes = File.GetAttributes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        if ((attributes & FileAttributes.Directory) != 0) throw new RefusedFileException($"'{path}' is a folder, not a regular file");
        if ((attributes & FileAttributes.ReparsePoint) != 0) throw new RefusedFileException($"'{path}' is a link, not a regular file");
        if ((attributes & FileAttributes.Device) != 0) throw new RefusedFileException($"'{path}' is a device, not a regular file");
        try
        {
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }
}

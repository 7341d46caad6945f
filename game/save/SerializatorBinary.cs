namespace HawkRun.Save;

/// <summary>Reads and writes the save file as one [MS-NRBF] stream of the store's graph.</summary>
public static class SerializatorBinary
{
    /// <summary>
    /// Writes <paramref name="state"/> to a temporary file beside <paramref name="path"/>, flushes it to the disk and
    /// renames it over the old file, so that a crash or a full disk part-way leaves the previous file whole.
    /// </summary>
    public static void SaveBinary(DataState state, string path) => SaveBinary(state, path, temporaryFileWritten: null);

    /// <param name="temporaryFileWritten">Runs with the temporary file's path once it is on the disk and before it
    /// replaces the save file; tests fail the write there.</param>
    internal static void SaveBinary(DataState state, string path, Action<string>? temporaryFileWritten)
    {
        string temporaryPath = path + ".tmp";
        try
        {
            using (var file = new FileStream(temporaryPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 64 * 1024))
            {
                SaveStreamWriter.Write(state, file);
                file.Flush(flushToDisk: true);
            }
            temporaryFileWritten?.Invoke(temporaryPath);
            File.Move(temporaryPath, path, overwrite: true);
        }
        catch
        {
            // The old file is still in place; a half-written temporary must not be left for the next run to trip on.
            if (File.Exists(temporaryPath)) File.Delete(temporaryPath);
            throw;
        }
    }

    /// <summary>Reads the store from <paramref name="path"/>.</summary>
    /// <exception cref="SaveFileFormatException">The file is not a store this game wrote.</exception>
    public static DataState LoadBinary(string path)
    {
        var info = new FileInfo(path);
        if (info.Length > SaveFileLayout.MaximumFileBytes)
            throw new SaveFileFormatException($"the file has {info.Length} bytes, more than a store ever needs");
        return SaveStreamReader.Read(File.ReadAllBytes(path));
    }

    /// <summary>Writes the store's stream to <paramref name="stream"/> (no file handling).</summary>
    public static void Write(DataState state, Stream stream) => SaveStreamWriter.Write(state, stream);

    /// <summary>Reads a store from the bytes of a save file.</summary>
    /// <exception cref="SaveFileFormatException">The bytes are not a store this game wrote.</exception>
    public static DataState Read(ReadOnlyMemory<byte> bytes) => SaveStreamReader.Read(bytes);
}

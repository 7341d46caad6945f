using Platform.Files;

namespace HawkRun.Save;

/// <summary>Reads and writes the save file as one [MS-NRBF] stream of the store's graph.</summary>
public static class SerializatorBinary
{
    /// <summary>
    /// Writes <paramref name="state"/> to a new temporary file beside <paramref name="path"/>, flushes it to the disk and
    /// renames it over the old file, so that a crash, a kill or a full disk part-way leaves the previous file whole.
    /// </summary>
    public static void SaveBinary(DataState state, string path) => SaveBinary(state, path, temporaryFileWritten: null);

    /// <param name="temporaryFileWritten">Runs with the temporary file's path once it is on the disk and before it
    /// replaces the save file; tests fail the write there.</param>
    internal static void SaveBinary(DataState state, string path, Action<string>? temporaryFileWritten) =>
        AtomicFile.Replace(path, stream => SaveStreamWriter.Write(state, stream), temporaryFileWritten);

    /// <summary>Reads the store from the regular file at <paramref name="path"/>.</summary>
    /// <exception cref="FileNotFoundException">Nothing is at <paramref name="path"/>.</exception>
    /// <exception cref="RefusedFileException">Something other than a regular file is there, or a file larger than a
    /// store ever needs.</exception>
    /// <exception cref="SaveFileFormatException">The file is not a store this game wrote.</exception>
    public static DataState LoadBinary(string path)
    {
        var bytes = RegularFile.ReadAll(path, SaveFileLayout.MaximumFileBytes)
            ?? throw new FileNotFoundException($"There is no save file at '{path}'.", path);
        return SaveStreamReader.Read(bytes);
    }

    /// <summary>Writes the store's stream to <paramref name="stream"/> (no file handling).</summary>
    public static void Write(DataState state, Stream stream) => SaveStreamWriter.Write(state, stream);

    /// <summary>Reads a store from the bytes of a save file.</summary>
    /// <exception cref="SaveFileFormatException">The bytes are not a store this game wrote.</exception>
    public static DataState Read(ReadOnlyMemory<byte> bytes) => SaveStreamReader.Read(bytes);
}

using Platform;

namespace HawkRun.Save;

/// <summary>What the store needs from its surroundings; handed over once, by the first <see cref="SaveSystem.Initialize"/>.</summary>
public sealed class SaveStoreSettings
{
    /// <summary>The persistent data folder; the save file lives directly in it.</summary>
    public required string DataFolder { get; init; }

    /// <summary>The engine log of the scene that set the store up; it serves the store for the rest of the process.</summary>
    public required EngineLog Log { get; init; }

    /// <summary>The byte every value character is combined with. Files are only readable with the key that wrote them.</summary>
    public byte CryptKey { get; init; } = SaveSystem.DefaultCryptKey;

    /// <summary>The clock that stamps the names of files set aside as unreadable.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Runs between writing the temporary file and renaming it over the save file (a seam for tests).</summary>
    internal Action<string>? TemporaryFileWritten { get; init; }

    /// <summary>Reads the store from the file's path; tests replace it to fail a load the way a disk rarely does.</summary>
    internal Func<string, DataState> ReadFile { get; init; } = SerializatorBinary.LoadBinary;
}

using Platform;
using Platform.Files;

namespace HawkRun.Save;

/// <summary>
/// One key/value store behind <see cref="SaveSystem"/>: its settings, file name, loaded flag and data. Values live in
/// memory as scrambled text; the whole store is written to one file in the persistent data folder on pause, resume and
/// quit, and read back by the first <see cref="Initialize"/>. Main thread only; nothing is locked.
/// </summary>
/// <remarks>
/// The game runs on the process's store (<see cref="Ambient"/>'s <see cref="AmbientInstance{T}.Process"/>); a test
/// that wants a fresh process opens a scope with <see cref="Use"/> and gets a store of its own for its engine.
/// </remarks>
public sealed class SaveStore
{
    private const string LogPrefix = "[SaveGame] --> ";
    private const string LogSource = nameof(SaveSystem);

    private SaveStoreSettings? _settings;

    // Set when the file could be neither read nor set aside: why this session writes nothing.
    private string? _writingRefused;

    /// <summary>The store that <see cref="SaveSystem"/> works on in this flow.</summary>
    public static readonly AmbientInstance<SaveStore> Ambient = new(() => new SaveStore());

    /// <summary>The store <see cref="SaveSystem"/> works on here: the scope's, or the process's.</summary>
    public static SaveStore Current => Ambient.Current;

    /// <summary>Makes <paramref name="store"/> the one <see cref="SaveSystem"/> works on in this flow until disposed.</summary>
    public static AmbientInstance<SaveStore>.Scope Use(SaveStore store) => Ambient.Use(store);

    /// <summary>The save file's name, without folder; set by the first <see cref="Initialize"/>.</summary>
    public string? FileName { get; private set; }

    /// <summary>True once <see cref="Initialize"/> has completed.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>The entries in insertion order. Replaced by <see cref="Load"/>; never null.</summary>
    public DataState Data { get; private set; } = new();

    private byte CryptKey => _settings?.CryptKey ?? SaveSystem.DefaultCryptKey;

    /// <summary>
    /// Starts the store once: reads the file if there is one, otherwise starts empty. A name that is not a plain file
    /// name is refused for "Profile.bin". A file that cannot be read, for whatever reason, is set aside and the store
    /// starts empty; one that cannot be set aside either is left alone, and nothing is written this session. Later
    /// calls do nothing, whatever they pass.
    /// </summary>
    public void Initialize(string fileName, SaveStoreSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (IsLoaded) return;

        _settings = settings;
        string? problem = SaveFileName.Problem(fileName);
        if (problem != null)
        {
            settings.Log.Error($"{LogPrefix}Save file name \"{LogText.Shorten(fileName)}\" is refused ({problem}); using \"{SaveFileName.Default}\".", LogSource);
            fileName = SaveFileName.Default;
        }
        FileName = fileName;

        string path = GetPath()!;
        RemoveStaleTemporaries(path);
        // Path.Exists also sees a folder, a pipe or a dangling link by that name: each is a file that cannot be read.
        if (Path.Exists(path)) Load();
        else Data = new DataState();
        IsLoaded = true;
    }

    /// <summary>The persistent data folder + "/" + the file name; null before <see cref="Initialize"/>.</summary>
    public string? GetPath() => _settings == null || FileName == null ? null : Path.Join(_settings.DataFolder, FileName);

    /// <summary>
    /// Replaces the store with the file's content. A file that cannot be read is set aside (or, if it cannot be moved,
    /// left alone with writing off for the session) and the store starts empty.
    /// </summary>
    public void Load()
    {
        if (_settings == null || GetPath() is not { } path) return;
        try
        {
            Data = _settings.ReadFile(path);
        }
        catch (FileNotFoundException)
        {
            Data = new DataState();
            return;
        }
        catch (Exception e)
        {
            // Whatever failed (damage, something that is not a file, even memory running out on a huge one), the
            // file was not read, so the next write must not replace it.
            Data = new DataState();
            SetAside(path, e);
            return;
        }
        _settings.Log.Info(LogPrefix + "Loading the save file: " + path, LogSource);
    }

    /// <summary>
    /// Writes the whole store over the file, unless it is empty. A failed write keeps the previous file and the
    /// memory copy as they were and logs an error.
    /// </summary>
    public void SaveToDisk()
    {
        if (_settings == null || GetPath() is not { } path) return;
        if (Data.items.Count == 0) return;
        if (_writingRefused != null)
        {
            _settings.Log.Info($"{LogPrefix}Not saving to {path}: {_writingRefused}", LogSource);
            return;
        }
        if (Data.items.Count > SaveFileLayout.MaximumEntries)
        {
            // Such a file could not be read back; keeping the last good one is the lesser loss.
            _settings.Log.Error($"{LogPrefix}The store has {Data.items.Count} entries, more than a save file holds ({SaveFileLayout.MaximumEntries}); {path} is not written.", LogSource);
            return;
        }
        try
        {
            SerializatorBinary.SaveBinary(Data, path, _settings.TemporaryFileWritten);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _settings.Log.Error($"{LogPrefix}Could not save game data to {path}; the previous file is kept: {LogText.Shorten(e.Message, 200)}", LogSource);
            return;
        }
        _settings.Log.Info(LogPrefix + "Save game data: " + path, LogSource);
    }

    /// <summary>True if an entry has exactly this key (case-sensitive); false for a null or empty name.</summary>
    public bool HasKey(string? name) => !string.IsNullOrEmpty(name) && FindItem(name) != null;

    /// <summary>Scrambles or unscrambles <paramref name="text"/>: each character combined with this store's key.</summary>
    public string Crypt(string text) => SaveSystem.Crypt(text, CryptKey);

    /// <summary>Scrambles <paramref name="text"/> and replaces the value of the first entry with this key, or appends one.</summary>
    public void ReplaceItem(string name, string text)
    {
        // A keyless entry could not be looked up and would make the file unreadable.
        if (string.IsNullOrEmpty(name)) return;
        string scrambled = Crypt(text ?? string.Empty);
        var existing = FindItem(name);
        if (existing != null) existing.Value = scrambled;
        else Data.AddItem(new SaveData(name, scrambled));
    }

    /// <returns>The unscrambled text of the value, or null when the key is missing.</returns>
    public string? ReadText(string name) => FindItem(name) is { } item ? Crypt(item.Value) : null;

    private SaveData? FindItem(string name)
    {
        foreach (var item in Data.items)
        {
            if (item != null && string.Equals(item.Key, name, StringComparison.Ordinal)) return item;
        }
        return null;
    }

    private void RemoveStaleTemporaries(string path)
    {
        IReadOnlyList<string> removed;
        try
        {
            removed = AtomicFile.RemoveStaleTemporaries(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Never read, and new ones never reuse their names: they only cost space.
            _settings!.Log.Warning($"{LogPrefix}Could not look for temporary files of interrupted saves beside {path}: {e.Message}", LogSource);
            return;
        }
        foreach (string name in removed)
            _settings!.Log.Info($"{LogPrefix}Removed {name}, left by a save that was interrupted.", LogSource);
    }

    // Keeps the bad file for a look later, under a name the store never reads, so that the next write cannot lose it.
    private void SetAside(string path, Exception reason)
    {
        var settings = _settings!;
        string why = LogText.Shorten(reason.Message, 200);
        string target;
        try
        {
            target = FileSetAside.Move(path, SaveSystem.SetAsideLabel, settings.Clock.GetUtcNow());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writingRefused = $"the file there could not be read ({why}) nor set aside";
            settings.Log.Error($"{LogPrefix}The save file {path} cannot be read ({why}) nor set aside ({LogText.Shorten(e.Message, 200)}); starting with an empty store and leaving the file as it is: nothing is saved this session.", LogSource);
            return;
        }
        settings.Log.Error($"{LogPrefix}The save file {path} cannot be read ({why}); set it aside as {target} and started with an empty store.", LogSource);
    }
}

using Platform;
using Platform.Files;

namespace HawkRun.Save;

/// <summary>
/// The process-wide key/value store. Values live in memory as scrambled text; the whole store is written to one file
/// in the persistent data folder on pause, resume and quit, and read back by the first <see cref="Initialize"/>.
/// Main thread only; nothing is locked.
/// </summary>
public static partial class SaveSystem
{
    /// <summary>The scrambling key of the store unless its settings give another.</summary>
    public const byte DefaultCryptKey = 0x5B;

    /// <summary>An unreadable save file is renamed to its path + ".unreadable-&lt;UTC time&gt;[-n]".</summary>
    public const string SetAsideLabel = "unreadable";

    private const string LogPrefix = "[SaveGame] --> ";
    private const string LogSource = nameof(SaveSystem);

    private static SaveStoreSettings? _settings;

    // Set when the file could be neither read nor set aside: why this session writes nothing.
    private static string? _writingRefused;

    /// <summary>The save file's name, without folder; set by the first <see cref="Initialize"/>.</summary>
    public static string? file { get; private set; }

    /// <summary>True once <see cref="Initialize"/> has completed.</summary>
    public static bool loaded { get; private set; }

    /// <summary>The store. Replaced by <see cref="Load"/>; never null.</summary>
    public static DataState data { get; private set; } = new();

    private static byte CryptKey => _settings?.CryptKey ?? DefaultCryptKey;

    /// <summary>
    /// Starts the store once per process: reads the file if there is one, otherwise starts empty. A name that is not a
    /// plain file name is refused for "Profile.bin". A file that cannot be read, for whatever reason, is set aside and
    /// the store starts empty; one that cannot be set aside either is left alone, and nothing is written this session.
    /// Later calls do nothing, whatever they pass.
    /// </summary>
    public static void Initialize(string fileName, SaveStoreSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (loaded) return;

        _settings = settings;
        string? problem = SaveFileName.Problem(fileName);
        if (problem != null)
        {
            settings.Log.Error($"{LogPrefix}Save file name \"{LogText.Shorten(fileName)}\" is refused ({problem}); using \"{SaveFileName.Default}\".", LogSource);
            fileName = SaveFileName.Default;
        }
        file = fileName;

        string path = GetPath()!;
        RemoveStaleTemporaries(path);
        // Path.Exists also sees a folder, a pipe or a dangling link by that name: each is a file that cannot be read.
        if (Path.Exists(path)) Load();
        else data = new DataState();
        loaded = true;
    }

    /// <summary>The persistent data folder + "/" + the file name; null before <see cref="Initialize"/>.</summary>
    public static string? GetPath() => _settings == null || file == null ? null : Path.Join(_settings.DataFolder, file);

    /// <summary>
    /// Replaces the store with the file's content. A file that cannot be read is set aside (or, if it cannot be moved,
    /// left alone with writing off for the session) and the store starts empty.
    /// </summary>
    public static void Load()
    {
        if (_settings == null || GetPath() is not { } path) return;
        try
        {
            data = _settings.ReadFile(path);
        }
        catch (FileNotFoundException)
        {
            data = new DataState();
            return;
        }
        catch (Exception e)
        {
            // Whatever failed (damage, something that is not a file, even memory running out on a huge one), the
            // file was not read, so the next write must not replace it.
            data = new DataState();
            SetAside(path, e);
            return;
        }
        _settings.Log.Info(LogPrefix + "Loading the save file: " + path, LogSource);
    }

    /// <summary>
    /// Writes the whole store over the file, unless it is empty. A failed write keeps the previous file and the
    /// memory copy as they were and logs an error.
    /// </summary>
    public static void SaveToDisk()
    {
        if (_settings == null || GetPath() is not { } path) return;
        if (data.items.Count == 0) return;
        if (_writingRefused != null)
        {
            _settings.Log.Info($"{LogPrefix}Not saving to {path}: {_writingRefused}", LogSource);
            return;
        }
        if (data.items.Count > SaveFileLayout.MaximumEntries)
        {
            // Such a file could not be read back; keeping the last good one is the lesser loss.
            _settings.Log.Error($"{LogPrefix}The store has {data.items.Count} entries, more than a save file holds ({SaveFileLayout.MaximumEntries}); {path} is not written.", LogSource);
            return;
        }
        try
        {
            SerializatorBinary.SaveBinary(data, path, _settings.TemporaryFileWritten);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _settings.Log.Error($"{LogPrefix}Could not save game data to {path}; the previous file is kept: {LogText.Shorten(e.Message, 200)}", LogSource);
            return;
        }
        _settings.Log.Info(LogPrefix + "Save game data: " + path, LogSource);
    }

    /// <summary>True if an entry has exactly this key (case-sensitive); false for a null or empty name.</summary>
    public static bool HasKey(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        return FindItem(name) != null;
    }

    /// <summary>Scrambles or unscrambles <paramref name="text"/>: each character combined with the store's key.</summary>
    public static string Crypt(string text) => Crypt(text, CryptKey);

    internal static string Crypt(string text, byte key) =>
        string.Create(text.Length, (text, key), static (span, state) =>
        {
            for (int i = 0; i < span.Length; i++) span[i] = (char)(state.text[i] ^ state.key);
        });

    /// <summary>Scrambles <paramref name="text"/> and replaces the value of the first entry with this key, or appends one.</summary>
    public static void ReplaceItem(string name, string text)
    {
        // A keyless entry could not be looked up and would make the file unreadable.
        if (string.IsNullOrEmpty(name)) return;
        string scrambled = Crypt(text ?? string.Empty);
        var existing = FindItem(name);
        if (existing != null) existing.Value = scrambled;
        else data.AddItem(new SaveData(name, scrambled));
    }

    /// <summary>Forgets everything, as at process start. The store is process-wide, so tests need this between cases.</summary>
    internal static void Reset()
    {
        _settings = null;
        _writingRefused = null;
        file = null;
        loaded = false;
        data = new DataState();
    }

    private static SaveData? FindItem(string name)
    {
        foreach (var item in data.items)
        {
            if (item != null && string.Equals(item.Key, name, StringComparison.Ordinal)) return item;
        }
        return null;
    }

    private static void RemoveStaleTemporaries(string path)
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
    private static void SetAside(string path, Exception reason)
    {
        var settings = _settings!;
        string why = LogText.Shorten(reason.Message, 200);
        string target;
        try
        {
            target = FileSetAside.Move(path, SetAsideLabel, settings.Clock.GetUtcNow());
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

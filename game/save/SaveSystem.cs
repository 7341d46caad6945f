namespace HawkRun.Save;

/// <summary>
/// The key/value store every component saves through. Each member forwards to <see cref="SaveStore.Current"/>: the
/// process's store in the game, a store of its own inside a test's <see cref="SaveStore.Use"/> scope. Values live in
/// memory as scrambled text; the whole store is written to one file in the persistent data folder on pause, resume
/// and quit, and read back by the first <see cref="Initialize"/>. Main thread only; nothing is locked.
/// </summary>
public static partial class SaveSystem
{
    /// <summary>The scrambling key of the store unless its settings give another.</summary>
    public const byte DefaultCryptKey = 0x5B;

    /// <summary>An unreadable save file is renamed to its path + ".unreadable-&lt;UTC time&gt;[-n]".</summary>
    public const string SetAsideLabel = "unreadable";

    private static SaveStore Store => SaveStore.Current;

    /// <summary>The save file's name, without folder; set by the first <see cref="Initialize"/>.</summary>
    public static string? file => Store.FileName;

    /// <summary>True once <see cref="Initialize"/> has completed.</summary>
    public static bool loaded => Store.IsLoaded;

    /// <summary>The store. Replaced by <see cref="Load"/>; never null.</summary>
    public static DataState data => Store.Data;

    /// <inheritdoc cref="SaveStore.Initialize"/>
    public static void Initialize(string fileName, SaveStoreSettings settings) => Store.Initialize(fileName, settings);

    /// <inheritdoc cref="SaveStore.GetPath"/>
    public static string? GetPath() => Store.GetPath();

    /// <inheritdoc cref="SaveStore.Load"/>
    public static void Load() => Store.Load();

    /// <inheritdoc cref="SaveStore.SaveToDisk"/>
    public static void SaveToDisk() => Store.SaveToDisk();

    /// <inheritdoc cref="SaveStore.HasKey"/>
    public static bool HasKey(string? name) => Store.HasKey(name);

    /// <inheritdoc cref="SaveStore.Crypt"/>
    public static string Crypt(string text) => Store.Crypt(text);

    internal static string Crypt(string text, byte key) =>
        string.Create(text.Length, (text, key), static (span, state) =>
        {
            for (int i = 0; i < span.Length; i++) span[i] = (char)(state.text[i] ^ state.key);
        });

    /// <inheritdoc cref="SaveStore.ReplaceItem"/>
    public static void ReplaceItem(string name, string text) => Store.ReplaceItem(name, text);

    private static string? ReadText(string name) => Store.ReadText(name);
}

/*
 * Gives each test its own save store, log and temporary folder, and Settings ties the last two to
 * a fixed clock. Initialize opens the store on that folder, ForgetStore drops it while the files
 * stay, and Restart does both, so that later reads come from disk.
 */
using HawkRun.Save;
using Platform;

namespace HawkRun.Tests.Save;

/// <summary>A store of the test's own and an empty data folder; both are gone again afterwards.</summary>
public abstract class SaveStoreFixture : IDisposable
{
    internal static readonly DateTimeOffset ClockTime = new(2026, 3, 14, 15, 9, 26, TimeSpan.Zero);
    /// <summary>
    /// ClockTime in the form used for the names of files set aside; the two must be changed
    /// together.
    /// </summary>
    internal const string SetAsideSuffix = ".unreadable-20260314T150926Z";

    internal readonly EngineLog Log = new();
    internal readonly string Folder = Directory.CreateTempSubdirectory("hawkrun-save-").FullName;

    private readonly OwnSaveStore _store = new();

    internal List<string> Infos => Lines(LogLevel.Info);
    internal List<string> Errors => Lines(LogLevel.Error);

    internal string ProfilePath => Path.Join(Folder, "Profile.bin");

    internal SaveStoreSettings Settings(
        byte key = SaveSystem.DefaultCryptKey, Action<string>? temporaryFileWritten = null, Func<string, DataState>? readFile = null) => new()
    {
        DataFolder = Folder,
        Log = Log,
        CryptKey = key,
        Clock = new FixedClock(ClockTime),
        TemporaryFileWritten = temporaryFileWritten,
        ReadFile = readFile ?? SerializatorBinary.LoadBinary,
    };

    internal void Initialize(string fileName = "Profile.bin") => SaveSystem.Initialize(fileName, Settings());

    /// <summary>What a new process would see: the store forgotten, the same folder.</summary>
    internal void Restart(string fileName = "Profile.bin")
    {
        ForgetStore();
        Initialize(fileName);
    }

    /// <summary>The store forgotten, as at the start of a new process; the folder stays.</summary>
    internal void ForgetStore() => _store.Restart();

    internal string[] FolderEntries() =>
        Directory.GetFileSystemEntries(Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    /// <summary>
    /// An entry is expanded to one line per repeat, so a check for a single error also notices the
    /// same message logged twice.
    /// </summary>
    private List<string> Lines(LogLevel level) =>
        Log.Memory.Entries.Where(e => e.Level == level).SelectMany(e => Enumerable.Repeat(e.Message, e.Repeats)).ToList();

    /// <summary>
    /// Runs after the store's scope has ended but while the folder still exists, so an override can
    /// still reach the files.
    /// </summary>
    protected virtual void OnDispose() { }

    public void Dispose()
    {
        _store.Dispose();
        OnDispose();
        // Deleted last, because OnDispose may still need the folder.
        Directory.Delete(Folder, recursive: true);
        GC.SuppressFinalize(this);
    }

    internal sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}

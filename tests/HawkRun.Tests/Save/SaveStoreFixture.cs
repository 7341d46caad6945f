using HawkRun.Save;
using Platform;

namespace HawkRun.Tests.Save;

/// <summary>A fresh store and an empty data folder for each test; both are gone again afterwards.</summary>
public abstract class SaveStoreFixture : IDisposable
{
    internal static readonly DateTimeOffset ClockTime = new(2026, 3, 14, 15, 9, 26, TimeSpan.Zero);
    internal const string SetAsideSuffix = ".unreadable-20260314T150926Z";

    internal readonly EngineLog Log = new();
    internal readonly string Folder = Directory.CreateTempSubdirectory("hawkrun-save-").FullName;

    protected SaveStoreFixture() => SaveSystem.Reset();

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
        SaveSystem.Reset();
        Initialize(fileName);
    }

    internal string[] FolderEntries() =>
        Directory.GetFileSystemEntries(Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    private List<string> Lines(LogLevel level) =>
        Log.Memory.Entries.Where(e => e.Level == level).SelectMany(e => Enumerable.Repeat(e.Message, e.Repeats)).ToList();

    protected virtual void OnDispose() { }

    public void Dispose()
    {
        SaveSystem.Reset();
        OnDispose();
        Directory.Delete(Folder, recursive: true);
        GC.SuppressFinalize(this);
    }

    internal sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}

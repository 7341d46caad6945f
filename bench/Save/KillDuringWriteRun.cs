using System.Diagnostics;
using HawkRun.Save;
using HawkRun.Services;
using Mono.Unix.Native;

namespace Bench.Save;

/// <summary>
/// Kills the real game while it quits and writes its files, again and again, and checks after every kill that
/// nothing was lost: the save file is always a whole file holding the values it held before, nothing was set aside
/// as unreadable, the settings file is absent or whole, and temporary files left by a kill are gone after the next
/// start. Each round seeds the save with a new best, starts `HawkRun --headless`, sends SIGTERM at a random moment
/// (start-up included) and SIGKILL a random few milliseconds later, inside the time a quit takes.
/// </summary>
public sealed class KillDuringWriteRun
{
    private static readonly TimeSpan RoundLimit = TimeSpan.FromSeconds(60);

    private readonly object _gate = new();

    public int Rounds { get; private set; }

    /// <summary>Rounds whose SIGKILL ended the game before its quit did.</summary>
    public int KilledWhileQuitting { get; private set; }

    /// <summary>Rounds that left a temporary file behind: the kill landed between its creation and its rename.</summary>
    public int KilledMidWrite { get; private set; }

    /// <summary>Milliseconds from SIGTERM to the end of a quit that nothing interrupted (measured first).</summary>
    public double QuitMilliseconds { get; private set; }

    public List<string> Failures { get; } = new();

    /// <param name="kills">Rounds in all, spread over <paramref name="workers"/> data folders run side by side.</param>
    public void Run(int kills, int seed, int workers)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(kills);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(workers);
        var root = Directory.CreateTempSubdirectory("hawkrun-kill-").FullName;
        try
        {
            QuitMilliseconds = MeasureQuit(Path.Join(root, "measure"));
            var threads = Enumerable.Range(0, workers).Select(w =>
            {
                int share = kills / workers + (w < kills % workers ? 1 : 0);
                var thread = new Thread(() => Work(Path.Join(root, "worker" + w), share, seed + w)) { IsBackground = true };
                thread.Start();
                return thread;
            }).ToList();
            foreach (var thread in threads) thread.Join();
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static double MeasureQuit(string folder)
    {
        Directory.CreateDirectory(folder);
        Seed(folder, best: 1);
        using var game = GameChildProcess.StartHeadless(folder);
        game.WaitUntil(() => File.Exists(Path.Join(folder, StoreSettings.FileName)), RoundLimit);
        var clock = Stopwatch.StartNew();
        game.Signal(Signum.SIGTERM);
        game.WaitForExit(RoundLimit);
        return clock.Elapsed.TotalMilliseconds;
    }

    private void Work(string folder, int rounds, int seed)
    {
        Directory.CreateDirectory(folder);
        var random = new Random(seed);
        for (int round = 1; round <= rounds; round++)
        {
            int best = 100 + round;
            Seed(folder, best);
            var (killedWhileQuitting, problem) = KillOnce(folder, random);
            var temporaries = Temporaries(folder);
            problem ??= Check(folder, best);
            lock (_gate)
            {
                Rounds++;
                if (killedWhileQuitting) KilledWhileQuitting++;
                if (temporaries.Count > 0) KilledMidWrite++;
                if (problem != null) Failures.Add($"{Path.GetFileName(folder)} round {round}: {problem}");
            }
        }

        // A last run that nothing interrupts must find everything in order and clean up after the kills.
        using var last = GameChildProcess.StartHeadless(folder, "--seconds", "0.2");
        int exit = last.WaitForExit(RoundLimit);
        string? final = exit != 0 ? $"the last clean run ended with {exit}: {last.Errors}" : Check(folder, 100 + rounds);
        final ??= Temporaries(folder).Count > 0 ? $"temporary files remain after a clean run: {string.Join(", ", Temporaries(folder))}" : null;
        if (final != null) lock (_gate) Failures.Add($"{Path.GetFileName(folder)} last run: {final}");
    }

    private (bool KilledWhileQuitting, string? Problem) KillOnce(string folder, Random random)
    {
        using var game = GameChildProcess.StartHeadless(folder);
        // Every other round kills the moment a temporary file appears, which lands inside the write itself; the
        // others kill at a random moment of the quit.
        bool onWrite = random.Next(2) == 0;
        using var watcher = new FileSystemWatcher(folder, "*.tmp") { NotifyFilter = NotifyFilters.FileName };
        if (onWrite)
        {
            watcher.Created += (_, _) => game.Signal(Signum.SIGKILL);
            watcher.EnableRaisingEvents = true;
        }
        Thread.Sleep(random.Next(0, 2500));
        game.Signal(Signum.SIGTERM);
        if (onWrite) game.WaitUntil(() => false, TimeSpan.FromMilliseconds(QuitMilliseconds * 3));
        else Thread.Sleep(TimeSpan.FromMilliseconds(random.NextDouble() * QuitMilliseconds * 1.2));
        game.Signal(Signum.SIGKILL);
        int exit = game.WaitForExit(RoundLimit);
        // 143 after the quit (or a SIGTERM before the handler was in place), 137 when the kill came first.
        return (exit == 137, exit is 137 or 143 ? null : $"the game ended with {exit}: {game.Errors}");
    }

    private static void Seed(string folder, int best)
    {
        var state = new DataState();
        state.AddItem(new SaveData(SaveGame.EarnedScoreKey, SaveSystem.Crypt(best.ToString(System.Globalization.CultureInfo.InvariantCulture), SaveSystem.DefaultCryptKey)));
        state.AddItem(new SaveData(SaveGame.SoundSettingOffKey, SaveSystem.Crypt("1", SaveSystem.DefaultCryptKey)));
        SerializatorBinary.SaveBinary(state, Path.Join(folder, SaveFileName.Default));
    }

    /// <returns>Null when the folder holds what it should after a kill, else what is wrong.</returns>
    private static string? Check(string folder, int best)
    {
        string profile = Path.Join(folder, SaveFileName.Default);
        DataState state;
        try
        {
            state = SerializatorBinary.LoadBinary(profile);
        }
        catch (Exception e)
        {
            return $"{SaveFileName.Default} does not read: {e.GetType().Name}: {e.Message}";
        }
        string Value(string key) => state.items.FirstOrDefault(i => i.Key == key) is { } item ? SaveSystem.Crypt(item.Value, SaveSystem.DefaultCryptKey) : "(missing)";
        if (Value(SaveGame.EarnedScoreKey) != best.ToString(System.Globalization.CultureInfo.InvariantCulture))
            return $"the best score reads {Value(SaveGame.EarnedScoreKey)}, not {best}";
        if (Value(SaveGame.SoundSettingOffKey) != "1") return $"the sound setting reads {Value(SaveGame.SoundSettingOffKey)}";
        var setAside = Directory.GetFileSystemEntries(folder, "*.unreadable-*");
        if (setAside.Length > 0) return $"a file was set aside as unreadable: {string.Join(", ", setAside.Select(Path.GetFileName))}";
        string settings = Path.Join(folder, StoreSettings.FileName);
        if (File.Exists(settings))
        {
            var warnings = new List<string>();
            StoreSettingsFile.Load(settings, warnings.Add);
            if (warnings.Count > 0) return $"{StoreSettings.FileName} is not whole: {warnings[0]}";
        }
        return null;
    }

    private static List<string> Temporaries(string folder) =>
        Directory.GetFileSystemEntries(folder, "*.tmp").Select(p => Path.GetFileName(p)!).ToList();
}

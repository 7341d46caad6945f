/*
 * Puts awkward files, links, folders, signals and settings in the game's way and checks what is
 * kept, what is written and what is reported. One theory runs the private methods listed in Rows,
 * each a scenario of its own on a fresh test instance. Some work in this process through
 * SaveSystem, the settings and the leaderboard file; others start the real game as a child process
 * and judge its exit code, error output and files. Time limits turn a blocked read or a game that
 * does not end into a failed test. One further test covers a save that can be neither read nor
 * moved.
 */
using Bench.Save;
using HawkRun.Save;
using HawkRun.Services;
using Mono.Unix.Native;
using Platform;
using Platform.GamesServices;

namespace HawkRun.Tests.Save;

/// <summary>
/// What a hostile user can put in the data folder or send the process, one row per kind: in each, nothing the
/// player had is lost, nothing outside the data folder is written, and the game says clearly what it did.
/// </summary>
public class HostileInputTests : SaveStoreFixture
{
    /// <summary>
    /// For reads made inside the test process, where a blocked open would otherwise never return.
    /// </summary>
    private static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(20);
    /// <summary>
    /// Longer than the other limit, because it covers starting and ending a whole game process.
    /// </summary>
    private static readonly TimeSpan ProgramLimit = TimeSpan.FromSeconds(90);

    /// <summary>
    /// Lies outside the fixture's data folder, so a write that strays through a link or path shows
    /// up in a file here.
    /// </summary>
    private readonly string _outside = Directory.CreateTempSubdirectory("hawkrun-outside-").FullName;

    /// <summary>
    /// The key is both the case name and the lookup key. The table is static and has no instance,
    /// so each row is handed the running test and calls its method on that.
    /// </summary>
    private static readonly Dictionary<string, Action<HostileInputTests>> Rows = new()
    {
        ["a save whose load fails in any way (out of memory) is set aside, never written over"] = t => t.FailedLoadOfAnyKind(),
        ["SIGTERM, SIGHUP and SIGINT quit through the engine, save, and exit with 128 + the signal"] = t => t.Signals(),
        ["links planted at temporary names are never followed"] = t => t.LinksAtTemporaryNames(),
        ["a pipe or an endless device in place of a file is refused at once, and a failed settings read is not retried"] = t => t.PipesAndDevices(),
        ["a data folder that is blank or cannot be made is one error line and a non-zero exit"] = t => t.UnusableDataFolder(),
        ["a second unreadable leaderboard file in the same second is set aside beside the first"] = t => t.LeaderboardSetAsideTwiceInOneSecond(),
        ["stored NaN and infinite numbers read as 0"] = t => t.NonFiniteNumbers(),
        ["oversized settings and leaderboard files are refused unread, and long values are cut in log lines"] = t => t.OversizedFiles(),
        ["a folder named Profile.bin is set aside at load"] = t => t.FolderNamedLikeTheSave(),
    };

    public static TheoryData<string> Cases => new(Rows.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void HostileInput_IsHandled_AndNothingIsLost(string row) => Rows[row](this);

    private void FailedLoadOfAnyKind()
    {
        byte[] good = SaveFileBytes.Write(Store(("earnedScore", "12")));
        // The file itself is good; the failure comes from the replaced readFile, so the store
        // cannot blame the contents and must still keep them.
        File.WriteAllBytes(ProfilePath, good);

#pragma warning disable CA2201 // what the runtime throws on a huge file, thrown here on purpose
        SaveSystem.Initialize("Profile.bin", Settings(readFile: _ => throw new OutOfMemoryException("the heap limit was reached")));
#pragma warning restore CA2201
        // Saving a different value, 4 instead of 12, would destroy the good save if the store
        // wrote over it after the failed load.
        SaveSystem.SetFloat("earnedScore", 4);
        SaveSystem.SaveToDisk();

        Assert.Equal(good, File.ReadAllBytes(ProfilePath + SetAsideSuffix));
        var error = Assert.Single(Errors);
        Assert.Contains("the heap limit was reached", error);
        Assert.Contains("set it aside as " + ProfilePath + SetAsideSuffix, error);
        Restart();
        Assert.Equal(4f, SaveSystem.GetFloat("earnedScore"));

        // The real game with a 44 MB save under a 256 MB heap: read whole, or set aside whole; never replaced.
        string folder = Path.Join(Folder, "huge");
        Directory.CreateDirectory(folder);
        var huge = Store(("earnedScore", "12"), ("soundSettingOff", "1"));
        for (int i = 0; i < 600_000; i++) huge.AddItem(new SaveData("k" + i, new string('v', 40)));
        // Written directly through the serializer, so the SaveSystem state of this process plays
        // no part.
        SerializatorBinary.SaveBinary(huge, Path.Join(folder, "Profile.bin"));
        // Taken before the game runs, because the game may rewrite or move the file.
        long size = new FileInfo(Path.Join(folder, "Profile.bin")).Length;
        // The runtime reads this variable as hexadecimal: 0x10000000 is 268,435,456 bytes.
        var (exit, _) = RunToEnd(["--headless", "--seconds", "0.5", "--data-dir", folder],
            new Dictionary<string, string?> { ["DOTNET_GCHeapHardLimit"] = "0x10000000" });
        Assert.Equal(0, exit);
        // Written back at the quit, the store holds all it read plus the settings the game keeps beside it (the
        // weather switch), so a whole save is at least as long as it was.
        string[] kept = Directory.GetFiles(folder, "Profile.bin*").Where(f => new FileInfo(f).Length >= size).ToArray();
        // Exactly one file may be this long: either the save itself or its set-aside copy, which
        // must then be whole.
        string whole = Assert.Single(kept);
        // Entries keep the order they were added in, so the first is earnedScore. Applying Crypt
        // again with the same key gives back the plain text.
        Assert.Equal("12", SaveSystem.Crypt(SerializatorBinary.LoadBinary(whole).items[0].Value, SaveSystem.DefaultCryptKey));
    }

    /// <summary>
    /// Expected exit codes are 143 for SIGTERM, 129 for SIGHUP and 130 for SIGINT. Each signal gets
    /// its own folder, so a save left by one run cannot satisfy the check of the next.
    /// </summary>
    private void Signals()
    {
        foreach (var (signal, number) in new[] { (Signum.SIGTERM, 15), (Signum.SIGHUP, 1), (Signum.SIGINT, 2) })
        {
            string folder = Path.Join(Folder, signal.ToString());
            using var game = GameChildProcess.StartHeadless(folder);
            // The settings file is written once the level has started.
            Assert.True(game.WaitUntil(() => File.Exists(Path.Join(folder, StoreSettings.FileName)), ProgramLimit),
                $"the level never started: {game.Errors}");

            game.Signal(signal);

            Assert.Equal(128 + number, game.WaitForExit(ProgramLimit));
            var saved = SerializatorBinary.LoadBinary(Path.Join(folder, "Profile.bin"));
            // The save must hold these three keys in this order, which shows that the quit went
            // through saving and was not a bare kill.
            Assert.Equal([SaveGame.EarnedScoreKey, SaveGame.SoundSettingOffKey, SaveGame.WeatherSettingOffKey], saved.items.Select(i => i.Key));
            Assert.Equal("", game.Errors);
        }
    }

    private void LinksAtTemporaryNames()
    {
        string victim = Path.Join(_outside, "victim");
        File.WriteAllText(victim, "precious");
        // The fixed temporary names older builds wrote through.
        File.CreateSymbolicLink(ProfilePath + ".tmp", victim);
        string leaderboards = Path.Join(Folder, GamesServicesLayer.LeaderboardFileName);
        // Both links point at the same file, so a write through either one would change its text.
        File.CreateSymbolicLink(leaderboards + ".tmp", victim);

        Initialize();
        SaveSystem.SetInt("earnedScore", 3);
        SaveSystem.SaveToDisk();
        new LocalLeaderboardFile(leaderboards, _ => { }).Submit("board", 9);

        Assert.Equal("precious", File.ReadAllText(victim));
        // Neither temporary link is left behind, and no other file either.
        Assert.Equal(["Leaderboards.json", "Profile.bin"], FolderEntries());
        // The save must be a real file: renaming the planted link into place would leave a link
        // target here.
        Assert.Null(new FileInfo(ProfilePath).LinkTarget);
        Restart();
        Assert.Equal(3, SaveSystem.GetInt("earnedScore"));
        Assert.Equal([9L], new LocalLeaderboardFile(leaderboards, _ => { }).TopScores("board").Select(e => e.Score));
    }

    private void PipesAndDevices()
    {
        // On other systems the case passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;

        // Opening a pipe for reading normally blocks until a writer appears, and none ever does
        // here, so the load runs under a limit.
        MakePipe(ProfilePath);
        Within(HangLimit, () => Initialize(), "reading a pipe named Profile.bin");
        Assert.Contains("named pipe", Assert.Single(Errors));
        Assert.True(Path.Exists(ProfilePath + SetAsideSuffix));
        SaveSystem.SetInt("a", 1);
        SaveSystem.SaveToDisk();
        // Profile.bin can be loaded again, so a regular file has taken the pipe's place.
        Assert.Single(SerializatorBinary.LoadBinary(ProfilePath).items);

        // The next load has to start clean: the old files go, the log is emptied so that one error
        // can be counted again, and the store is forgotten so that Initialize reads the disk.
        File.Delete(ProfilePath);
        File.Delete(ProfilePath + SetAsideSuffix);
        // Reading /dev/zero never reaches an end, so a reader that followed the link would fill
        // memory.
        File.CreateSymbolicLink(ProfilePath, "/dev/zero");
        Log.Memory.Clear();
        ForgetStore();
        Within(HangLimit, () => Initialize(), "reading Profile.bin linked to /dev/zero");
        Assert.Contains("symbolic link", Assert.Single(Errors));
        // The link itself was moved, still pointing at its old target.
        Assert.Equal("/dev/zero", new FileInfo(ProfilePath + SetAsideSuffix).LinkTarget);

        string settings = Path.Join(Folder, "pipe", StoreSettings.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(settings)!);
        MakePipe(settings);
        var warnings = new List<string>();
        Within(HangLimit, () => StoreSettingsFile.Load(settings, warnings.Add), "reading a pipe named StoreServices.json");
        Assert.Contains("named pipe", Assert.Single(warnings));

        // The settings are read once: a file that failed is not read again on every access.
        var engine = EngineIn(Path.Join(Folder, "zero"), folder => File.CreateSymbolicLink(Path.Join(folder, StoreSettings.FileName), "/dev/zero"));
        var services = engine.GetSystem<StoreServices>();
        Within(HangLimit, () =>
        {
            for (int i = 0; i < 5; i++) _ = services.Settings.StorePageUrl;
        }, "reading StoreServices.json linked to /dev/zero");
        Assert.Equal(new StoreSettings().StorePageUrl, services.Settings.StorePageUrl);
        // Six accesses, five in the loop and one in the check above, must leave a single warning;
        // a retry per access would add more.
        Assert.Equal(1, engine.Log.Memory.Count(LogLevel.Warning));
    }

    private void UnusableDataFolder()
    {
        string aFile = Path.Join(_outside, "a-file");
        File.WriteAllText(aFile, "not a folder");
        // Three ways a folder cannot be made: the path is a file, its parent is a file, and a name
        // of 300 characters exceeds the usual limit of 255.
        foreach (string folder in new[] { aFile, Path.Join(aFile, "saves"), Path.Join(_outside, new string('n', 300)) })
        {
            var (exit, errors) = RunToEnd(["--headless", "--seconds", "0.2", "--data-dir", folder]);
            Assert.Equal(1, exit);
            // Exactly one line is allowed, so a stack trace fails the test.
            string line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("HawkRun: cannot use the data folder '", line);
        }
        Assert.Equal("not a folder", File.ReadAllText(aFile));

        // Each row gives the arguments, the environment variable and the name the error must
        // mention. A variable set to an empty text is refused as well, not treated as unset.
        var blanks = new (string[] Arguments, string? Variable, string Named)[]
        {
            (["--data-dir", "   "], null, "--data-dir"),
            (["--data-dir= "], null, "--data-dir"),
            ([], "   ", "HAWKRUN_DATA_DIR"),
            ([], "", "HAWKRUN_DATA_DIR"),
        };
        foreach (var (arguments, variable, named) in blanks)
        {
            var environment = new Dictionary<string, string?> { ["HAWKRUN_DATA_DIR"] = variable };
            var (exit, errors) = RunToEnd(["--headless", "--seconds", "0.2", .. arguments], environment);
            // A blank setting ends with 2, while a folder that was named but cannot be used ends
            // with 1.
            Assert.Equal(2, exit);
            string line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(named, line);
        }
    }

    private void LeaderboardSetAsideTwiceInOneSecond()
    {
        string path = Path.Join(Folder, GamesServicesLayer.LeaderboardFileName);
        var warnings = new List<string>();
        // A new instance per call reads the file from disk again. The clock is fixed, so both
        // set-aside names carry the same time stamp and collide.
        LocalLeaderboardFile Open() => new(path, warnings.Add, () => ClockTime);

        File.WriteAllText(path, "{ first damage");
        // Reading moves the damaged file away, so the next write creates a new file and does not
        // replace the first.
        Assert.Empty(Open().TopScores("board"));
        File.WriteAllText(path, "{ second damage");
        Assert.Empty(Open().TopScores("board"));

        string stamp = path + SetAsideSuffix;
        Assert.Equal("{ first damage", File.ReadAllText(stamp));
        Assert.Equal("{ second damage", File.ReadAllText(stamp + "-2"));
        Assert.Equal(2, warnings.Count);
    }

    private void NonFiniteNumbers()
    {
        Initialize();
        // The last two are ordinary numbers in text but lie beyond the float range of about
        // 3.4e38, so they parse to infinities.
        foreach (string text in new[] { "NaN", "Infinity", "-Infinity", "∞", "1e39", "-4e38" })
        {
            SaveSystem.SetString("earnedScore", text);
            // The default of 5 tells the cases apart: a value that is stored but not finite gives
            // 0, not the default.
            Assert.Equal(0f, SaveSystem.GetFloat("earnedScore", 5f));
            Assert.Equal(0f, SaveSystem.floatParse(text));
            SaveSystem.SetString("v", $"{text}|2|{text}");
            // Only the bad components become 0: NaN|2|NaN gives (0, 2, 0).
            Assert.Equal(new System.Numerics.Vector3(0, 2, 0), SaveSystem.GetVector3("v"));
        }
    }

    private void OversizedFiles()
    {
        var warnings = new List<string>();
        string settings = Path.Join(Folder, StoreSettings.FileName);

        File.WriteAllText(settings, $$"""{ "storePageUrl": "https://example.com/{{new string('a', 1_000_000)}}" }""");
        // Comparing the whole JSON shows that nothing from the refused file reached the settings.
        Assert.Equal(new StoreSettings().ToJson(), StoreSettingsFile.Load(settings, warnings.Add).ToJson());
        Assert.Contains("more than 65536 bytes", Assert.Single(warnings));

        warnings.Clear();
        // At about 60,000 characters this file is under the 65,536-byte limit, so it is read and
        // the address itself is refused. The warning must then shorten the value.
        File.WriteAllText(settings, $$"""{ "storePageUrl": "https://example.com/{{new string('b', 60_000)}}" }""");
        Assert.Equal(new StoreSettings().StorePageUrl, StoreSettingsFile.Load(settings, warnings.Add).StorePageUrl);
        Assert.InRange(Assert.Single(warnings).Length, 1, 400);

        string leaderboards = Path.Join(Folder, GamesServicesLayer.LeaderboardFileName);
        string huge = $$"""{ "leaderboards": { "{{new string('c', 2_000_000)}}": [] } }""";
        File.WriteAllText(leaderboards, huge);
        warnings.Clear();
        Assert.Empty(new LocalLeaderboardFile(leaderboards, warnings.Add, () => ClockTime).TopScores("board"));
        Assert.InRange(Assert.Single(warnings).Length, 1, 600);
        // The text is ASCII and written as UTF-8 without a byte order mark, so its character count
        // equals the file's size.
        Assert.Equal(huge.Length, new FileInfo(leaderboards + SetAsideSuffix).Length);

        // A refused address is named in the log only by its start and its length.
        var engine = EngineIn(Path.Join(Folder, "rate"), folder => File.WriteAllText(
            Path.Join(folder, StoreSettings.FileName), $$"""{ "storePageUrl": "javascript:{{new string('d', 2000)}}" }"""));
        engine.ActiveScene.CreateObject("Rate").AddComponent<RateApp>().OpenGameUrl();
        Assert.Equal(1, engine.Log.Memory.Count(LogLevel.Warning));
        var refusal = engine.Log.Memory.Entries.Single(e => e.Level == LogLevel.Warning).Message;
        Assert.InRange(refusal.Length, 1, 400);
        // The 11 characters of the scheme with its colon plus 2000 letters make 2011.
        Assert.Contains("2011 characters", refusal);
    }

    private void FolderNamedLikeTheSave()
    {
        Directory.CreateDirectory(ProfilePath);
        // A file inside shows that the folder is moved with its contents, not deleted to make room
        // for the save.
        File.WriteAllText(Path.Join(ProfilePath, "keep.txt"), "mine");

        Initialize();
        SaveSystem.SetInt("a", 1);
        SaveSystem.SaveToDisk();

        Assert.Equal("mine", File.ReadAllText(Path.Join(ProfilePath + SetAsideSuffix, "keep.txt")));
        Assert.Contains("a folder", Assert.Single(Errors));
        // The name is free again after the move, so the save is an ordinary readable file.
        Assert.Single(SerializatorBinary.LoadBinary(ProfilePath).items);
    }

    [Fact]
    public void AFileThatCanBeNeitherReadNorSetAside_IsLeftAsItIs_AndNothingIsWrittenThatSession()
    {
        byte[] bad = [1, 2, 3];
        File.WriteAllBytes(ProfilePath, bad);
        // Every name the file could be set aside under is taken.
        File.WriteAllBytes(ProfilePath + SetAsideSuffix, []);
        // With the plain suffix taken above, this fills 1000 names. If the store tried more, it
        // would find a free one and the test would fail, so the loop must follow that limit.
        for (int n = 2; n <= 1000; n++) File.WriteAllBytes($"{ProfilePath}{SetAsideSuffix}-{n}", []);

        Initialize();
        SaveSystem.SetInt("earnedScore", 7);
        SaveSystem.SaveToDisk();
        // Saving twice shows that the refusal is reported once, not at each attempt.
        SaveSystem.SaveToDisk();

        Assert.Equal(bad, File.ReadAllBytes(ProfilePath));
        var error = Assert.Single(Errors);
        Assert.Contains("nor set aside", error);
        Assert.Contains("nothing is saved this session", error);
        // The value still works in memory, although nothing reaches the disk.
        Assert.Equal(7, SaveSystem.GetInt("earnedScore"));
        Assert.Empty(Directory.GetFiles(Folder, "*.tmp"));
    }

    /// <summary>
    /// Builds a store whose values are encrypted with the default key, as SaveSystem expects to
    /// find them; keys stay plain and the order of the pairs is kept.
    /// </summary>
    private static DataState Store(params (string Key, string Text)[] values)
    {
        var state = new DataState();
        foreach (var (key, text) in values) state.AddItem(new SaveData(key, SaveSystem.Crypt(text, SaveSystem.DefaultCryptKey)));
        return state;
    }

    private static void MakePipe(string path)
    {
        // mkfifo returns 0 on success. Failing here stops a case from running against an ordinary
        // missing file.
        if (Syscall.mkfifo(path, FilePermissions.S_IRUSR | FilePermissions.S_IWUSR) != 0)
            throw new InvalidOperationException($"mkfifo {path}: {Stdlib.GetLastError()}");
    }

    /// <summary>Runs <paramref name="action"/> and fails, rather than hanging the suite, when it does not return in time.</summary>
    private static void Within(TimeSpan limit, Action action, string what)
    {
        // An exception in the action, a failed assertion included, comes out of Wait wrapped in an
        // AggregateException. After a timeout the action is not cancelled and may still be
        // running.
        var run = Task.Run(action);
        Assert.True(run.Wait(limit), $"{what} did not return within {limit.TotalSeconds} s");
    }

    /// <summary>
    /// The folder is prepared before the engine is built, so the planted file is in place whenever
    /// the engine first reads it.
    /// </summary>
    private static Engine EngineIn(string folder, Action<string> prepare)
    {
        Directory.CreateDirectory(folder);
        prepare(folder);
        return new Engine(new EngineOptions { DataDirectory = folder, ConsoleLevel = LogLevel.None });
    }

    private static (int Exit, string Errors) RunToEnd(string[] arguments, IReadOnlyDictionary<string, string?>? environment = null)
    {
        using var game = GameChildProcess.Start(arguments, environment);
        // Waits for the end first, so the error text returned is that of a finished run.
        int exit = game.WaitForExit(ProgramLimit);
        return (exit, game.Errors);
    }

    protected override void OnDispose() => Directory.Delete(_outside, recursive: true);
}

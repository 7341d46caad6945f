/*
 * Drives SaveSystemSetup and SaveGame inside an engine and checks what reaches the save file on
 * pause, quit, resume and scene load. NewProcess plays the start of the game: it forgets the
 * current store, builds an engine over the same folder and loads Level01. A second call within a
 * test therefore sees only what the first engine left on disk. SaveGameOf finds the component
 * whose fields the tests set and read.
 */
using HawkRun.Save;
using Platform;

namespace HawkRun.Tests.Save;

public class SaveComponentsTests : SaveStoreFixture
{
    private Engine NewProcess(bool setupFirst = true, bool dontDestroyOnLoad = false)
    {
        // The store has to be forgotten before the scene loads. A store that is already loaded
        // ignores a second Initialize, so the values would come from memory and not from the file.
        ForgetStore();
        var engine = new Engine(new EngineOptions { DataDirectory = Folder, ConsoleLevel = LogLevel.None });
        engine.Scenes.Register("Level01", scene =>
        {
            void AddSetup() => scene.CreateObject("SaveSystem").AddComponent<SaveSystemSetup>(s => s.dontDestroyOnLoad = dontDestroyOnLoad);
            // The order of creation is all that setupFirst changes, which lets a test show that
            // the outcome does not hang on which component comes first.
            if (setupFirst) AddSetup();
            scene.CreateObject("GameState").AddComponent<SaveGame>();
            if (!setupFirst) AddSetup();
        });
        // An empty scene: whatever is found after loading it must have been carried over from
        // Level01.
        engine.Scenes.Register("Other", _ => { });
        engine.Scenes.LoadNow("Level01");
        engine.Step(1 / 60f);
        return engine;
    }

    private static SaveGame SaveGameOf(Engine engine) => engine.ActiveScene.FindObjectOfType<SaveGame>()!;

    [Fact]
    public void AHeadlessRunThatSetsAValueAndQuits_LeavesAFileTheStandardFormatterReads_WithScrambledValues()
    {
        var engine = NewProcess();
        var game = SaveGameOf(engine);
        game.earnedScore = 12;
        game.SaveData();

        engine.Application.Quit();
        engine.Step(1 / 60f);

        var onDisk = Assert.IsType<DataState>(StandardFormatter.Deserialize(File.ReadAllBytes(ProfilePath)));
        // The order of the keys matters to the checks below, which pick the score as entry 0 and
        // the sound setting as entry 1.
        Assert.Equal([SaveGame.EarnedScoreKey, SaveGame.SoundSettingOffKey, SaveGame.WeatherSettingOffKey], onDisk.items.Select(i => i.Key));
        Assert.NotEqual("12", onDisk.items[0].Value);
        Assert.NotEqual("0", onDisk.items[1].Value);
        // Crypt undoes itself when applied again with the same key, so the stored text must turn
        // back into 12.
        Assert.Equal("12", SaveSystem.Crypt(onDisk.items[0].Value, SaveSystem.DefaultCryptKey));
        Assert.Equal("0", SaveSystem.Crypt(onDisk.items[1].Value, SaveSystem.DefaultCryptKey));
        Assert.True(engine.Log.Memory.Contains("[SaveGame] --> Save game data: " + ProfilePath));
    }

    [Fact]
    public void AFileWrittenByTheStandardFormatter_StartsTheStore()
    {
        var state = new DataState();
        // The value is scrambled here by hand, because the store unscrambles what it loads and
        // plain 77 would not come out as 77.
        state.AddItem(new SaveData(SaveGame.EarnedScoreKey, SaveSystem.Crypt("77", SaveSystem.DefaultCryptKey)));
        state.AddItem(new SaveData(SaveGame.SoundSettingOffKey, SaveSystem.Crypt("1", SaveSystem.DefaultCryptKey)));
        File.WriteAllBytes(ProfilePath, StandardFormatter.Serialize(state));

        var engine = NewProcess();

        Assert.Equal(77f, SaveGameOf(engine).earnedScore);
        Assert.True(SaveGameOf(engine).soundSettingOff);
    }

    [Fact]
    public void FirstLaunch_ShowsNoBestScore_AndSoundOn()
    {
        var engine = NewProcess();

        Assert.Equal(0f, SaveGameOf(engine).earnedScore);
        Assert.False(SaveGameOf(engine).soundSettingOff);
        Assert.False(File.Exists(ProfilePath));
    }

    [Fact]
    public void SaveGame_ReadsTheStoredValues_BeforeItsFirstFrame()
    {
        var engine = NewProcess();
        var game = SaveGameOf(engine);
        game.earnedScore = 41.5f;
        game.soundSettingOff = true;
        // SaveData is not called, so the pause alone has to carry both fields into the store and
        // on to disk.
        engine.RaisePause(true);

        var next = NewProcess();

        Assert.Equal(41.5f, SaveGameOf(next).earnedScore);
        Assert.True(SaveGameOf(next).soundSettingOff);
        Assert.True(next.Log.Memory.Contains("[SaveGame] --> Loading the save file: " + ProfilePath));
    }

    [Theory]
    [InlineData(true, "pause")]
    [InlineData(false, "pause")]
    [InlineData(true, "quit")]
    [InlineData(false, "quit")]
    public void ThePausedOrQuittingValues_ReachTheFile_WhicheverComponentTheEngineCallsFirst(bool setupFirst, string lastEvent)
    {
        var engine = NewProcess(setupFirst);
        SaveGameOf(engine).soundSettingOff = true;
        SaveGameOf(engine).earnedScore = 9;

        if (lastEvent == "pause") engine.RaisePause(true);
        else engine.RaiseQuit();
        var next = NewProcess(setupFirst);   // after a pause: killed in the background, no resume and no quit

        Assert.True(SaveGameOf(next).soundSettingOff);
        Assert.Equal(9f, SaveGameOf(next).earnedScore);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EachPauseAndQuit_WritesTheSaveFileOnce_WithTheValuesOfThatEvent(bool setupFirst)
    {
        var engine = NewProcess(setupFirst);
        // Counts writes by the log line that goes with them. Repeats are summed, since one entry
        // can stand for several equal messages and counting entries could miss a second write.
        int Writes() => engine.Log.Memory.Entries.Where(e => e.Message.StartsWith("[SaveGame] --> Save game data", StringComparison.Ordinal)).Sum(e => e.Repeats);
        SaveGameOf(engine).earnedScore = 3;
        SaveGameOf(engine).SaveData();
        // Changed after SaveData, so the store still holds the old setting. A pause that wrote the
        // file before taking in the fields would leave 0 there instead of 1.
        SaveGameOf(engine).soundSettingOff = true;

        engine.RaisePause(true);
        Assert.Equal(1, Writes());
        Assert.Equal("1", SaveSystem.Crypt(SerializatorBinary.LoadBinary(ProfilePath).items[1].Value, SaveSystem.DefaultCryptKey));

        SaveGameOf(engine).earnedScore = 8;
        engine.RaiseQuit();
        Assert.Equal(2, Writes());
        Assert.Equal("8", SaveSystem.Crypt(SerializatorBinary.LoadBinary(ProfilePath).items[0].Value, SaveSystem.DefaultCryptKey));
    }

    [Fact]
    public void Resuming_WritesTheStore_ButDoesNotTakeTheFieldsIntoIt()
    {
        var engine = NewProcess();
        // Gives the store something to write on resuming, while the score of 5 stays in the
        // component's field only.
        SaveSystem.SetInt("other", 1);
        SaveGameOf(engine).earnedScore = 5;

        engine.RaisePause(false);

        Assert.False(SaveSystem.HasKey(SaveGame.EarnedScoreKey));
        Assert.Equal(["other"], SerializatorBinary.LoadBinary(ProfilePath).items.Select(i => i.Key));
    }

    [Fact]
    public void ReloadingTheScene_KeepsTheStore_AndTheNewSaveGameReadsItBack()
    {
        var engine = NewProcess();
        SaveGameOf(engine).earnedScore = 30;
        SaveGameOf(engine).SaveData();

        // No pause or quit comes before this load, so the 30 can only come from the store in
        // memory; the missing file confirms it.
        engine.Scenes.LoadNow("Level01");
        engine.Step(1 / 60f);

        Assert.Equal(30f, SaveGameOf(engine).earnedScore);
        Assert.False(File.Exists(ProfilePath));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheSetupObject_SurvivesASceneLoad_OnlyWhenAskedTo(bool dontDestroyOnLoad)
    {
        var engine = NewProcess(dontDestroyOnLoad: dontDestroyOnLoad);

        engine.Scenes.LoadNow("Other");
        engine.Step(1 / 60f);

        Assert.Equal(dontDestroyOnLoad, engine.ActiveScene.FindObjectOfType<SaveSystemSetup>() != null);
    }

    [Fact]
    public void ARefusedFileName_InTheScene_IsLoggedToTheEngineLog_AndProfileBinUsed()
    {
        var engine = new Engine(new EngineOptions { DataDirectory = Folder, ConsoleLevel = LogLevel.None });
        engine.ActiveScene.CreateObject("SaveSystem").AddComponent<SaveSystemSetup>(s => s.fileName = "../../etc/Profile.bin");
        engine.Step(1 / 60f);
        // A store in which nothing was set writes no file, so this value is needed for the quit to
        // show where the file ends up.
        SaveSystem.SetInt("a", 1);

        engine.RaiseQuit();

        Assert.Equal(["Profile.bin"], FolderEntries());
        Assert.Equal(1, engine.Log.Memory.Count(LogLevel.Error));
    }
}

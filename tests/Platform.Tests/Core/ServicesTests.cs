/*
 * Checks the services around the engine: logging, random numbers, the data folder, command line
 * options, opening addresses, quitting and pausing, layers, engine systems and scene handlers.
 * Most tests make a fresh engine, act on one service and read the result from the memory log or
 * from a small recording class at the end. The two frame order tests share one journal between an
 * engine system and a component, so that calls to both appear in one sequence.
 */
namespace Platform.Tests.Core;

public class ServicesTests
{
    [Fact]
    public void Log_StoresInfoAndAbove_DropsDebugByDefault_AndSinksFilterByTheirLevel()
    {
        var sink = new CollectingSink(LogLevel.Warning);
        var engine = new Engine(new EngineOptions { ConsoleSink = sink });

        engine.Log.Debug("detail");
        engine.Log.Info("milestone", "Test");
        engine.Log.Warning("odd");
        engine.Log.Error("failed");

        // The memory log takes Info and above, while the sink receives only what reaches its own
        // Warning level, so "milestone" is missing there.
        Assert.Equal(new[] { "milestone", "odd", "failed" }, engine.Log.Memory.Entries.Select(e => e.Message));
        Assert.Equal("Test", engine.Log.Memory.Entries[0].Source);
        Assert.Equal(new[] { "odd", "failed" }, sink.Messages);
    }

    [Fact]
    public void MemoryLog_KeepsOnlyTheLatestLines()
    {
        var engine = new Engine(new EngineOptions { ConsoleLevel = LogLevel.None, MemoryLogCapacity = 3 });
        // The number makes each line different, so they do not fold into one counted entry, and a
        // capacity of 3 leaves the last three of five.
        for (int i = 0; i < 5; i++) engine.Log.Info("line " + i);

        Assert.Equal(new[] { "line 2", "line 3", "line 4" }, engine.Log.Memory.Entries.Select(e => e.Message));
    }

    [Fact]
    public void Random_WithTheSameSeed_RepeatsItsNumbers_AndStaysInRange()
    {
        var a = new EngineRandom(42);
        var b = new EngineRandom(42);
        for (int i = 0; i < 1000; i++)
        {
            Assert.Equal(a.Value, b.Value);
            float f = a.Range(-2f, 3f);
            // The result is not needed, but b must draw whenever a does; otherwise the two
            // sequences drift apart and the next Value comparison fails.
            b.Range(-2f, 3f);
            Assert.InRange(f, -2f, 3f);
            int n = a.Range(0, 3);
            b.Range(0, 3);
            // The upper bound of an integer range is excluded, so Range(0, 3) gives 0, 1 or 2.
            Assert.InRange(n, 0, 2);
        }
        // An empty range gives back its lower bound instead of throwing.
        Assert.Equal(5, a.Range(5, 5));
    }

    [Fact]
    public void RandomIntegerRange_ReachesEveryValueButTheUpperBound()
    {
        var random = new EngineRandom(1);
        var seen = new HashSet<int>();
        // With a fixed seed the 200 draws are the same in each run, so the test cannot pass one
        // time and fail the next.
        for (int i = 0; i < 200; i++) seen.Add(random.Range(0, 4));
        Assert.Equal(new[] { 0, 1, 2, 3 }, seen.OrderBy(x => x));
    }

    [Fact]
    public void PersistentDataPath_PrefersTheOption_AndIsCreated()
    {
        // A new name for each run keeps leftovers or a parallel run from making the folder exist
        // beforehand.
        var folder = Path.Combine(Path.GetTempPath(), "platform-tests-" + Guid.NewGuid().ToString("N"));
        try
        {
            var engine = new Engine(new EngineOptions { ConsoleLevel = LogLevel.None, DataDirectory = folder, ApplicationName = "Some Game" });
            Assert.Equal(Path.GetFullPath(folder), engine.Application.PersistentDataPath);
            Assert.True(Directory.Exists(folder));
            // The variable's name comes from the application name: upper case, the space as an
            // underscore, then "_DATA_DIR".
            Assert.Equal("SOME_GAME_DATA_DIR", engine.Application.DataDirectoryVariable);
        }
        finally
        {
            // Runs even when an assertion fails. The check is needed because the folder may not
            // have been created by then, and deleting a missing one throws.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("\t")]
    public void ABlankDataFolderOption_IsAProblem_NeverTheUsualFolder(string blank)
    {
        Assert.Null(DataFolderLocation.Resolve("Some Game", blank, out string? problem));
        Assert.Contains("blank", problem);

        var engine = new Engine(new EngineOptions { ConsoleLevel = LogLevel.None, DataDirectory = blank, ApplicationName = "Some Game" });
        // The engine can be built with a blank folder; the error comes when the path is read, so a
        // game would not silently save somewhere else.
        Assert.Throws<InvalidOperationException>(() => engine.Application.PersistentDataPath);
    }

    [Fact]
    public void CommandLineDataDirectory_IsTakenIntoTheOptions()
    {
        // The value may follow as a separate argument or after an equals sign, and another switch
        // in front does not get in the way.
        var options = new EngineOptions().ApplyCommandLine(new[] { "--windowed", "--data-dir", "/tmp/x" });
        Assert.Equal("/tmp/x", options.DataDirectory);
        Assert.Equal("/tmp/y", new EngineOptions().ApplyCommandLine(new[] { "--data-dir=/tmp/y" }).DataDirectory);
    }

    [Theory]
    [InlineData("https://example.com/app?id=1", true)]
    [InlineData("http://example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not a url; rm -rf /", false)]
    public void OpenUrl_PassesOnlyWebAddressesToTheOpener(string url, bool opened)
    {
        var engine = TestEngines.Create();
        var opener = new RecordingOpener();
        engine.Application.UrlOpener = opener;

        // A refused address does not throw: the opener is left alone and one warning is logged.
        engine.Application.OpenUrl(url);

        Assert.Equal(opened ? 1 : 0, opener.Opened.Count);
        Assert.Equal(opened ? 0 : 1, engine.Log.Memory.Count(LogLevel.Warning));
    }

    [Fact]
    public void Quit_DeliversApplicationQuitOnce_AtTheEndOfTheFrame()
    {
        var engine = TestEngines.Create();
        var listener = engine.ActiveScene.CreateObject("a").AddComponent<AppListener>();
        engine.Step(1 / 60f);

        // Only asks for the quit; listeners hear of it during the next step, hence the zero below.
        engine.Application.Quit();
        Assert.Equal(0, listener.Quits);
        engine.Step(1 / 60f);
        // The quit was already delivered by the step, so this second request must not reach the
        // listener again. Pause calls still do.
        engine.RaiseQuit();
        engine.RaisePause(true);
        engine.RaisePause(false);

        Assert.Equal(1, listener.Quits);
        Assert.True(engine.Application.IsQuitting);
        Assert.Equal(new[] { true, false }, listener.Pauses);
    }

    [Fact]
    public void Layers_NameAndMaskTogether()
    {
        var layers = TestEngines.Create().Layers;
        layers.Define(8, "Ground");
        layers.Define(9, "Prey");

        Assert.Equal(8, layers.NameToLayer("Ground"));
        Assert.Equal(-1, layers.NameToLayer("Nope"));
        // An unknown name adds no bit, so "Nope" leaves the mask at 256 + 512 = 768 rather than
        // spoiling it.
        Assert.Equal((1 << 8) | (1 << 9), layers.GetMask("Ground", "Prey", "Nope"));
        Assert.True(new LayerMask(layers.GetMask("Prey")).Contains(9));
        Assert.False(new LayerMask(LayerMask.DefaultRaycastLayers).Contains(LayerRegistry.IgnoreRaycastLayer));
    }

    [Fact]
    public void Systems_AreMadeOncePerEngine_AndHookedIntoTheFrameInOrder()
    {
        var engine = TestEngines.Create();
        // The first request makes the system and attaches it, which is why "attached" leads the
        // journal; later requests return the same object.
        var system = engine.GetSystem<OrderSystem>();
        Assert.Same(system, engine.GetSystem<OrderSystem>());
        Assert.NotSame(system, TestEngines.Create().GetSystem<OrderSystem>());
        // Component and system write to the same list, so their lines show the true order between
        // them.
        engine.ActiveScene.CreateObject("a").AddComponent<FrameNoter>(f => f.Journal = system.Journal);

        engine.Step(0.02f);

        Assert.Equal(new[] { "attached", "input", "before-physics", "after-physics", "frame", "after-frame", "after-late" }, system.Journal);
    }

    [Fact]
    public void FramePhases_RunInTheDocumentedOrder()
    {
        var engine = TestEngines.Create();
        var system = engine.GetSystem<OrderSystem>();
        var phases = engine.ActiveScene.CreateObject("a").AddComponent<PhaseNoter>(p => p.Journal = system.Journal);
        engine.Step(1 / 60f); // first-frame call
        // With a delay of zero the method still waits for the next step, where it runs after the
        // frame call and before routines.
        phases.InvokeLater("Delayed", 0f);
        phases.StartRoutine(phases.Resume());
        // Drops the lines from attaching and from the first step, leaving one whole frame to
        // compare.
        system.Journal.Clear();

        engine.Step(0.02f);

        Assert.Equal(new[]
        {
            "input", "before-physics", "physics", "after-physics", "frame", "delayed", "routine", "after-frame",
            "late", "after-late",
        }, system.Journal);
    }

    [Fact]
    public void ThrowingSceneLoadedHandler_IsLogged_AndOtherHandlersStillRun()
    {
        var engine = TestEngines.Create();
        engine.Scenes.Register("Level", _ => { });
        bool secondRan = false;
        // Subscribed first on purpose: a plain event call stops at the first exception, so the
        // second handler runs only if each is called on its own.
        engine.Scenes.SceneLoaded += _ => throw new InvalidOperationException("handler broke");
        engine.Scenes.SceneLoaded += _ => secondRan = true;

        engine.Scenes.LoadNow("Level");

        Assert.True(secondRan);
        Assert.True(engine.Log.Memory.Contains("handler broke"));
    }

    private sealed class PhaseNoter : Component
    {
        public List<string> Journal { get; set; } = new();
        protected internal override void OnPhysicsStep() => Journal.Add("physics");
        protected internal override void OnFrame() => Journal.Add("frame");
        protected internal override void OnLateFrame() => Journal.Add("late");
        /// <summary>
        /// Private and without a direct caller: InvokeLater finds it by the name "Delayed", so
        /// renaming it means changing that string too.
        /// </summary>
        private void Delayed() => Journal.Add("delayed");

        public System.Collections.IEnumerator Resume()
        {
            // Yields before writing, so the line marks where the engine resumes routines within a
            // frame, not where the routine was started.
            yield return null;
            Journal.Add("routine");
        }
    }

    /// <summary>
    /// Write stores whatever it is given, so the filtering seen in the test is done by the log,
    /// which goes by MinimumLevel.
    /// </summary>
    private sealed class CollectingSink(LogLevel level) : ILogSink
    {
        public List<string> Messages { get; } = new();
        public LogLevel MinimumLevel { get; } = level;
        public void Write(in LogEntry entry) => Messages.Add(entry.Message);
    }

    /// <summary>
    /// Notes addresses instead of opening them, so the test starts no browser.
    /// </summary>
    private sealed class RecordingOpener : IUrlOpener
    {
        public List<string> Opened { get; } = new();
        public void Open(string url) => Opened.Add(url);
    }

    private sealed class AppListener : Component
    {
        public int Quits { get; private set; }
        public List<bool> Pauses { get; } = new();
        protected internal override void OnApplicationQuit() => Quits++;
        protected internal override void OnApplicationPause(bool paused) => Pauses.Add(paused);
    }

    /// <summary>
    /// Writes one line from each hook, so the journal's order is the order in which the engine
    /// calls them.
    /// </summary>
    private sealed class OrderSystem : EngineSystem
    {
        public List<string> Journal { get; } = new();
        protected internal override void OnAttached(Engine engine) => Journal.Add("attached");
        protected internal override void AfterInput() => Journal.Add("input");
        protected internal override void BeforePhysicsStep(float dt) => Journal.Add("before-physics");
        protected internal override void AfterPhysicsStep(float dt) => Journal.Add("after-physics");
        protected internal override void AfterFrame() => Journal.Add("after-frame");
        protected internal override void AfterLateFrame() => Journal.Add("after-late");
    }

    private sealed class FrameNoter : Component
    {
        public List<string> Journal { get; set; } = new();
        protected internal override void OnFrame() => Journal.Add("frame");
    }
}

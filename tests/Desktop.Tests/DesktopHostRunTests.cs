/*
 * Runs DesktopHost.Run inside the test process and checks its exit code, its printed text and the
 * engine it built. The Run helpers supply fresh writers and two registered scenes, and pass back
 * the engine caught by the ConfigureEngine callback. FrameCounter, placed in the default scene,
 * records what the engine did during a headless run. The last test builds its own options, because
 * it needs an application flag and a log of the order of calls.
 */
using Platform;
using Platform.Desktop;
using Platform.Hosting;

namespace Desktop.Tests;

/// <summary>The host's paths that need no window, run in this process.</summary>
public class DesktopHostRunTests
{
    private sealed class FrameCounter : Component
    {
        public int Frames;
        public bool QuitSeen;

        protected override void OnFrame() => Frames++;
        protected override void OnApplicationQuit() => QuitSeen = true;
    }

    private static (int ExitCode, string Output, string Errors) Run(params string[] args) => Run(out _, args);

    /// <summary>
    /// Leaves engine null when the host returns before it calls ConfigureEngine, so a null engine
    /// tells a test that start-up stopped earlier.
    /// </summary>
    private static (int ExitCode, string Output, string Errors) Run(out Engine? engine, params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // A lambda cannot capture an out parameter, so the callback fills this local and it is
        // copied out after the run.
        Engine? used = null;
        var options = new HostOptions
        {
            ApplicationName = "hawk-test", DefaultScene = "Counting", Output = output, ErrorOutput = errors,
            ConfigureEngine = e => used = e,
        };
        int exitCode = DesktopHost.Run(args, options, scenes =>
        {
            // The unknown-scene test expects "Counting, Other" in the error text, so renaming or
            // adding scenes here affects it.
            scenes.Register("Counting", scene => scene.CreateObject("Counter").AddComponent<FrameCounter>());
            scenes.Register("Other", _ => { });
        });
        engine = used;
        return (exitCode, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// One case each for an unknown flag, a value that is not a number, and two known flags that
    /// are refused together.
    /// </summary>
    [Theory]
    [InlineData("--nope")]
    [InlineData("--seconds", "soon")]
    [InlineData("--headless", "--screenshot", "x.png")]
    public void BadFlags_ExitWithTheUsageCode_AndSayWhy(params string[] args)
    {
        var (exitCode, output, errors) = Run(args);
        Assert.Equal(DesktopHost.ExitUsage, exitCode);
        Assert.StartsWith("hawk-test: ", errors);
        Assert.Contains("--", errors);
        Assert.Empty(output);
    }

    [Fact]
    public void Help_PrintsEveryFlag_AndExitsCleanly()
    {
        var (exitCode, output, _) = Run("--help");
        Assert.Equal(DesktopHost.ExitOk, exitCode);
        foreach (var flag in new[] { "--headless", "--seconds", "--screenshot", "--seed", "--data-dir", "--scene", "--log", "--help" })
            Assert.Contains(flag, output);
    }

    [Fact]
    public void AnUnknownScene_IsRefused_AndTheKnownOnesAreListed()
    {
        var (exitCode, _, errors) = Run("--headless", "--scene", "Missing");
        Assert.Equal(DesktopHost.ExitUsage, exitCode);
        Assert.Contains("no scene named 'Missing'", errors);
        Assert.Contains("Counting, Other", errors);
    }

    [Fact]
    public void ADataFolderThatCannotBeMade_IsOneErrorLine_AndTheSceneNeverStarts()
    {
        // An ordinary file stands where a parent folder would have to be, so creating "saves"
        // beneath it fails.
        string file = Path.Combine(Path.GetTempPath(), "hawk-test-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(file, "in the way");
        try
        {
            var (exitCode, _, errors) = Run(out var engine, "--headless", "--seconds", "0.5", "--data-dir", Path.Combine(file, "saves"));

            Assert.Equal(DesktopHost.ExitFailure, exitCode);
            Assert.StartsWith("hawk-test: cannot use the data folder '", errors);
            // Dropping empty entries keeps the final line break from counting as a second line.
            Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Null(engine);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void Headless_RunsTheSceneForTheGivenSeconds_ThenQuitsThroughTheEngine()
    {
        var (exitCode, _, errors) = Run(out var engine, "--headless", "--seconds", "0.5", "--seed", "3");

        Assert.Equal(DesktopHost.ExitOk, exitCode);
        Assert.Equal("", errors);
        Assert.NotNull(engine);
        // The scene can still be searched after Run has returned, which lets the counter be read
        // here.
        var counter = engine.ActiveScene.FindObjectOfType<FrameCounter>()!;
        Assert.InRange(counter.Frames, 29, 31); // 0.5 s of 1/60 s frames
        Assert.True(counter.QuitSeen);
    }

    /// <summary>
    /// The kept level is the lower of Info and the console's level: with no flag the console shows
    /// Warning and up while the log still keeps Info, and debug lowers both.
    /// </summary>
    [Theory]
    [InlineData(new string[0], LogLevel.Warning, LogLevel.Info)]
    [InlineData(new[] { "--log", "info" }, LogLevel.Info, LogLevel.Info)]
    [InlineData(new[] { "--log=debug" }, LogLevel.Debug, LogLevel.Debug)]
    public void TheLogFlag_ChoosesTheLowestLevelTheConsoleShows(string[] flag, LogLevel console, LogLevel kept)
    {
        var (exitCode, _, _) = Run(out var engine, ["--headless", "--seconds", "0.1", .. flag]);

        Assert.Equal(DesktopHost.ExitOk, exitCode);
        Assert.Equal(console, engine!.Options.ConsoleLevel);
        Assert.Equal(kept, engine.Log.MinimumLevel);
    }

    [Fact]
    public void AnApplicationFlag_RunsAfterTheApplicationsSetUp_AndHelpListsItWithTheScenes()
    {
        // All three callbacks append to this one list, so its final order is the order in which
        // the host called them.
        var order = new List<string>();
        var options = new HostOptions
        {
            ApplicationName = "hawk-test", DefaultScene = "Counting", Output = new StringWriter(), ErrorOutput = new StringWriter(),
            ConfigureEngine = _ => order.Add("configure"),
            Flags = { HostFlag.WithValue("--mark", "TEXT", "note TEXT at start", (_, text) => order.Add("mark " + text)) },
        };
        void Register(SceneManager scenes) => scenes.Register("Counting", scene => order.Add("scene"));

        Assert.Equal(DesktopHost.ExitOk, DesktopHost.Run(["--headless", "--seconds", "0.1", "--mark=here"], options, Register));
        Assert.Equal(["configure", "mark here", "scene"], order);

        var help = new StringWriter();
        // The same options serve both runs; swapping the writer first means only the help text is
        // captured.
        options.Output = help;
        Assert.Equal(DesktopHost.ExitOk, DesktopHost.Run(["--help"], options, Register));
        // "--mark TEXT" is 11 characters and 9 spaces follow, so the description starts at column
        // 20; a change to the help's padding breaks this match.
        Assert.Contains("--mark TEXT         note TEXT at start", help.ToString());
        Assert.Contains("instead of Counting: Counting", help.ToString());
    }
}

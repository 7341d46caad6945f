/*
 * Pins down how HostCommandLine.Parse reads the host's own flags and those an application adds,
 * and what Usage prints, all without starting a process. A user's mistake comes back as IsValid
 * false with a message in Error, while a clash between flag definitions throws. The application
 * cases share one pair of flags, a switch and one that takes a value.
 */
using Platform.Hosting;

namespace Desktop.Tests;

public class HostCommandLineTests
{
    /// <summary>
    /// Each line is split at spaces, so "--seconds -3" arrives as two arguments. There -3 is taken
    /// as the value and refused for its range, while in "--seconds --headless" the second flag is
    /// not taken as a value. NaN does parse as a number, yet must fail the range check too.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("-x", "unknown option '-x'")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--seconds", "--seconds needs a number")]
    [InlineData("--seconds abc", "got 'abc'")]
    [InlineData("--seconds 0", "above 0")]
    [InlineData("--seconds -3", "above 0")]
    [InlineData("--seconds NaN", "above 0")]
    [InlineData("--seconds --headless", "--seconds needs a number")]
    [InlineData("--seed 1.5", "--seed needs a whole number")]
    [InlineData("--seed", "--seed needs a whole number")]
    [InlineData("--screenshot", "--screenshot needs a file name")]
    [InlineData("--data-dir", "--data-dir needs a folder")]
    [InlineData("--scene", "--scene needs a scene name")]
    [InlineData("--log", "--log needs a level")]
    [InlineData("--log loud", "got 'loud'")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--headless --screenshot a.png", "cannot be combined with --headless")]
    public void BadArguments_AreRejected_WithAMessageThatNamesTheProblem(string commandLine, string expectedFragment)
    {
        var parsed = HostCommandLine.Parse(commandLine.Split(' '));
        Assert.False(parsed.IsValid);
        Assert.Contains(expectedFragment, parsed.Error);
    }

    [Theory]
    [InlineData(" ")]
    [InlineData("\t ")]
    public void ABlankDataFolder_IsRefused_RatherThanMeaningTheUsualOne(string blank)
    {
        // The blank goes in as an argument of its own; splitting a line at spaces, as the other
        // cases do, would break it up.
        var parsed = HostCommandLine.Parse(["--data-dir", blank]);
        Assert.False(parsed.IsValid);
        Assert.Contains("blank", parsed.Error);
    }

    [Fact]
    public void EveryFlag_IsRead_InEitherForm()
    {
        // Mixes the two forms, "--flag value" and "--flag=value", and gives the seed a value that
        // itself begins with a dash.
        var parsed = HostCommandLine.Parse(new[]
        {
            "--seconds", "2.5", "--screenshot=out/shot.png", "--seed", "-7", "--data-dir", "/tmp/d", "--scene=Sandbox", "--log", "Info",
        });
        Assert.True(parsed.IsValid, parsed.Error);
        Assert.Equal(2.5f, parsed.QuitAfterSeconds);
        Assert.Equal("out/shot.png", parsed.ScreenshotPath);
        Assert.Equal(-7, parsed.Seed);
        Assert.Equal("/tmp/d", parsed.DataDirectory);
        Assert.Equal("Sandbox", parsed.SceneName);
        Assert.Equal(Platform.LogLevel.Info, parsed.ConsoleLogLevel);
        Assert.False(parsed.Headless);
        Assert.False(parsed.ShowHelp);
    }

    [Fact]
    public void NoArguments_MeansAWindow_ThatRunsUntilClosed()
    {
        var parsed = HostCommandLine.Parse(Array.Empty<string>());
        Assert.True(parsed.IsValid);
        // Null stands for a flag that was not given, which keeps it apart from any value a user
        // could type.
        Assert.Null(parsed.QuitAfterSeconds);
        Assert.Null(parsed.SceneName);
        Assert.Null(parsed.ConsoleLogLevel);
        Assert.False(parsed.Headless);
    }

    /// <summary>
    /// The callbacks do nothing, because the tests look only at the names and values in the parse
    /// result and at the usage text.
    /// </summary>
    private static readonly HostFlag[] ApplicationFlags =
    [
        HostFlag.Switch("--autopilot", "let it play itself", _ => { }),
        HostFlag.WithValue("--level", "N", "start at level N", (_, _) => { }),
    ];

    [Theory]
    [InlineData("--autopilot", "--autopilot=")]
    [InlineData("--level 3 --autopilot", "--level=3 --autopilot=")]
    [InlineData("--level=x", "--level=x")]
    public void ApplicationFlags_AreRead_InEitherForm_InTheOrderTyped(string commandLine, string expected)
    {
        var parsed = HostCommandLine.Parse(commandLine.Split(' '), ApplicationFlags);

        Assert.True(parsed.IsValid, parsed.Error);
        // A switch has no value, so it prints as "--autopilot=" with nothing after the sign. The
        // case "--level 3 --autopilot" expects the level first although the array declares it
        // second, which proves the typed order is kept.
        Assert.Equal(expected, string.Join(' ', parsed.ApplicationFlags.Select(f => $"{f.Flag.Name}={f.Value}")));
    }

    /// <summary>
    /// The last case shows that a name must match whole: "--autopilots" is not taken for
    /// "--autopilot".
    /// </summary>
    [Theory]
    [InlineData("--autopilot=yes", "--autopilot takes no value")]
    [InlineData("--level", "--level needs a value: --level N")]
    [InlineData("--level --autopilot", "--level needs a value")]
    [InlineData("--autopilots", "unknown option '--autopilots'")]
    public void BadApplicationFlags_AreRejected_LikeTheHostsOwn(string commandLine, string expectedFragment)
    {
        var parsed = HostCommandLine.Parse(commandLine.Split(' '), ApplicationFlags);
        Assert.False(parsed.IsValid);
        Assert.Contains(expectedFragment, parsed.Error);
    }

    [Theory]
    [InlineData("--seed")]
    [InlineData("--help")]
    [InlineData("--autopilot")]
    public void AnApplicationFlag_ThatIsTheHostsOwnOrAddedTwice_IsAProgrammingError(string name)
    {
        // The first two names clash with the host's flags, the third with the switch already in
        // the array. The argument list is empty, so the throw comes from the definitions alone.
        Assert.Throws<ArgumentException>(() => HostCommandLine.Parse([], [.. ApplicationFlags, HostFlag.Switch(name, "again", _ => { })]));
    }

    [Fact]
    public void Usage_ListsTheApplicationsFlags_TheSceneNames_AndWhatSecondsCounts()
    {
        // The scenes go in as b, a and must be listed as a, b.
        string usage = HostCommandLine.Usage("game", ApplicationFlags, ["b", "a"], "a", "Keys: none.");

        // Descriptions line up 20 characters after the start of the flag: "--autopilot" is 11 long
        // and gets 9 spaces, "--level N" is 9 long and gets 11.
        Assert.Contains("  --autopilot         let it play itself\n", usage);
        Assert.Contains("  --level N           start at level N\n", usage);
        Assert.Contains("--scene NAME        start in the scene NAME instead of a: a, b\n", usage);
        Assert.Contains("unscaled time", usage);
        Assert.EndsWith("\nKeys: none.\n", usage);
    }
}

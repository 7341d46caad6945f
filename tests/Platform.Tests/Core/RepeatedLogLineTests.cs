/*
 * Console tests let ConsoleLogSink write into a StringWriter, then use the helpers at the end to
 * split the output, strip the times and read the repeat counts. Memory tests read
 * engine.Log.Memory, where a repeated line is one entry with a Repeats number. The two differ in
 * order: the console writes counts out later, while a memory entry stays where its line first
 * appeared.
 */
using System.Text.RegularExpressions;

namespace Platform.Tests.Core;

/// <summary>
/// Lines written over and over (a component failing every frame, a per-frame note) must neither flood the console
/// nor push everything else out of the memory log; both keep counts instead. The engine's clock is stepped by hand,
/// so the lines' times are exact.
/// </summary>
public sealed partial class RepeatedLogLineTests
{
    private const float Frame = 1 / 60f;

    [Fact]
    public void SixHundredIdenticalWarningsInTenSeconds_ReachTheConsoleAsAHandfulOfLines_ThatCountThemAll()
    {
        var console = new StringWriter();
        var engine = new Engine(new EngineOptions { ConsoleSink = new ConsoleLogSink(LogLevel.Warning, console) });
        engine.ActiveScene.CreateObject("Worrier").AddComponent<Recorder>(r => r.EachFrame = _ => engine.Log.Warning("the pump is dry", "Pump"));

        engine.RunFrames(600, Frame);
        // Quitting comes before the output is read, so that repeats still held back can be
        // written; without them the sum below could fall short of 600.
        engine.RaiseQuit();

        string[] lines = Lines(console);
        Assert.InRange(lines.Length, 2, 5);
        Assert.All(lines, line => Assert.Contains("WARNING Pump: the pump is dry", line));
        Assert.DoesNotContain("repeated", lines[0]);
        // The first line stands for one warning and the later ones for their counts, so those must
        // add up to 599. A later line without a count would make RepeatCount throw.
        Assert.Equal(600, 1 + lines.Skip(1).Sum(RepeatCount));
    }

    [Fact]
    public void LinesRepeatingInTurn_AreHeldBack_AndTheirCountsComeOutBeforeTheNextNewLine()
    {
        var console = new StringWriter();
        var engine = new Engine(new EngineOptions { ConsoleSink = new ConsoleLogSink(LogLevel.Warning, console) });
        int frame = 0;
        engine.ActiveScene.CreateObject("Noisy").AddComponent<Recorder>(r => r.EachFrame = _ =>
        {
            engine.Log.Warning("tick");
            engine.Log.Error("tock");
            // By frame 60 each line has come 60 times, one shown and 59 held back. The new line
            // brings both counts out first, in the order the lines began.
            if (++frame == 60) engine.Log.Warning("something new");
        });

        engine.RunFrames(60, Frame);

        Assert.Equal(
            ["WARNING tick", "ERROR tock", "WARNING tick (repeated 59 times)", "ERROR tock (repeated 59 times)", "WARNING something new"],
            Lines(console).Select(WithoutTime));
    }

    [Fact]
    public void ALineThatStopsAndComesBackLater_IsWrittenAgain()
    {
        var console = new StringWriter();
        var sink = new ConsoleLogSink(LogLevel.Info, console);
        // Times are given by hand. The repeat at 1 comes out as a plain line ahead of "lights
        // off", and at 30 "door open" is written afresh instead of being held back.
        sink.Write(new LogEntry(0, LogLevel.Warning, "", "door open"));
        sink.Write(new LogEntry(1, LogLevel.Warning, "", "door open"));
        sink.Write(new LogEntry(20, LogLevel.Warning, "", "lights off"));
        sink.Write(new LogEntry(30, LogLevel.Warning, "", "door open"));

        // One held-back repeat is simply the line once more.
        Assert.Equal(["WARNING door open", "WARNING door open", "WARNING lights off", "WARNING door open"],
            Lines(console).Select(WithoutTime));
    }

    [Fact]
    public void TheMemoryLog_FoldsInterleavedPerFrameLines_IntoOneCountedEntryEach_AndKeepsTheRestInOrder()
    {
        var engine = new Engine(new EngineOptions { ConsoleLevel = LogLevel.None, MemoryLogCapacity = 50 });
        engine.Log.Warning("before");
        // The loop logs 2000 lines into a log with room for 50, so "before" survives only because
        // repeats fold into their entries.
        for (int frame = 0; frame < 1000; frame++)
        {
            engine.Log.Info("Held");
            engine.Log.Info("let it rain!");
            if (frame == 500) engine.Log.Error("in between");
        }

        var entries = engine.Log.Memory.Entries;
        // "in between" arrives at frame 500 but stands last, because folding a repeat does not
        // move its entry.
        Assert.Equal(["before", "Held", "let it rain!", "in between"], entries.Select(e => e.Message));
        Assert.Equal([1, 1000, 1000, 1], entries.Select(e => e.Repeats));
        // Count includes repeats and takes only the level asked for: 2 × 1000, without the warning
        // and the error.
        Assert.Equal(2000, engine.Log.Memory.Count(LogLevel.Info));
        Assert.Equal(1000, engine.Log.Memory.CountLines("Held"));
    }

    [Fact]
    public void TheMemoryLog_GivesARepeatedLineANewEntry_OnceEnoughOtherLinesCameBetween()
    {
        var engine = new Engine(new EngineOptions { ConsoleLevel = LogLevel.None });
        engine.Log.Info("tick");
        // The number in each text keeps these lines from folding into one another, so a full
        // window of other entries separates the two ticks.
        for (int i = 0; i < MemoryLogSink.FoldWindow; i++) engine.Log.Info("step " + i);
        engine.Log.Info("tick");

        Assert.Equal(2, engine.Log.Memory.Entries.Count(e => e.Message == "tick"));
    }

    /// <summary>
    /// Trimming also removes the carriage return that Windows line ends leave after the split.
    /// </summary>
    private static string[] Lines(StringWriter writer) =>
        writer.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// Without the "(repeated N times)" suffix the group is empty and int.Parse throws, so a line
    /// of another shape fails the test.
    /// </summary>
    private static int RepeatCount(string line) => int.Parse(RepeatedTimes().Match(line).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);

    private static string WithoutTime(string line) => TimePrefix().Replace(line, "");

    [GeneratedRegex(@"\(repeated (\d+) times\)")]
    private static partial Regex RepeatedTimes();

    /// <summary>
    /// Accepts padding and either decimal separator inside the brackets, so "[ 1,50] WARNING tick"
    /// becomes "WARNING tick" whatever the culture.
    /// </summary>
    [GeneratedRegex(@"^\[\s*[\d.,]+\]\s")]
    private static partial Regex TimePrefix();
}

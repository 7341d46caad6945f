/*
 * Lets the autopilot play the full level for five simulated minutes and judges the session by its
 * log lines and score. A sink attached before the scene loads counts chosen messages, while the
 * frame loop watches the score for catches. The thresholds are minimums, except that no error may
 * be logged.
 */
using HawkRun.Hawk;
using Platform;

namespace HawkRun.Tests.Play;

public sealed class AutopilotTests
{
    [Fact]
    public void Autopilot_PlaysLevel01_StartingRuns_DivingAndCatching_CrashingAndAnsweringTheOffer()
    {
        var lines = new CountingSink();
        PlayerManager catches = null!;
        using var level = new AutopilotLevel(seed: 5, engine =>
        {
            engine.Log.AddSink(lines);
            // Each scene load, restarts included, brings a new PlayerManager, so the reference is
            // refreshed here; otherwise the loop would read the score of a discarded scene.
            engine.Scenes.SceneLoaded += scene => catches = scene.FindObjectOfType<PlayerManager>()!;
        });
        var engine = level.Engine;
        int caught = 0, last = 0;
        for (int frame = 0; frame < 60 * 300; frame++)
        {
            engine.Step(1 / 60f);
            // Counts frames in which the score rose, not points. Scores of 0, 1, 3, 0, 1 give
            // three catches: the drop at a restart only resets the baseline.
            if (catches.preyScorePoints > last) caught++;
            last = catches.preyScorePoints;
        }

        Assert.True(lines.Count("Autopilot: starting a run.") >= 2, "never started again after a crash");
        Assert.True(lines.Count("eagle fly!") >= 5);
        Assert.True(caught >= 2, $"caught {caught} times");
        Assert.True(lines.Count("DIE!") >= 1);
        Assert.True(lines.Count("Autopilot: taking the continue offer.") + lines.Count("Autopilot: declining the continue offer.") >= 1);
        Assert.True(lines.Count("Autopilot: restarting.") >= 1);
        Assert.Equal(0, lines.Errors);
    }

    /// <summary>Counts lines by text without keeping them: a long run logs several lines every frame.</summary>
    private sealed class CountingSink : ILogSink
    {
        private readonly Dictionary<string, int> _counts = [];

        public int Errors { get; private set; }

        public LogLevel MinimumLevel => LogLevel.Info;

        public int Count(string message) => _counts.GetValueOrDefault(message);

        public void Write(in LogEntry entry)
        {
            // Errors are counted before the text filter, so one with any message reaches the
            // total.
            if (entry.Level >= LogLevel.Error) Errors++;
            if (entry.Message.StartsWith("Autopilot", StringComparison.Ordinal) || entry.Message is "eagle fly!" or "DIE!")
                _counts[entry.Message] = Count(entry.Message) + 1;
        }
    }
}

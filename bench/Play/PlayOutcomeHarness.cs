using HawkRun.Hawk;
using HawkRun.Play;
using HawkRun.Scenes;
using Platform;

namespace Bench.Play;

/// <summary>
/// What a stretch of autopilot play comes to, headless on the fixed 60 Hz clock, for each of a few seeds: catches,
/// prey that got past, crashes, continues, restarts and the best and final score of each scene load. It is the
/// measure for tuning the level's prey, not a speed figure. Args: [seconds] [first seed] [seeds] (defaults 300, 5, 3).
/// </summary>
public sealed class PlayOutcomeHarness : IHarness
{
    public string Name => "play-outcome";

    public void Run(string[] args)
    {
        float seconds = args.Length > 0 && float.TryParse(args[0], out float s) && s > 0 ? s : 300f;
        int firstSeed = args.Length > 1 && int.TryParse(args[1], out int f) ? f : 5;
        int seeds = args.Length > 2 && int.TryParse(args[2], out int n) && n > 0 ? n : 3;
        for (int seed = firstSeed; seed < firstSeed + seeds; seed++) Console.WriteLine(PlayOne(seconds, seed));
    }

    private static string PlayOne(float seconds, int seed)
    {
        string dataDirectory = Path.Combine(Path.GetTempPath(), "hawkrun-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var engine = new Engine(new EngineOptions { Seed = seed, DataDirectory = dataDirectory, ApplicationName = "HawkRun" });
            var lines = new LineCounter();
            engine.Log.AddSink(lines);
            Level01Scene.Register(engine.Scenes);
            Autopilot.Attach(engine);
            int loads = 0;
            engine.Scenes.SceneLoaded += _ => loads++;
            engine.Scenes.LoadNow(Level01Scene.Name);

            int catches = 0, specialCatches = 0, lastScore = 0, bestOfLoad = 0, loadSeen = loads;
            var runBests = new List<int>();
            PlayerManager? score = null;
            int frames = (int)(seconds * 60);
            for (int frame = 0; frame < frames; frame++)
            {
                engine.Step(1 / 60f);
                if (loads != loadSeen)
                {
                    runBests.Add(bestOfLoad);
                    loadSeen = loads;
                    bestOfLoad = lastScore = 0;
                    score = null;
                }
                score ??= engine.ActiveScene.FindObjectOfType<PlayerManager>();
                if (score == null) continue;
                int now = score.preyScorePoints;
                if (now - lastScore == 2) catches++;
                else if (now - lastScore == 4) specialCatches++;
                lastScore = now;
                bestOfLoad = Math.Max(bestOfLoad, now);
            }
            runBests.Add(bestOfLoad);
            return $"seed {seed}, {seconds:0} s: catches {catches} (+{specialCatches} special), missed {lines.Missed}, crashes {lines.Crashes}, " +
                   $"continues {lines.Continues}, scene loads {loads}; best score of each load [{string.Join(", ", runBests)}], final {lastScore}";
        }
        finally
        {
            if (Directory.Exists(dataDirectory)) Directory.Delete(dataDirectory, recursive: true);
        }
    }

    private sealed class LineCounter : ILogSink
    {
        public int Missed, Crashes, Continues;
        public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

        public void Write(in LogEntry entry)
        {
            if (entry.Message == "-1 point for missing prey") Missed++;
            else if (entry.Message == "DIE!") Crashes++;
            else if (entry.Message.StartsWith("Autopilot: taking the continue offer", StringComparison.Ordinal)) Continues++;
        }
    }
}

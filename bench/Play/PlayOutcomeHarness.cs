using System.Numerics;
using HawkRun;
using HawkRun.Hawk;
using HawkRun.Play;
using HawkRun.Scenes;
using Mindloom;
using Platform;

using Platform.Physics;

namespace Bench.Play;

/// <summary>
/// What a stretch of autopilot play comes to, headless on the fixed 60 Hz clock, for each of a few seeds: catches,
/// prey that got past, crashes, continues, restarts and the best and final score of each scene load. It is the
/// measure for tuning the level's prey, not a speed figure. With "kinds" as a fourth argument it also tallies, for each
/// prey template, how many were caught and how many got past the missed-prey line (charged or not), and the states
/// they got past in.
/// Args: [seconds] [first seed] [seeds] [kinds] (defaults 300, 5, 3).
/// </summary>
public sealed class PlayOutcomeHarness : IHarness
{
    public string Name => "play-outcome";

    public void Run(string[] args)
    {
        float seconds = args.Length > 0 && float.TryParse(args[0], out float s) && s > 0 ? s : 300f;
        int firstSeed = args.Length > 1 && int.TryParse(args[1], out int f) ? f : 5;
        int seeds = args.Length > 2 && int.TryParse(args[2], out int n) && n > 0 ? n : 3;
        bool byKind = args.Length > 3 && args[3] == "kinds";
        var kinds = new SortedDictionary<string, (int Caught, int Past)>(StringComparer.Ordinal);
        var pastIn = new SortedDictionary<string, int>(StringComparer.Ordinal);
        for (int seed = firstSeed; seed < firstSeed + seeds; seed++) Console.WriteLine(PlayOne(seconds, seed, byKind ? kinds : null, pastIn));
        if (!byKind) return;
        foreach (var (kind, (caught, past)) in kinds) Console.WriteLine($"  {kind,-14} caught {caught,3}  got past {past,3}");
        Console.WriteLine($"  all kinds: caught {kinds.Values.Sum(k => k.Caught)}, got past {kinds.Values.Sum(k => k.Past)}");
        Console.WriteLine("  got past while: " + string.Join(", ", pastIn.Select(p => $"{p.Key} {p.Value}")));
    }

    private static readonly string[] PreyTags = [GameTags.Prey, GameTags.HideablePrey, GameTags.SpecialPrey, GameTags.InactivePrey];

    private static string PlayOne(float seconds, int seed, SortedDictionary<string, (int Caught, int Past)>? kinds, SortedDictionary<string, int> pastIn)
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
            var counted = new HashSet<SceneObject>();
            var found = new List<SceneObject>();
            int frames = (int)(seconds * 60);
            for (int frame = 0; frame < frames; frame++)
            {
                engine.Step(1 / 60f);
                if (kinds != null && frame % 6 == 0) TallyPrey(engine.ActiveScene, counted, found, kinds, pastIn);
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
            return $"seed {seed}, {seconds:0} s: catches {catches} (+{specialCatches} special), missed {lines.Missed}, crashes {lines.Crashes}, dives {lines.DiveEnds}, " +
                   $"continues {lines.Continues}, scene loads {loads}; best score of each load [{string.Join(", ", runBests)}], final {lastScore}";
        }
        finally
        {
            if (Directory.Exists(dataDirectory)) Directory.Delete(dataDirectory, recursive: true);
        }
    }

    // Each animal counts once: caught when its catch starts its shrinking, past when it is first behind the missed-prey
    // line within the line's width, charged or not (a score of 0 charges nothing).
    private static void TallyPrey(Scene scene, HashSet<SceneObject> counted, List<SceneObject> found,
        SortedDictionary<string, (int Caught, int Past)> kinds, SortedDictionary<string, int> pastIn)
    {
        LoseIndicatorPosition? line = scene.FindObjectOfType<LoseIndicatorPosition>();
        if (line == null) return;
        Vector3 lineAt = line.Transform.Position;
        float halfWidth = line.GetComponent<BoxCollider>()!.Size.X / 2;
        foreach (string tag in PreyTags)
        {
            scene.FindAllWithTag(tag, found);
            foreach (SceneObject prey in found)
            {
                if (counted.Contains(prey)) continue;
                bool caught = prey.GetComponent<Rabbit>() is { resizeMe: true };
                Vector3 at = prey.Transform.Position;
                bool past = !caught && at.Z < lineAt.Z && MathF.Abs(at.X - lineAt.X) < halfWidth;
                if (!caught && !past) continue;
                counted.Add(prey);
                string kind = prey.Transform.Parent?.Owner.Name ?? prey.Name;
                kinds.TryGetValue(kind, out var tally);
                if (caught) tally.Caught++;
                else
                {
                    tally.Past++;
                    string state = prey.GetComponent<Zoziruzav>() is { Enabled: true } agent ? agent.currentState?.name ?? "?" : "sitting";
                    pastIn[state] = pastIn.GetValueOrDefault(state) + 1;
                }
                kinds[kind] = tally;
            }
        }
    }

    private sealed class LineCounter : ILogSink
    {
        public int Missed, Crashes, Continues, DiveEnds;
        public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

        public void Write(in LogEntry entry)
        {
            if (entry.Message == "-1 point for missing prey") Missed++;
            else if (entry.Message == "DIE!") Crashes++;
            else if (entry.Message == "Kestro!") DiveEnds++;
            else if (entry.Message.StartsWith("Autopilot: taking the continue offer", StringComparison.Ordinal)) Continues++;
        }
    }
}

using System.Globalization;
using HawkRun.Hawk;
using HawkRun.Scenes;
using Platform;

namespace Bench.Play;

/// <summary>
/// How playable the level is for someone who goes only by what the screen shows (<see cref="SimplePlayer"/>), headless
/// on the fixed 60 Hz clock, over several seeds: catches per minute of play (menus and game overs included) when it
/// dives on every reach marker and never steers, and for each seed how long a run lasts when the player presses PLAY
/// and then does nothing (goal: at least 10 s in every seed). Args: [minutes per seed] [first seed] [seeds]
/// (defaults 3, 1, 10).
/// </summary>
public sealed class SimplePlayerHarness : IHarness
{
    public const float NoInputGoalSeconds = 10;

    /// <summary>A run with no input is followed this long at most.</summary>
    private const float NoInputLimitSeconds = 60;

    private const float Frame = 1 / 60f;

    public string Name => "simple-player";

    public void Run(string[] args)
    {
        float minutes = args.Length > 0 && float.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float m) && m > 0 ? m : 3f;
        int firstSeed = HarnessArgs.Int(args, 1, 1);
        int seeds = Math.Max(1, HarnessArgs.Int(args, 2, 10));

        int totalCatches = 0, survived = 0;
        var rates = new List<double>();
        for (int seed = firstSeed; seed < firstSeed + seeds; seed++)
        {
            var (catches, runs, crashes, dives, missed, scores) = Dive(seed, minutes);
            float lasted = NoInput(seed);
            totalCatches += catches;
            rates.Add(catches / minutes);
            if (lasted >= NoInputGoalSeconds) survived++;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"seed {seed,2}: {catches,3} catches from {dives,3} dives in {minutes:0.#} min ({catches / minutes:F1}/min) over {runs} runs, {crashes} crashes, " +
                $"{missed} charged for getting past, scores at the crashes [{string.Join(" ", scores)}]; " +
                $"with no input the run lasts {(lasted >= NoInputLimitSeconds ? $"over {NoInputLimitSeconds:0} s" : $"{lasted:F1} s")}"));
        }
        rates.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"catches per minute: mean {totalCatches / (minutes * seeds):F2}, median {rates[rates.Count / 2]:F2} (goal 3); " +
            $"runs lasting {NoInputGoalSeconds:0} s with no input: {survived} of {seeds} (goal {seeds} of {seeds})"));
    }

    private static Engine NewGame(int seed, string dataDirectory, bool dives, Action<SimplePlayer> created)
    {
        var engine = new Engine(new EngineOptions { Seed = seed, DataDirectory = dataDirectory, ApplicationName = "HawkRun", ConsoleLevel = LogLevel.None });
        Level01Scene.Register(engine.Scenes);
        SimplePlayer.Attach(engine, dives, created);
        engine.Scenes.LoadNow(Level01Scene.Name);
        return engine;
    }

    private static (int Catches, int Runs, int Crashes, int Dives, int Missed, List<int> Scores) Dive(int seed, float minutes)
    {
        string data = TempFolder();
        try
        {
            int runs = 0;
            SimplePlayer? player = null;
            Engine engine = NewGame(seed, data, dives: true, p => { runs++; player = p; });
            var dives = new LineCounter();
            engine.Log.AddSink(dives);
            var caught = new HashSet<Rabbit>();
            var rabbits = new List<Rabbit>();
            int crashes = 0;
            var scores = new List<int>();
            bool wasOver = false;
            int frames = (int)(minutes * 60 * 60);
            for (int frame = 0; frame < frames; frame++)
            {
                engine.Step(Frame);
                Scene scene = engine.ActiveScene;
                MenuManager? menu = player?.Menu;
                bool over = menu.IsSet() && menu.menuGameOver.ActiveInHierarchy;
                if (over && !wasOver)
                {
                    crashes++;
                    scores.Add(menu!.playerManager.preyScorePoints);
                }
                wasOver = over;
                // A caught animal shrinks for half a second before it goes, so every few frames sees each catch.
                if (frame % 6 != 0) continue;
                scene.FindObjectsOfType(rabbits);
                foreach (Rabbit rabbit in rabbits)
                {
                    if (rabbit.resizeMe) caught.Add(rabbit);
                }
            }
            return (caught.Count, runs, crashes, dives.Dives, dives.Missed, scores);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Seconds from PLAY to the crash of a run with no input (capped at the limit).</summary>
    private static float NoInput(int seed)
    {
        string data = TempFolder();
        try
        {
            SimplePlayer? player = null;
            Engine engine = NewGame(seed, data, dives: false, p => player ??= p);
            for (int frame = 0; frame < (NoInputLimitSeconds + 5) * 60; frame++)
            {
                engine.Step(Frame);
                if (player == null || double.IsNaN(player.RunStartedAt)) continue;
                float since = (float)(engine.Time.UnscaledTime - player.RunStartedAt);
                if (player.Menu!.menuGameOver.ActiveInHierarchy) return since;
                if (since >= NoInputLimitSeconds) break;
            }
            return NoInputLimitSeconds;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private sealed class LineCounter : ILogSink
    {
        public int Dives, Missed;
        public LogLevel MinimumLevel => LogLevel.Info;

        public void Write(in LogEntry entry)
        {
            if (entry.Message == "eagle fly!") Dives++;
            else if (entry.Message == "-1 point for missing prey") Missed++;
        }
    }

    private static string TempFolder() => Path.Combine(Path.GetTempPath(), "hawkrun-simple-" + Guid.NewGuid().ToString("N"));
}

using System.Diagnostics;
using HawkRun.Save;
using Platform;

namespace Bench.Save;

/// <summary>
/// `harness save-fuzz [inputs] [seed] [store-inputs]`: mutated save files through the reader, then a share of them
/// through the whole store (written as Profile.bin, then Initialize), which must never throw.
/// </summary>
public sealed class SaveFuzzHarness : IHarness
{
    public string Name => "save-fuzz";

    public void Run(string[] args)
    {
        int inputs = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 1_000_000;
        int seed = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 20261223;
        int storeInputs = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 100_000;

        var clock = Stopwatch.StartNew();
        var run = new SaveFuzzRun();
        run.Run(seed, inputs);
        Console.WriteLine($"reader: {run.Inputs} inputs (seed {seed}) in {clock.Elapsed.TotalSeconds:F1} s: " +
                          $"{run.Accepted} accepted, {run.Refused} refused, {run.Failures.Count} escaped");
        foreach (var (cause, count) in run.RefusalCauses.OrderByDescending(c => c.Value))
            Console.WriteLine($"  refused by {cause}: {count}");
        foreach (var (input, error) in run.Failures.Take(5))
            Console.WriteLine($"  ESCAPED {error.GetType().Name}: {error.Message} input {Convert.ToHexString(input)}");

        clock.Restart();
        int storeThrows = FeedStore(seed + 1, storeInputs);
        Console.WriteLine($"store: {storeInputs} inputs through Initialize in {clock.Elapsed.TotalSeconds:F1} s: {storeThrows} threw");
    }

    private static int FeedStore(int seed, int inputs)
    {
        var folder = Directory.CreateTempSubdirectory("hawkrun-fuzz-").FullName;
        var counts = new CountingSink();
        var log = new EngineLog(memoryCapacity: 16);
        log.AddSink(counts);
        var mutator = new SaveFileMutator(seed, SaveFileCorpus.Build());
        int threw = 0;
        try
        {
            for (int i = 0; i < inputs; i++)
            {
                foreach (var stale in Directory.GetFiles(folder)) File.Delete(stale);
                File.WriteAllBytes(Path.Join(folder, "Profile.bin"), mutator.Next());
                SaveSystem.Reset();
                try
                {
                    SaveSystem.Initialize("Profile.bin", new SaveStoreSettings { DataFolder = folder, Log = log });
                    SaveSystem.SetInt("probe", i);
                    if (SaveSystem.GetInt("probe") != i) throw new InvalidOperationException("the store does not work after Initialize");
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    threw++;
                    if (threw <= 5) Console.WriteLine($"  STORE THREW {e.GetType().Name}: {e.Message}");
                }
            }
        }
        finally
        {
            SaveSystem.Reset();
            Directory.Delete(folder, recursive: true);
        }
        Console.WriteLine($"  store log: {counts.Errors} error lines, {counts.Infos} info lines");
        return threw;
    }

    private sealed class CountingSink : ILogSink
    {
        public int Infos;
        public int Errors;
        public LogLevel MinimumLevel => LogLevel.Info;

        public void Write(in LogEntry entry)
        {
            if (entry.Level == LogLevel.Error) Errors++;
            else if (entry.Level == LogLevel.Info) Infos++;
        }
    }
}

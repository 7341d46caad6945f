/*
 * Fuzzes save loading in two passes that share one entry method, Fuzz. The first runs SaveFuzzRun
 * over the reader and prints what was accepted, refused or escaped as an unexpected exception. The
 * second, FeedStore, writes mutated files to a temporary folder and starts a new store on each.
 * Fuzz returns the two failure counts: Check holds both to zero, while Run leaves them to the
 * printed report.
 */
using System.Diagnostics;
using Bench.Check;
using HawkRun.Save;
using Platform;

namespace Bench.Save;

/// <summary>
/// `harness save-fuzz [inputs] [seed] [store-inputs]`: mutated save files through the reader, then a share of them
/// through the whole store (written as Profile.bin, then Initialize), which must never throw.
/// </summary>
public sealed class SaveFuzzHarness : IHarness, IChecked
{
    private const int DefaultSeed = 20261223;

    public string Name => "save-fuzz";

    public void Run(string[] args) =>
        Fuzz(HarnessArgs.Int(args, 0, 1_000_000), HarnessArgs.Int(args, 1, DefaultSeed), HarnessArgs.Int(args, 2, 100_000));

    public void Check(CheckRun run)
    {
        // The seed is fixed so that a failing check can be repeated, with far fewer inputs than
        // the defaults of a manual run.
        var (escaped, storeThrows) = Fuzz(100_000, DefaultSeed, 2_000);
        run.AtMost("mutated files escaping the reader other than as a format refusal", escaped, 0, "N0", "");
        run.AtMost("mutated files through the store's Initialize that threw", storeThrows, 0, "N0", "");
    }

    private static (int Escaped, int StoreThrows) Fuzz(int inputs, int seed, int storeInputs)
    {
        var clock = Stopwatch.StartNew();
        var run = new SaveFuzzRun();
        run.Run(seed, inputs);
        Console.WriteLine($"reader: {run.Inputs} inputs (seed {seed}) in {clock.Elapsed.TotalSeconds:F1} s: " +
                          $"{run.Accepted} accepted ({run.CanonicalReads} by the layout reader, each matched by the decoder), {run.Refused} refused, {run.Failures.Count} escaped");
        foreach (var (cause, count) in run.RefusalCauses.OrderByDescending(c => c.Value))
            Console.WriteLine($"  refused by {cause}: {count}");
        // Failures are grouped by exception type, so one fault hit thousands of times prints one
        // line, with its first input in hex for replay.
        foreach (var group in run.Failures.GroupBy(f => Describe(f.Error)))
        {
            var (input, error) = group.First();
            Console.WriteLine($"  ESCAPED {group.Count()} x {group.Key}: {error.Message}; the first input {Convert.ToHexString(input)}");
        }

        clock.Restart();
        // Another seed gives the store a different mutation sequence from the one this seed would
        // produce.
        int storeThrows = FeedStore(seed + 1, storeInputs);
        Console.WriteLine($"store: {storeInputs} inputs through Initialize in {clock.Elapsed.TotalSeconds:F1} s: {storeThrows} threw");
        return (run.Failures.Count, storeThrows);
    }

    /// <summary>
    /// Names the wrapped exception too, so that failures with one outer type but different causes
    /// form separate groups.
    /// </summary>
    private static string Describe(Exception error) =>
        error.InnerException is { } inner ? $"{error.GetType().Name} around {inner.GetType().Name}" : error.GetType().Name;

    private static int FeedStore(int seed, int inputs)
    {
        var folder = Directory.CreateTempSubdirectory("hawkrun-fuzz-").FullName;
        var counts = new CountingSink();
        // The small memory capacity limits what the log keeps over many inputs, while the sink
        // does the counting.
        var log = new EngineLog(memoryCapacity: 16);
        log.AddSink(counts);
        var mutator = new SaveFileMutator(seed, SaveFileCorpus.Build());
        int threw = 0;
        try
        {
            for (int i = 0; i < inputs; i++)
            {
                // Clears whatever the previous input left in the folder, so each result depends on
                // its own file alone.
                foreach (var stale in Directory.GetFiles(folder)) File.Delete(stale);
                File.WriteAllBytes(Path.Join(folder, "Profile.bin"), mutator.Next());
                // Each input is read as a newly started process would.
                using var store = SaveStore.Use(new SaveStore());
                try
                {
                    SaveSystem.Initialize("Profile.bin", new SaveStoreSettings { DataFolder = folder, Log = log });
                    // A write and read back show that the store still works after a damaged file.
                    // A mismatch throws into the catch below and counts like a failed Initialize.
                    SaveSystem.SetInt("probe", i);
                    if (SaveSystem.GetInt("probe") != i) throw new InvalidOperationException("the store does not work after Initialize");
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    threw++;
                    // Only the first five are printed, but all are counted.
                    if (threw <= 5) Console.WriteLine($"  STORE THREW {e.GetType().Name}: {e.Message}");
                }
            }
        }
        finally
        {
            // Each store is disposed at the end of its own loop pass, so none is still in use when
            // the folder goes.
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
            // Counts errors and infos only; entries of other levels, such as warnings, pass
            // uncounted.
            if (entry.Level == LogLevel.Error) Errors++;
            else if (entry.Level == LogLevel.Info) Infos++;
        }
    }
}

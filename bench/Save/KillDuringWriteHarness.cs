/*
 * Turns up to three optional arguments into a call of KillDuringWriteRun and prints the counters
 * that object holds once its Run returns. Lost or damaged saves are printed, not thrown, so a
 * caller sees them only in the output.
 */
using System.Diagnostics;
using System.Globalization;

namespace Bench.Save;

/// <summary>`harness kill-write [kills] [seed] [workers]`: the real game killed while it quits and writes, hundreds of times.</summary>
public sealed class KillDuringWriteHarness : IHarness
{
    public string Name => "kill-write";

    public void Run(string[] args)
    {
        int kills = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 400;
        int seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 19;
        // Half the processors, but at least one: on a single processor the integer division gives
        // 0, which Run rejects.
        int workers = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : Math.Max(1, Environment.ProcessorCount / 2);

        // The clock also covers the uninterrupted quit that Run measures first.
        var clock = Stopwatch.StartNew();
        var run = new KillDuringWriteRun();
        run.Run(kills, seed, workers);
        Console.WriteLine($"{run.Rounds} kills in {clock.Elapsed.TotalSeconds:F0} s ({workers} side by side, seed {seed}); " +
                          $"an uninterrupted quit took {run.QuitMilliseconds:F0} ms");
        Console.WriteLine($"  {run.KilledWhileQuitting} killed before the quit had finished, {run.KilledMidWrite} mid-write (a temporary file left)");
        Console.WriteLine($"  {run.Failures.Count} lost or damaged");
        foreach (var failure in run.Failures.Take(10)) Console.WriteLine("  FAILED " + failure);
    }
}

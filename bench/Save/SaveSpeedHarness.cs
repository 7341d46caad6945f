/*
 * Builds one store of generated entries and times writing it, reading it and doing both in turn,
 * once through SerializatorBinary and once through BinaryFormatter. Run takes its sizes from the
 * command line and prints the figures, while Check uses fixed sizes and hands figures and limits
 * to a CheckRun. Both go through Measure, which keeps one FrameStats per step name; Ratio later
 * finds its pairs by those same names.
 */
using System.Globalization;
using Bench.Check;
using HawkRun.Save;

namespace Bench.Save;

/// <summary>
/// `harness save-speed [entries] [rounds]`: writes a store of N entries to memory and reads it back, with our writer
/// and safe reader and with the standard binary formatter, interleaved in one run; prints medians and the ratio.
/// </summary>
public sealed class SaveSpeedHarness : IHarness, IChecked
{
    public string Name => "save-speed";

    public void Run(string[] args) => Measure(HarnessArgs.Int(args, 0, 1000), HarnessArgs.Int(args, 1, 400), null);

    public void Check(CheckRun run) => Measure(1000, 150, run);

    private static void Measure(int entries, int rounds, CheckRun? run)
    {
        var state = new DataState();
        // The numbers are formatted with the invariant culture, so a machine that writes a decimal
        // comma still stores "1.5" for entry 1 and gets the same data.
        for (int i = 0; i < entries; i++)
            state.AddItem(new SaveData("key" + i, SaveSystem.Crypt((i * 1.5f).ToString(CultureInfo.InvariantCulture), SaveSystem.DefaultCryptKey)));

        // Both files are made once, before the loop, so the read steps time reading alone.
        byte[] oursFile = Write(state);
        byte[] standardFile = Serialize(state);
        var stats = new Dictionary<string, FrameStats>();
        // Ratio joins "ours " or "standard " with a step to look these up, so a renamed key must
        // change there too or the lookup throws.
        foreach (var name in new[] { "ours write+read", "standard write+read", "ours write", "standard write", "ours read", "standard read" })
            stats[name] = new FrameStats();
        // With 400 rounds the loop runs 420 times; passes 0 to 19 record into a FrameStats that is
        // thrown away at once.
        for (int round = 0; round < rounds + 20; round++)
        {
            // The first rounds warm up the JIT and the caches and are not counted.
            FrameStats Stat(string name) => round < 20 ? new FrameStats() : stats[name];
            // The count is compared inside the timed step, so a reader that dropped entries would
            // stop the run instead of scoring as fast. Keys and values are not compared here.
            Stat("ours write+read").Measure(() => Check(SerializatorBinary.Read(Write(state)).items.Count, entries));
            Stat("standard write+read").Measure(() => Check(Deserialize(Serialize(state)).items.Count, entries));
            Stat("ours write").Measure(() => Write(state));
            Stat("standard write").Measure(() => Serialize(state));
            Stat("ours read").Measure(() => Check(SerializatorBinary.Read(oursFile).items.Count, entries));
            Stat("standard read").Measure(() => Check(Deserialize(standardFile).items.Count, entries));
        }

        Console.WriteLine($"{entries} entries ({oursFile.Length} B from ours, {standardFile.Length} B from the formatter, " +
                          $"identical: {oursFile.AsSpan().SequenceEqual(standardFile)}), {rounds} rounds, interleaved");
        // Below 1 means ours is faster: medians of 3 ms against 5 ms give 0.6.
        double Ratio(string step) => stats["ours " + step].MedianMilliseconds / stats["standard " + step].MedianMilliseconds;
        if (run != null)
        {
            run.Frames("read", "ours read", stats["ours read"]);
            run.Frames("standard-read", "standard read", stats["standard read"]);
            run.AtMost($"read of a {entries}-entry file, ours over the standard formatter's (median)", Ratio("read"), 1.0, "F3", "x");
            // Dividing by the file's size lets one limit serve for different entry counts.
            run.AtMost("bytes allocated by a read over the file's size (median)", stats["ours read"].MedianAllocatedBytes / oursFile.Length, 4, "F2", "x");
            run.AtMost("write+read, ours over the standard formatter's (median)", Ratio("write+read"), 0.6, "F3", "x");
            return;
        }
        foreach (var (name, stat) in stats) stat.Report(name);
        foreach (var step in new[] { "write+read", "write", "read" })
            Console.WriteLine($"ratio ours / standard, {step} (median time): {Ratio(step):F3}");
        Console.WriteLine($"a read allocates {stats["ours read"].MedianAllocatedBytes / oursFile.Length:F2}x the file's {oursFile.Length} B");
    }

    private static void Check(int count, int entries)
    {
        if (count != entries) throw new InvalidOperationException($"a round trip gave {count} entries of {entries}");
    }

    private static byte[] Write(DataState state)
    {
        // The growing stream and the final copy are timed too, but Serialize pays for the same
        // two, so the comparison stays even.
        using var stream = new MemoryStream();
        SerializatorBinary.Write(state, stream);
        return stream.ToArray();
    }

#pragma warning disable SYSLIB0011 // the reference being measured against; never shipped
    private static byte[] Serialize(DataState state)
    {
        using var stream = new MemoryStream();
        new System.Runtime.Serialization.Formatters.Binary.BinaryFormatter().Serialize(stream, state);
        return stream.ToArray();
    }

    private static DataState Deserialize(byte[] bytes)
    {
        using var stream = new MemoryStream(bytes);
        return (DataState)new System.Runtime.Serialization.Formatters.Binary.BinaryFormatter().Deserialize(stream);
    }
#pragma warning restore SYSLIB0011
}

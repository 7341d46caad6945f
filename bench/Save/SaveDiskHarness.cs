using System.Globalization;
using HawkRun.Save;

namespace Bench.Save;

/// <summary>
/// `harness save-disk [rounds] [entries]`: the save file written to and read from the disk as the game does it
/// (exclusive temporary file, flush, rename, folder flush; a regular-file read with a cap), against the plain way
/// (a fixed temporary name created or truncated, flush, rename; File.ReadAllBytes), interleaved in one run.
/// </summary>
public sealed class SaveDiskHarness : IHarness
{
    public string Name => "save-disk";

    public void Run(string[] args)
    {
        int rounds = HarnessArgs.Int(args, 0, 300);
        int entries = HarnessArgs.Int(args, 1, 2);
        var state = new DataState();
        for (int i = 0; i < entries; i++)
            state.AddItem(new SaveData("key" + i, SaveSystem.Crypt((i * 1.5f).ToString(CultureInfo.InvariantCulture), SaveSystem.DefaultCryptKey)));
        string folder = Directory.CreateTempSubdirectory("hawkrun-save-disk-").FullName;
        string ours = Path.Join(folder, "Profile.bin");
        string plain = Path.Join(folder, "Plain.bin");
        long fileBytes = 0;
        var stats = new[] { "ours write", "plain write", "ours read", "plain read" }.ToDictionary(n => n, _ => new FrameStats());
        try
        {
            for (int round = 0; round < rounds + 10; round++)
            {
                FrameStats Stat(string name) => round < 10 ? new FrameStats() : stats[name];
                Stat("ours write").Measure(() => SerializatorBinary.SaveBinary(state, ours));
                Stat("plain write").Measure(() => PlainWrite(state, plain));
                Stat("ours read").Measure(() => SerializatorBinary.LoadBinary(ours));
                Stat("plain read").Measure(() => SerializatorBinary.Read(File.ReadAllBytes(plain)));
            }
            fileBytes = new FileInfo(ours).Length;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        Console.WriteLine($"{entries} entries ({fileBytes} B), {rounds} rounds, interleaved, in {Path.GetDirectoryName(folder)}");
        foreach (var (name, stat) in stats) stat.Report(name);
        foreach (var step in new[] { "write", "read" })
            Console.WriteLine($"ratio ours / plain, {step} (median time): {stats["ours " + step].MedianMilliseconds / stats["plain " + step].MedianMilliseconds:F2}");
    }

    private static void PlainWrite(DataState state, string path)
    {
        string temporary = path + ".tmp";
        using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, 64 * 1024))
        {
            SerializatorBinary.Write(state, file);
            file.Flush(flushToDisk: true);
        }
        File.Move(temporary, path, overwrite: true);
    }
}

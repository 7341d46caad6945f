/*
 * Runs the game under strace and checks from its system calls that a rename into the data folder
 * is followed by an fsync of that folder. Without such a flush, a crash could undo a rename whose
 * file contents were already on disk. The test walks each trace as a small state machine: a
 * successful move names the pending file, an open of the folder gives a descriptor, and an fsync
 * of that descriptor counts the file as flushed.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Bench.Save;
using HawkRun.Services;

namespace HawkRun.Tests.Save;

public partial class FolderFlushTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("hawkrun-strace-").FullName;

    public void Dispose()
    {
        Directory.Delete(_root, recursive: true);
        GC.SuppressFinalize(this);
    }

    [StraceFact]
    public void AfterEachRenameIntoTheDataFolder_TheFolderItselfIsFlushed()
    {
        string data = Path.Join(_root, "data");
        string traces = Path.Join(_root, "trace");
        // With -ff each traced thread gets its own output file, the given path plus its id; the
        // filter keeps only calls that open, flush, rename or link.
        var info = new ProcessStartInfo("strace") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string argument in new[]
                 {
                     "-ff", "-qq", "-e", "trace=open,openat,fsync,rename,renameat,renameat2,link,linkat", "-o", traces,
                     "dotnet", GameChildProcess.ProgramPath, "--headless", "--seconds", "0.3", "--data-dir", data,
                 })
            info.ArgumentList.Add(argument);
        using (var strace = Process.Start(info)!)
        {
            // Standard error is read to its end before the wait, so a full error pipe cannot stall
            // the traced game.
            string errors = strace.StandardError.ReadToEndAsync().Result;
            Assert.True(strace.WaitForExit(TimeSpan.FromSeconds(120)), "the traced game did not end");
            Assert.True(strace.ExitCode == 0, $"the traced game ended with {strace.ExitCode}: {errors}");
        }

        // One file per thread, so each holds its calls in order.
        var flushed = new List<string>();
        foreach (string trace in Directory.GetFiles(_root, "trace.*"))
        {
            string? renamedInto = null;
            var folderDescriptors = new HashSet<string>();
            foreach (string line in File.ReadLines(trace))
            {
                // Group 2 is the destination. Its folder must equal the data path exactly, so
                // moves elsewhere are passed over.
                if (MoveCall().Match(line) is { Success: true } move && Path.GetDirectoryName(move.Groups[2].Value) == data)
                {
                    renamedInto = Path.GetFileName(move.Groups[2].Value);
                    // A folder opened before this rename does not count, so descriptors are
                    // gathered afresh.
                    folderDescriptors.Clear();
                }
                else if (renamedInto != null && FolderOpen().Match(line) is { Success: true } open && open.Groups[1].Value == data)
                {
                    folderDescriptors.Add(open.Groups[2].Value);
                }
                else if (renamedInto != null && FlushCall().Match(line) is { Success: true } flush && folderDescriptors.Contains(flush.Groups[1].Value))
                {
                    flushed.Add(renamedInto);
                    // One flush is credited to one rename; the next file needs its own.
                    renamedInto = null;
                }
            }
        }
        Assert.Contains("Profile.bin", flushed);
        Assert.Contains(StoreSettings.FileName, flushed);
    }

    // rename("from", "to"), renameat2(AT_FDCWD, "from", AT_FDCWD, "to", 0), link("from", "to") and linkat alike.
    [GeneratedRegex("""^(?:rename|renameat2?|link|linkat)\((?:AT_FDCWD, )?"([^"]+)", (?:AT_FDCWD, )?"([^"]+)".*= 0$""")]
    private static partial Regex MoveCall();

    /// <summary>
    /// Group 1 is the path and group 2 the descriptor. A failed open returns -1, which the digits
    /// do not match.
    /// </summary>
    [GeneratedRegex("""^open(?:at)?\((?:AT_FDCWD, )?"([^"]+)", [^)]*O_DIRECTORY[^)]*\) = (\d+)$""")]
    private static partial Regex FolderOpen();

    /// <summary>
    /// strace pads short calls with spaces before the result, hence one or more of them here.
    /// </summary>
    [GeneratedRegex("""^fsync\((\d+)\) += 0$""")]
    private static partial Regex FlushCall();
}

using System.Diagnostics;
using System.Net;

namespace Bench.Check;

/// <summary>
/// `check [NAME...]`: the quick version of every harness that has one (or of those named), each against its written
/// goals; one line per goal, then the pictures in <c>artifacts/bench/</c> with an index page. Exits with 1 when any goal
/// is missed. The machine's load is printed at the start and the end, since the figures are only as quiet as it was.
/// </summary>
public static class CheckCommand
{
    public static int Run(string[] names, IEnumerable<IChecked> checks)
    {
        var chosen = checks.Where(c => names.Length == 0 || names.Contains(c.Name)).OrderBy(c => c.Name, StringComparer.Ordinal).ToList();
        if (chosen.Count == 0)
        {
            Console.WriteLine("check: nothing by that name; checked harnesses: " + string.Join(", ", checks.Select(c => c.Name).Order()));
            return 2;
        }
        var plots = new PlotWriter(OutputFolder());
        var run = new CheckRun(plots);
        Console.WriteLine($"check: {chosen.Count} harnesses, {Environment.ProcessorCount} cores, load {LoadAverage()}");
        var clock = Stopwatch.StartNew();
        foreach (var check in chosen)
        {
            Console.WriteLine($"== {check.Name}");
            run.Harness = check.Name;
            check.Check(run);
        }
        int missed = run.Lines.Count(l => !l.Holds);
        Console.WriteLine();
        Console.WriteLine($"check: {run.Lines.Count} goals, {missed} missed, in {clock.Elapsed.TotalSeconds:F0} s, load {LoadAverage()}");
        foreach (var line in run.Lines) Console.WriteLine(line);
        string index = WriteIndex(plots);
        Console.WriteLine($"pictures: {plots.Written.Count} PNG files, open {index}");
        return missed == 0 ? 0 : 1;
    }

    /// <summary>The one-, five- and fifteen-minute load averages, where the system tells them.</summary>
    public static string LoadAverage()
    {
        try
        {
            return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    private static string OutputFolder()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder != null && !File.Exists(Path.Combine(folder.FullName, "HawkRun.slnx"))) folder = folder.Parent;
        return Path.Combine(folder?.FullName ?? Directory.GetCurrentDirectory(), "artifacts", "bench");
    }

    private static string WriteIndex(PlotWriter plots)
    {
        string path = Path.Combine(plots.Folder, "index.html");
        var items = plots.Written.Select(p => Path.GetFileName(p)).Order(StringComparer.Ordinal)
            .Select(f => $"<figure><img src=\"{WebUtility.HtmlEncode(f)}\"><figcaption>{WebUtility.HtmlEncode(f)}</figcaption></figure>");
        File.WriteAllText(path, "<!doctype html><meta charset=\"utf-8\"><title>bench check</title>" +
                                "<style>body{font-family:sans-serif}figure{display:inline-block;margin:8px}img{width:600px}</style>" +
                                $"<h1>bench check, {DateTime.Now:yyyy-MM-dd HH:mm}</h1>" + string.Concat(items));
        return path;
    }
}

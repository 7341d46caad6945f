using Bench.Check;
using BenchmarkDotNet.Running;

namespace Bench;

/// <summary>
/// Runs a frame harness (`harness NAME`, or `harness` alone to list them), the quick checks against the written goals
/// (`check [NAME...]`), or BenchmarkDotNet's
/// switcher over every [Benchmark] class in this assembly (any other arguments).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "harness") return RunHarness(args.Skip(1).ToArray());
        if (args.Length > 0 && args[0] == "check") return CheckCommand.Run(args.Skip(1).ToArray(), Instances<IChecked>());
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    private static int RunHarness(string[] args)
    {
        var harnesses = Instances<IHarness>().OrderBy(h => h.Name, StringComparer.Ordinal).ToList();
        var wanted = args.Length == 0 ? null : args[0];
        var chosen = harnesses.Where(h => wanted == null || wanted == "all" || h.Name == wanted).ToList();
        if (wanted == null || chosen.Count == 0)
        {
            Console.WriteLine("harnesses: " + string.Join(", ", harnesses.Select(h => h.Name)) + ", all");
            return wanted == null ? 0 : 2;
        }
        foreach (var harness in chosen)
        {
            Console.WriteLine($"== {harness.Name}");
            harness.Run(args.Skip(1).ToArray());
        }
        return 0;
    }

    private static List<T> Instances<T>() => typeof(Program).Assembly.GetTypes()
        .Where(t => typeof(T).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
        .Select(t => (T)Activator.CreateInstance(t)!)
        .ToList();
}

/// <summary>A measurement that reports medians of its own (frame loops that BenchmarkDotNet does not fit).</summary>
public interface IHarness
{
    string Name { get; }
    void Run(string[] args);
}

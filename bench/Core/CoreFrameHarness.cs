using Bench.Check;
using Platform;

namespace Bench.Core;

/// <summary>
/// Steady-state frames of 5,000 objects with a per-frame component and a collider, 1,000 of them moving; the same
/// objects hidden; an engine with one empty object. Args: [frames] (default 1200).
/// </summary>
public sealed class CoreFrameHarness : IHarness, IChecked
{
    public string Name => "core-frame";

    public void Run(string[] args)
    {
        var (moving, hidden, empty) = Measure(HarnessArgs.Int(args, 0, 1200), warmup: 300);
        moving.Report("5,000 objects, 1,000 moving, frame of 1/60 s");
        hidden.Report("the same 5,000 objects hidden");
        empty.Report("an engine with one empty object (baseline for the hidden case)");
    }

    public void Check(CheckRun run)
    {
        var (moving, hidden, empty) = Measure(300, warmup: 120);
        run.Frames("moving", "5,000 objects, 1,000 moving", moving);
        run.Frames("hidden", "the same objects hidden", hidden);
        run.NoAllocation("5k objects / 1k moving", moving);
        run.AtMost("5k hidden objects, median frame over an empty engine's", hidden.MedianMilliseconds - empty.MedianMilliseconds, 0.05, "F3", " ms");
    }

    private static (FrameStats Moving, FrameStats Hidden, FrameStats Empty) Measure(int frames, int warmup)
    {
        var engine = CoreBenchScene.Build(objects: 5000, moving: 1000, out _);
        var hidden = CoreBenchScene.Build(objects: 5000, moving: 1000, out _);
        var active = hidden.ActiveScene.CreateObject("Visible");
        foreach (var root in hidden.ActiveScene.RootObjects.ToArray())
        {
            if (!ReferenceEquals(root, active)) root.SetActive(false);
        }
        var empty = new Engine(new EngineOptions { Seed = 7, ConsoleLevel = LogLevel.None });
        empty.ActiveScene.CreateObject("Visible");

        var engines = new[] { engine, hidden, empty };
        var stats = new[] { new FrameStats(), new FrameStats(), new FrameStats() };
        var steps = engines.Select(e => (Action)(() => e.Step(1f / 60f))).ToArray();
        for (int i = 0; i < warmup; i++) // JIT, tree growth, pair sets
            foreach (var step in steps) step();
        // In turn, a frame of each, so the machine's load falls on the three alike.
        for (int i = 0; i < frames; i++)
            for (int k = 0; k < steps.Length; k++) stats[k].Measure(steps[k]);
        return (stats[0], stats[1], stats[2]);
    }
}

namespace Bench.Core;

/// <summary>Steady-state frames of 5,000 objects with a per-frame component and a collider, 1,000 of them moving.</summary>
public sealed class CoreFrameHarness : IHarness
{
    public string Name => "core-frame";

    public void Run(string[] args)
    {
        int frames = HarnessArgs.Int(args, 0, 1200);
        var engine = CoreBenchScene.Build(objects: 5000, moving: 1000, out _);
        for (int i = 0; i < 300; i++) engine.Step(1f / 60f); // warm-up: JIT, tree growth, pair sets
        var stats = new FrameStats();
        for (int i = 0; i < frames; i++) stats.Measure(() => engine.Step(1f / 60f));
        stats.Report("5,000 objects, 1,000 moving, frame of 1/60 s");

        var hidden = CoreBenchScene.Build(objects: 5000, moving: 1000, out _);
        var active = hidden.ActiveScene.CreateObject("Visible");
        foreach (var root in hidden.ActiveScene.RootObjects.ToArray())
        {
            if (!ReferenceEquals(root, active)) root.SetActive(false);
        }
        for (int i = 0; i < 300; i++) hidden.Step(1f / 60f);
        var hiddenStats = new FrameStats();
        for (int i = 0; i < frames; i++) hiddenStats.Measure(() => hidden.Step(1f / 60f));
        hiddenStats.Report("the same 5,000 objects hidden");

        var empty = new Platform.Engine(new Platform.EngineOptions { Seed = 7, ConsoleLevel = Platform.LogLevel.None });
        empty.ActiveScene.CreateObject("Visible");
        for (int i = 0; i < 300; i++) empty.Step(1f / 60f);
        var emptyStats = new FrameStats();
        for (int i = 0; i < frames; i++) emptyStats.Measure(() => empty.Step(1f / 60f));
        emptyStats.Report("an engine with one empty object (baseline for the hidden case)");
    }
}

using Platform;

namespace Bench.Core;

/// <summary>Cost of information lines written every frame: the memory ring stores them, the console sink skips them.</summary>
public sealed class CoreLogHarness : IHarness
{
    public string Name => "core-log";

    public void Run(string[] args)
    {
        const int LinesPerFrame = 1000;
        var engine = new Engine(new EngineOptions { Seed = 1 });
        var log = engine.Log;
        for (int i = 0; i < 2000; i++) log.Info("warm-up");

        var constant = new FrameStats();
        for (int frame = 0; frame < 300; frame++)
        {
            constant.Measure(() =>
            {
                for (int i = 0; i < LinesPerFrame; i++) log.Info("Held", "Game");
            });
        }
        constant.Report($"{LinesPerFrame:N0} information lines of a fixed text per frame");

        var built = new FrameStats();
        int n = 0;
        for (int frame = 0; frame < 300; frame++)
        {
            built.Measure(() =>
            {
                for (int i = 0; i < LinesPerFrame; i++) log.Info($"speed {n++}", "Game");
            });
        }
        built.Report($"{LinesPerFrame:N0} information lines built by interpolation per frame (the caller's string)");
    }
}

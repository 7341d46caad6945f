using Bench.Check;
using Platform;

namespace Bench.Agents;

/// <summary>
/// 2,000 agents of the patrol/flee crowd (<see cref="PatrolFleeCrowd"/>), two players walking through them so that
/// about a fifth flee at a time. Reports the agents' ticks on their own, the rest of the frame, whole frames, and the
/// bytes allocated per frame after warm-up. Args: [frames] [agents] (defaults 600, 2000).
/// </summary>
public sealed class PatrolFleeCrowdHarness : IHarness, IChecked
{
    private const float Frame = CrowdScene.Frame;

    public string Name => "patrol-flee";

    public void Run(string[] args) => Measure(HarnessArgs.Int(args, 0, 600), HarnessArgs.Int(args, 1, 2000), null);

    public void Check(CheckRun run) => Measure(180, 2000, run);

    private static void Measure(int frames, int count, CheckRun? run)
    {
        var engine = new Engine(new EngineOptions { Seed = 1 });
        var crowd = PatrolFleeCrowd.Build(engine, count);
        for (int i = 0; i < 300; i++) engine.Step(Frame); // warm-up: paths planned, helpers created, code jitted

        var ticks = new FrameStats();
        var rest = new FrameStats();
        long fleeing = 0;
        int fewestFleeing = count;
        CrowdScene.MeasureTicksApart(engine, crowd.Agents, frames, ticks, rest, () =>
        {
            int now = crowd.Fleeing();
            fleeing += now;
            fewestFleeing = Math.Min(fewestFleeing, now);
        });
        var whole = new FrameStats();
        for (int i = 0; i < frames; i++) whole.Measure(() => engine.Step(Frame));

        double meanShare = fleeing / (double)frames / count;
        string ticksLabel = $"agents' ticks alone ({count} agents, {meanShare:P0} fleeing on average, fewest {fewestFleeing})";
        if (run == null)
        {
            ticks.Report(ticksLabel);
            rest.Report("rest of the frame (agents switched off)");
            whole.Report("whole frame with agents");
            Console.WriteLine($"changes into flee: {crowd.FleeChanges} over the run");
            return;
        }
        run.Frames("ticks", ticksLabel, ticks);
        run.Frames("frame", "whole frame with agents", whole);
        run.AtLeast("fewest agents fleeing in a frame, share of the crowd", fewestFleeing / (double)count * 100, 20, "F1", " %");
        run.NoAllocation("agents' ticks", ticks);
        run.NoAllocation("whole frames", whole);
    }
}

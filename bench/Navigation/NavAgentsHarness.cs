using Bench.Check;

namespace Bench.Navigation;

/// <summary>
/// 2,000 agents following paths over the 200 x 200 field (<see cref="NavAgentsScene"/>): the navigation update on its
/// own, then whole engine frames, the agents advancing once in each. Args: [agents] [frames] (defaults 2000, 300).
/// </summary>
public sealed class NavAgentsHarness : IHarness, IChecked
{
    public string Name => "navagents";

    public void Run(string[] args)
    {
        int count = HarnessArgs.Int(args, 0, 2000);
        var (update, frames, scene) = Measure(count, HarnessArgs.Int(args, 1, 300), warmup: 600);
        update.Report($"{count} agents, navigation update alone");
        frames.Report($"{count} agents, whole engine frame, its navigation update included");
        Console.WriteLine($"  {scene.Agents.Count(a => a.Velocity.LengthSquared() > 0.01f)} moving, {scene.Agents.Count(a => a.PathPending)} waiting for a path");
    }

    public void Check(CheckRun run)
    {
        var (update, frames, _) = Measure(2000, 200, warmup: 400);
        run.Frames("update", "2000 agents, navigation update alone", update);
        run.Frames("frame", "2000 agents, whole engine frame", frames);
        run.NoAllocation("navigation updates of 2k agents", update);
        run.NoAllocation("engine frames of 2k agents", frames);
    }

    private static (FrameStats Update, FrameStats Frames, NavAgentsScene Scene) Measure(int count, int frames, int warmup)
    {
        var scene = new NavAgentsScene(count);
        for (int i = 0; i < warmup; i++) scene.Frame();
        // The update alone: the world's per-frame pass, without the rest of the step (the clock keeps the last frame's
        // time, so the agents advance as far as in a frame).
        var update = new FrameStats();
        Action advance = scene.World.AfterFrame;
        for (int i = 0; i < frames; i++)
        {
            scene.Retarget();
            update.Measure(advance);
        }
        var whole = new FrameStats();
        for (int i = 0; i < frames; i++) whole.Measure(scene.Frame);
        return (update, whole, scene);
    }
}

using Bench.Check;

namespace Bench.Animation;

/// <summary>
/// Frames of a scene full of animated objects (<see cref="AnimationScene"/>): N animators, N clip animations and N/10
/// audio sources. Measures the whole engine step, so the numbers include the rest of the frame. Args: [N] (default 1000).
/// </summary>
public sealed class AnimationHarness : IHarness, IChecked
{
    public string Name => "animation";

    public void Run(string[] args) => Measure(HarnessArgs.Int(args, 0, 1000), 1200).Report(Label(HarnessArgs.Int(args, 0, 1000)));

    public void Check(CheckRun run)
    {
        var stats = Measure(1000, 300);
        run.Frames("frame", Label(1000), stats);
        run.NoAllocation("engine frames", stats);
    }

    private static string Label(int count) => $"{count} animators + {count} clip animations + {count / 10} audio sources";

    private static FrameStats Measure(int count, int frames)
    {
        var scene = new AnimationScene(count, count, count / 10);
        // Warm-up frames bind every clip and let the JIT settle; only the frames after them count.
        for (int i = 0; i < 240; i++) scene.Frame();
        var stats = new FrameStats();
        for (int i = 0; i < frames; i++) stats.Measure(scene.Frame);
        return stats;
    }
}

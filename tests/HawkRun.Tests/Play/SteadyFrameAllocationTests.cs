
namespace HawkRun.Tests.Play;

public sealed class SteadyFrameAllocationTests
{
    [Fact]
    public void Level01UnderAutopilot_TypicalFrame_AllocatesNothing()
    {
        using var level = new AutopilotLevel(seed: 5);
        var engine = level.Engine;
        // Past the menu and well into a run, with prey spawned and fleeing.
        engine.RunFor(20);

        // Spawning level copies and prey allocates now and then; garbage made by every frame shows in the median
        // of every round. The fewest over a few rounds keeps the runtime's one-off work out.
        long fewest = long.MaxValue;
        var frameBytes = new long[120];
        for (int round = 0; round < 3; round++)
        {
            for (int frame = 0; frame < frameBytes.Length; frame++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                engine.Step(1 / 60f);
                frameBytes[frame] = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            Array.Sort(frameBytes);
            fewest = Math.Min(fewest, frameBytes[frameBytes.Length / 2]);
        }

        Assert.Equal(0, fewest);
    }
}

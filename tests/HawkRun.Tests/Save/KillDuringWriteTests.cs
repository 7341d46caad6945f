/*
 * Runs KillDuringWriteRun for 24 kills with a fixed seed, and passes only if no failure was
 * recorded and every round was completed; outside Linux it returns at once.
 */
using Bench.Save;
using Xunit.Abstractions;

namespace HawkRun.Tests.Save;

public class KillDuringWriteTests(ITestOutputHelper output)
{
    [Fact]
    public void TheRealGame_KilledAtAnyMomentOfItsQuitAndWrites_LosesNothing()
    {
        if (!OperatingSystem.IsLinux()) return;
        var run = new KillDuringWriteRun();

        run.Run(kills: 24, seed: 7, workers: 2);

        output.WriteLine($"{run.Rounds} kills: {run.KilledWhileQuitting} before the quit had finished, {run.KilledMidWrite} mid-write");
        Assert.Empty(run.Failures);
        Assert.Equal(24, run.Rounds);
    }
}

/*
 * Checks that a run's opening can be survived without touching the controls. One test flies the
 * full level from a LevelFixture and looks only at whether the game-over menu has appeared. The
 * other two put a FairStartLane into a smaller RunFixture, where trees stand at chosen offsets
 * from the hawk and ActiveSelf tells which were cleared.
 */
using System.Numerics;
using HawkRun.Tests.Hawk;
using HawkRun.World;
using Platform;
using Platform.Physics;

namespace HawkRun.Tests.World;

public sealed class FairStartTests
{
    // A newcomer who presses PLAY and then does nothing at all still flies for ten seconds, whatever the level.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(8)]
    public void ARunWithNoInput_LastsAtLeastTenSeconds(int seed)
    {
        using var level = new LevelFixture(seed);
        level.RunFor(1.5f);
        level.Pieces.Menu.StartGame();
        level.RunFor(10.5f);

        Assert.False(level.Pieces.Menu.menuGameOver.ActiveSelf, "the run ended within ten seconds of its start");
    }

    [Fact]
    public void TheLaneAhead_IsClearedUntilTheRunStarts_AndLeftAloneAfter()
    {
        using var run = new RunFixture();
        Vector3 hawk = run.HawkPosition;
        FairStartLane fair = run.Engine.ActiveScene.CreateObject("FairStart").AddComponent<FairStartLane>(f => f.playerMovement = run.Flight);
        SceneObject inLane = Tree(run, hawk + new Vector3(0.5f, -4, 40));
        SceneObject beside = Tree(run, hawk + new Vector3(4, -4, 40));
        // The hawk starts at 6 units per second, so 6 * fairSeconds is the cleared distance and
        // this tree stands 20 units past its end.
        SceneObject beyond = Tree(run, hawk + new Vector3(0, -4, 6 * fair.fairSeconds + 20));
        run.Step(2);
        Assert.False(inLane.ActiveSelf);
        Assert.True(beside.ActiveSelf);
        Assert.True(beyond.ActiveSelf);

        run.Menu.StartGame();
        run.Step(2);
        // Straight ahead and only 30 units off, this tree would have been hidden before StartGame;
        // its survival shows that clearing has stopped.
        SceneObject later = Tree(run, run.HawkPosition + new Vector3(0, -4, 30));
        run.Step(2);
        Assert.True(later.ActiveSelf);
        Assert.True(beyond.ActiveSelf);
    }

    // From a menu left open for nearly a minute, the run's first ten seconds take in the first speed step.
    [Fact]
    public void TheDistanceCleared_CoversTheSpeedStepsThatComeWithinIt()
    {
        using var run = new RunFixture();
        FairStartLane fair = run.Engine.ActiveScene.CreateObject("FairStart").AddComponent<FairStartLane>(f => f.playerMovement = run.Flight);
        run.Step();
        Assert.Equal(6 * 10, fair.DistanceAhead(10), 1);

        run.RunFor(55);
        // After 55 seconds, five remain at speed 6 and five follow at 19.5: 30 + 97.5 = 127.5
        // units.
        Assert.Equal(6 * 5 + 19.5f * 5, fair.DistanceAhead(10), 0);
    }

    private static SceneObject Tree(RunFixture run, Vector3 at) => run.Place("Tree", GameTags.Obstacle, at, o =>
        o.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Enabled = false; c.Size = new Vector3(1.5f, 5, 1.5f); c.Center = new Vector3(0, 2.5f, 0); }));
}

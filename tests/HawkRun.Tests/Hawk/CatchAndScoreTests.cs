using System.Numerics;
using HawkRun.Hawk;
using HawkRun.Save;
using Platform;
using Platform.Physics;

namespace HawkRun.Tests.Hawk;

public sealed class CatchAndScoreTests
{
    [Theory]
    [InlineData(GameTags.Prey, 2, Rabbit.CatchMarkerName)]
    [InlineData(GameTags.HideablePrey, 2, Rabbit.CatchMarkerName)]
    [InlineData(GameTags.SpecialPrey, 4, Rabbit.SpecialCatchMarkerName)]
    public void Catch_AddsItsPoints_ShowsItsMarker_AndRemovesThePreyHalfASecondLater(string tag, int points, string marker)
    {
        using var run = RunFixture.PlayingAndDiving();
        SceneObject prey = run.PlaceRabbit(tag, run.HawkPosition);
        SceneObject markerObject = run.Pieces.Hawk.Transform.Find(marker)!.Owner;

        run.Step(2);

        Assert.Equal(points, run.Score);
        Assert.True(markerObject.ActiveSelf);
        Assert.False(prey.GetComponent<Collider>()!.Enabled);
        Assert.True(prey.GetComponent<Rabbit>()!.resizeMe);

        run.RunFor(0.3f);
        Assert.True(prey.ActiveSelf);
        Assert.True(prey.Transform.LocalScale.X < 1);
        run.RunFor(0.4f);
        Assert.False(prey.ActiveSelf);
        Assert.False(markerObject.ActiveSelf);
    }

    [Fact]
    public void CaughtPrey_IsCountedOnce_AndUntaggedObjectsScoreNothing()
    {
        using var run = RunFixture.PlayingAndDiving();
        run.PlaceRabbit(GameTags.Prey, run.HawkPosition);
        run.PlaceRabbit(GameTags.Untagged, run.HawkPosition);
        run.PlaceRabbit(GameTags.InactivePrey, run.HawkPosition);

        run.RunFor(0.3f);

        Assert.Equal(2, run.Score);
    }

    [Fact]
    public void Crash_EndsTheRun_StopsTime_AndShowsGameOver()
    {
        using var run = new RunFixture();
        run.Menu.StartGame();
        run.Step();
        run.Place("Rock", GameTags.Obstacle, run.HawkPosition, o => o.AddComponent<BoxCollider>(c => { c.Size = Vector3.One; c.IsTrigger = true; }));

        run.Step(2);

        Assert.Equal(1, run.LogCount("DIE!"));
        Assert.False(run.Flight.GameStart);
        Assert.Equal(0, run.Engine.Time.TimeScale);
        Assert.True(run.Menu.menuGameOver.ActiveSelf);
        Assert.False(run.Menu.pauseBtn.ActiveSelf);
        Assert.False(run.Pieces.Catches.preyScore.Enabled);

        Vector3 stopped = run.HawkPosition;
        run.RunFor(1);
        Assert.Equal(stopped, run.HawkPosition);
    }

    // The line lies behind the hawk; an animal placed inside it has got past.
    private static SceneObject Escape(RunFixture run, string tag = GameTags.Prey, float x = 3)
    {
        Vector3 line = run.Pieces.MissedPreyLine.Transform.Position;
        return run.PlaceRabbit(tag, new Vector3(x, 0.5f, line.Z));
    }

    [Theory]
    [InlineData(0, true, 0, false)]  // nothing to lose: no charge, no indicator, the animal stays catchable
    [InlineData(1, true, 0, true)]
    [InlineData(3, false, 3, false)] // menu, pause or game over: escapes are free
    public void MissedPrey_CostsAPoint_OnlyFromANonZeroScore_WhilePlaying(int score, bool playing, int expectedScore, bool charged)
    {
        using var run = new RunFixture();
        if (playing) run.Menu.StartGame();
        run.Score = score;
        run.Step();

        SceneObject prey = Escape(run, x: 3);
        run.Step(2);

        Assert.Equal(expectedScore, run.Score);
        Assert.Equal(charged, run.Pieces.MissedPreyLine.indicatorMesh.Enabled);
        Assert.Equal(!charged, prey.GetComponent<Collider>()!.Enabled);
        if (charged)
            Assert.Equal(3, run.Pieces.MissedPreyLine.indicatorMesh.Owner.Transform.Position.X, 3);
    }

    // The line keeps abreast of the hawk: what gets by under it or beside it costs a point, what gets by further off
    // was never the hawk's to catch.
    [Theory]
    [InlineData(0f, 2.5f, 4)]   // beside the hawk, within a wing's span
    [InlineData(0f, -3f, 4)]
    [InlineData(8f, 7f, 4)]     // the hawk has flown over to the side: the line with it
    [InlineData(0f, 6f, 5)]     // a few wing spans off
    [InlineData(8f, 0f, 5)]     // where the hawk was, not where it is
    [InlineData(0f, -25f, 5)]   // out in the fields, where the hawk cannot fly
    public void MissedPrey_IsChargedOnlyNearTheHawksLine(float hawkX, float preyX, int expectedScore)
    {
        using var run = new RunFixture();
        run.Menu.StartGame();
        run.Score = 5;
        run.HawkPosition = run.HawkPosition with { X = hawkX };
        run.Step();

        Escape(run, x: preyX);
        run.Step(2);

        Assert.Equal(expectedScore, run.Score);
    }

    [Theory]
    [InlineData(GameTags.SpecialPrey, 4)]
    [InlineData(GameTags.HideablePrey, 4)]
    [InlineData(GameTags.InactivePrey, 4)]
    [InlineData(GameTags.Untagged, 5)]
    public void MissedPrey_ChargesEveryPreyTag_ButNotHiddenAnimals(string tag, int expectedScore)
    {
        using var run = new RunFixture();
        run.Menu.StartGame();
        run.Score = 5;
        run.Step();

        Escape(run, tag);
        run.Step(2);

        Assert.Equal(expectedScore, run.Score);
    }

    [Fact]
    public void TwoMissesWithinTwoSeconds_TheFirstFadeOutEndsTheSecondFadeInEarly()
    {
        using var run = new RunFixture();
        run.Menu.StartGame();
        run.Score = 5;
        run.Step();
        LoseIndicatorPosition line = run.Pieces.MissedPreyLine;

        Escape(run, x: 1);
        run.RunFor(1);
        Escape(run, x: -2);
        run.Step(2);
        Assert.True(line.indicatorFading);

        run.RunFor(1.1f); // 2 s after the first miss
        Assert.False(line.indicatorFading);
        Assert.Equal(3, run.Score);

        run.RunFor(1); // the second miss's own call comes and changes nothing
        Assert.False(line.indicatorFading);
    }

    [Fact]
    public void IndicatorAlpha_StaysWithinZeroAndOne_SoAFadeInAfterALongFadeOutShowsAtOnce()
    {
        using var run = new RunFixture();
        run.Menu.StartGame();
        run.Score = 5;
        LoseIndicatorPosition line = run.Pieces.MissedPreyLine;
        run.RunFor(5);
        Assert.Equal(0, line.indicatorText.Color.A);

        Escape(run);
        run.RunFor(0.3f);
        Assert.True(line.indicatorText.Color.A > 0);

        line.fadeSpeed = 100;
        run.RunFor(1);
        Assert.Equal(1, line.indicatorText.Color.A);
    }

    [Fact]
    public void BestScore_IsRaisedAndStoredOncePerNewBest_AndNeverLowered()
    {
        using var run = new RunFixture();
        GameManager best = run.Pieces.BestScore;

        run.Score = 3;
        run.Step(3);
        Assert.Equal(3, run.Pieces.Saves.earnedScore);
        Assert.Equal(1, run.LogCount("SAVEGAMENOW"));
        Assert.Equal(3f, SaveSystem.GetFloat("earnedScore"));

        run.Score = 1;
        run.Step(3);
        Assert.Equal(3, run.Pieces.Saves.earnedScore);
        Assert.Equal("3", best.bestScore.Text);

        run.Score = 5;
        run.Step(3);
        Assert.Equal(2, run.LogCount("SAVEGAMENOW"));
        Assert.Equal(5f, SaveSystem.GetFloat("earnedScore"));
        Assert.Equal("5", best.bestScore.Text);
    }

    [Fact]
    public void BestScoreText_FollowsTheStoredBest_AndIsNotRebuiltWhileTheBestStands()
    {
        using var run = new RunFixture();
        GameManager best = run.Pieces.BestScore;
        run.Step(2);
        string shown = best.bestScore.Text;
        run.Step(3);
        Assert.Same(shown, best.bestScore.Text);

        // Changed from outside a run, as the saved best read at the start is.
        run.Pieces.Saves.earnedScore = 7;
        run.Step();
        Assert.Equal("7", best.bestScore.Text);
    }

    // The scene's geometry: a dive from cruise height comes down on prey standing ahead (solid, as the level's rabbits
    // are, so only the diving hawk's trigger makes the contact), ends on the dive-end trigger and climbs back to cruise
    // height, where the attack control shows again.
    [Fact]
    public void DiveFromCruiseHeight_CatchesPreyAhead_AndClimbsBack()
    {
        using var run = new RunFixture();
        run.Menu.StartGame();
        run.Step();
        var prey = new ObjectTemplate("Prey", o =>
        {
            o.Tag = GameTags.Prey;
            o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.9f, 1.2f, 1.2f); c.Center = new Vector3(0, 0.6f, 0); });
            o.AddComponent<Rabbit>();
        });
        for (float dz = 2; dz <= 14; dz += 1.5f)
            run.Engine.ActiveScene.Instantiate(prey, new Vector3(0, 0, run.HawkPosition.Z + dz), Quaternion.Identity);

        run.Flight.Attack();
        run.RunFor(1.5f);
        Assert.False(run.Flight.eagleActionAttack);
        Assert.True(run.Score >= 2, $"the dive caught nothing (score {run.Score})");
        run.RunFor(1.5f);

        Assert.True(run.HawkPosition.Y >= PlayerMovementTest.CruiseFloor - 0.01f, $"the hawk is still at {run.HawkPosition.Y}");
        Assert.True(run.Pieces.Hud.AttackButton.Owner.ActiveSelf);
        Assert.Equal(0, run.Engine.Log.Memory.Count(LogLevel.Error));
    }
}

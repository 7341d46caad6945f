#if ENGINE_CORE_LANDED // TEMPORARY: kept out of the build until the engine core lands.
using System.Numerics;
using HawkRun.Hawk;
using HawkRun.Scenes;
using Platform;

namespace HawkRun.Tests.Hawk;

public sealed class HawkFlightTests
{
    private const float SteerOffsetPixels = 300;

    private static RunFixture Playing()
    {
        var run = new RunFixture();
        run.Menu.StartGame();
        run.Step();
        return run;
    }

    // Holds the pointer off to the right for the given time while nudging it, so every frame is a moved or
    // stationary touch, and returns how far the hawk went sideways.
    private static float HoldAndDrag(RunFixture run, float seconds, bool press = true, float dx = SteerOffsetPixels)
    {
        float startX = run.HawkPosition.X;
        if (press) run.Input.PressPointer(run.ScreenPoint(dx));
        int frames = (int)MathF.Round(seconds / RunFixture.Frame);
        for (int i = 0; i < frames; i++)
        {
            run.Input.MovePointer(run.ScreenPoint(dx + (i % 2)));
            run.Step();
        }
        return run.HawkPosition.X - startX;
    }

    [Fact]
    public void PressReleasedBeforeHoldTime_NeverSteers()
    {
        using var run = Playing();

        float moved = HoldAndDrag(run, 1.9f);
        run.Input.ReleasePointer();
        run.Step(30);

        Assert.Equal(0, moved, 3);
        Assert.False(run.Flight.TouchActive);
    }

    [Fact]
    public void LongerHold_SteersUntilRelease_AndTheNextPressCountsAgain()
    {
        using var run = Playing();

        float movedWhileHeld = HoldAndDrag(run, 2.5f);
        Assert.True(movedWhileHeld > 0.5f, $"hawk moved only {movedWhileHeld} toward the pointer");

        run.Input.ReleasePointer();
        run.Step();
        float releasedX = run.HawkPosition.X;
        run.Step(30);
        Assert.Equal(releasedX, run.HawkPosition.X, 3);

        // A fresh press, on the other side, needs its own hold before it steers.
        Assert.Equal(0, HoldAndDrag(run, 1.5f, dx: -SteerOffsetPixels), 3);
        Assert.True(HoldAndDrag(run, 1.0f, press: false, dx: -SteerOffsetPixels) < -0.5f, "the second press did not steer after its own hold");
    }

    [Fact]
    public void Drags_DoNotSteer_WhileDiving_OrClimbingWithTheAttackControlHidden()
    {
        using var run = Playing();
        HoldAndDrag(run, 2.2f);
        Assert.True(run.Flight.TouchActive);

        run.Flight.Attack();
        float diveStartX = run.HawkPosition.X;
        bool sawClimb = false;
        for (int i = 0; i < 240 && !(sawClimb && run.HawkPosition.Y >= PlayerMovementTest.CruiseFloor); i++)
        {
            run.Input.MovePointer(run.ScreenPoint(SteerOffsetPixels + (i % 2)));
            run.Step();
            if (!run.Flight.eagleActionAttack) sawClimb = true;
            if (run.HawkPosition.Y < PlayerMovementTest.CruiseFloor - 0.1f)
                Assert.Equal(diveStartX, run.HawkPosition.X, 3);
        }

        Assert.True(sawClimb, "the dive never ended on the dive-end trigger");
        Assert.True(run.Pieces.Hud.AttackButton.Owner.ActiveSelf);
    }

    [Fact]
    public void Attack_IsRefused_BeforeTheRunStarts()
    {
        using var run = new RunFixture();

        run.Flight.Attack();
        run.Step();

        Assert.False(run.Flight.eagleActionAttack);
        Assert.False(run.Flight.playerCol.IsTrigger);
        Assert.Equal(0, run.LogCount("eagle fly!"));
    }

    // A dive that starts high gets its solid collider back in its first frame, so a second press is accepted;
    // one that starts just above the cruise floor keeps the trigger and refuses it.
    [Theory]
    [InlineData(8.0f, 2)]
    [InlineData(4.05f, 1)]
    public void AttackDuringADive_IsAcceptedOnlyWhileTheHawkIsStillAtCruiseHeight(float startHeight, int acceptedPresses)
    {
        using var run = Playing();
        run.HawkPosition = run.HawkPosition with { Y = startHeight };

        run.Flight.Attack();
        Assert.True(run.Flight.playerCol.IsTrigger);
        run.Step();
        run.Flight.Attack();
        run.Step();

        Assert.Equal(acceptedPresses, run.LogCount("eagle fly!"));
        Assert.True(run.Flight.eagleActionAttack);
    }

    [Theory]
    [InlineData(59.5f, 6f)]
    [InlineData(60.5f, 19.5f)]
    [InlineData(120.5f, 20f)]
    [InlineData(180.5f, 20.5f)]
    [InlineData(240.5f, 21f)]
    [InlineData(300.5f, 21.5f)]
    [InlineData(360.5f, 22f)]
    [InlineData(420f, 22f)]
    public void Speed_StepsUpEveryMinute_ForSixMinutes(float seconds, float expectedSpeed)
    {
        using var run = new RunFixture();
        run.Engine.RunFor(seconds, 0.25f);

        Assert.Equal(expectedSpeed, run.Flight.speed);
        Assert.Equal(expectedSpeed, run.Pieces.RigMover.speed);
    }

    [Fact]
    public void SpeedSteps_StandStill_WhilePaused()
    {
        using var run = Playing();
        run.Engine.RunFor(50, 0.25f);
        run.Menu.PauseMenu();
        run.Engine.RunFor(100, 0.25f);
        Assert.Equal(6f, run.Flight.speed);

        run.Menu.Continue();
        run.Engine.RunFor(11, 0.25f);
        Assert.Equal(19.5f, run.Flight.speed);
        Assert.Equal(1, run.LogCount("speed is now 19.5"));
    }

    [Theory]
    [InlineData(-30f, 6f, 4f, -10f, 6f, 4f)] // x held 4 units beyond the box's left side
    [InlineData(30f, 6f, 4f, 10f, 6f, 4f)]
    [InlineData(0f, 20f, 4f, 0f, 9f, 4f)]
    [InlineData(0f, -5f, 4f, 0f, 0.3f, 4f)]
    [InlineData(0f, 6f, -20f, 0f, 6f, -1f)] // never behind the rig's back limit
    [InlineData(0f, 6f, 50f, 0f, 6f, 10f)]
    public void FlightBox_ClampsTheHawk_RelativeToTheRig(float x, float y, float zFromRig, float ex, float ey, float ezFromRig)
    {
        using var run = new RunFixture();
        float rigZ = run.Pieces.Rig.Transform.Position.Z;

        Vector3 clamped = run.Pieces.RigMover.ClampToFlightBox(new Vector3(x, y, rigZ + zFromRig));

        Assert.Equal(new Vector3(ex, ey, rigZ + ezFromRig), clamped);
    }

    [Fact]
    public void FlightBox_TravelsWithTheRig()
    {
        using var run = new RunFixture();
        run.RunFor(3);
        run.HawkPosition = run.HawkPosition with { Z = 0 };
        run.Step();

        float rigZ = run.Pieces.Rig.Transform.Position.Z;
        Assert.True(rigZ > 10, $"rig only reached z {rigZ}");
        Assert.True(run.HawkPosition.Z >= rigZ + RunPieces.FlightBoxBack - 0.01f);
    }

    [Fact]
    public void Banking_AddsOneDegreePerSidewaysStep_AndLevelsWhenTheHawkStops()
    {
        using var run = new RunFixture();
        var drift = run.Pieces.Hawk.AddComponent<SidewaysDrift>();
        drift.metresPerStep = -0.05f;

        run.Engine.Step(run.Engine.Time.FixedDeltaTime);
        int steps = drift.StepsSeen;
        for (int i = 0; i < 9; i++) run.Engine.Step(run.Engine.Time.FixedDeltaTime);

        float roll = Quat.Angle(Quaternion.Identity, run.Flight.targetRotation);
        Assert.Equal(drift.StepsSeen - steps + 1, roll, 2);

        drift.metresPerStep = 0;
        run.Engine.Step(run.Engine.Time.FixedDeltaTime);
        run.Engine.Step(run.Engine.Time.FixedDeltaTime);
        Assert.Equal(Quaternion.Identity, run.Flight.targetRotation);
    }
}
#endif

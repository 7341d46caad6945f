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
        run.Pieces.RigMover.maximumBoundary.Y = 10; // let the hawk fly above the cruise floor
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
    [InlineData(-30f, 2f, 4f, -10f, 2f, 4f)] // x held 4 units beyond the box's left side
    [InlineData(30f, 2f, 4f, 10f, 2f, 4f)]
    [InlineData(0f, 20f, 4f, 0f, 4f, 4f)]
    [InlineData(0f, -5f, 4f, 0f, 0.3f, 4f)]
    [InlineData(0f, 2f, -20f, 0f, 2f, RunPieces.FlightBoxBack)] // never behind the rig's back limit
    [InlineData(0f, 2f, 50f, 0f, 2f, RunPieces.FlightBoxFront)]
    public void FlightBox_ClampsTheHawk_RelativeToTheRig(float x, float y, float zFromRig, float ex, float ey, float ezFromRig)
    {
        using var run = new RunFixture();
        float rigZ = run.Pieces.Rig.Transform.Position.Z;

        Vector3 clamped = run.Pieces.RigMover.ClampToFlightBox(new Vector3(x, y, rigZ + zFromRig));

        Assert.Equal(new Vector3(ex, ey, rigZ + ezFromRig), clamped);
    }

    [Fact]
    public void CruisingHawk_KeepsItsPlaceInTheFlightBox_WithoutInput()
    {
        using var run = Playing();
        float startOffset = run.HawkPosition.Z - run.Pieces.Rig.Transform.Position.Z;

        run.RunFor(5);

        Assert.Equal(startOffset, run.HawkPosition.Z - run.Pieces.Rig.Transform.Position.Z, 1);
        Assert.Equal(0, run.HawkPosition.X, 3);
        // Held on the box's top, give or take the one climb step of a frame.
        Assert.InRange(run.HawkPosition.Y, PlayerMovementTest.CruiseFloor, PlayerMovementTest.CruiseFloor + 0.11f);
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

    private static float Roll(Quaternion rotation)
    {
        float z = Quat.ToEuler(rotation).Z;
        return z > 180 ? z - 360 : z;
    }

    // One physics step per frame, and the hawk moved sideways by hand between frames: nothing else moves its x.
    [Theory]
    [InlineData(-0.05f, 1f)]  // moving left rolls one way
    [InlineData(0.05f, -1f)]  // moving right the other
    public void Banking_AddsOneDegreePerSidewaysStep_AndLevelsWhenTheHawkStops(float metresPerStep, float degreesPerStep)
    {
        using var run = new RunFixture();
        // Above the cruise floor nothing climbs, so nothing but this test moves the hawk sideways.
        run.Pieces.RigMover.maximumBoundary.Y = 10;
        run.HawkPosition = run.HawkPosition with { Y = 6 };
        float fixedStep = run.Engine.Time.FixedDeltaTime;
        run.Engine.Step(fixedStep);

        for (int i = 0; i < 10; i++)
        {
            run.HawkPosition += new Vector3(metresPerStep, 0, 0);
            run.Engine.Step(fixedStep);
        }

        Assert.Equal(10 * degreesPerStep, Roll(run.Flight.targetRotation), 2);
        float hawkRoll = Roll(run.Pieces.Hawk.Transform.Rotation);
        Assert.True(hawkRoll * degreesPerStep > 1f, $"the hawk rolled {hawkRoll} degrees, not toward its target");

        run.Engine.Step(fixedStep);
        Assert.Equal(Quaternion.Identity, run.Flight.targetRotation);
    }

    [Fact]
    public void PointerOverTheHawk_MarksItTouched_AndReleasingOverItClearsTheMark()
    {
        using var run = Playing(); // the start menu would take the press
        Vector3 onScreen = run.Pieces.Camera.WorldToScreenPoint(run.HawkPosition);
        var overHawk = new Vector2(onScreen.X, onScreen.Y);

        run.Input.PressPointer(overHawk);
        run.Step();
        Assert.True(run.Flight.playerTouchMoveable);
        Assert.True(run.LogCount("My player is clicked by mouse") > 0);

        // Keep the pointer on the hawk while it flies on.
        onScreen = run.Pieces.Camera.WorldToScreenPoint(run.HawkPosition);
        run.Input.MovePointer(new Vector2(onScreen.X, onScreen.Y));
        run.Input.ReleasePointer();
        run.Step();

        Assert.False(run.Flight.playerTouchMoveable);
        Assert.Equal(1, run.LogCount("MOUSEEE !!!!!!!!!!!!!!!!!!!"));
    }
}

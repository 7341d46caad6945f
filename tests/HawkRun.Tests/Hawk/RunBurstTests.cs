/*
 * Checks the particle bursts for catches and crashes, and the shadow under the hawk. The catch
 * tests start from a hawk already diving and put prey right on it, so contact comes within two
 * steps; the crash test does the same with an obstacle during normal flight. Emitter then finds
 * each particle system by its object name, and live particle counts tell which burst fired.
 */
using System.Numerics;
using HawkRun.Art;
using HawkRun.Hawk;
using Platform;
using Platform.Physics;
using Platform.Rendering;

namespace HawkRun.Tests.Hawk;

public sealed class RunBurstTests
{
    /// <summary>
    /// A missing object or particle system fails here with a null reference, so a renamed emitter
    /// cannot pass as one with no particles.
    /// </summary>
    private static ParticleSystem Emitter(RunFixture run, string name) =>
        run.Engine.ActiveScene.Find(name)!.GetComponent<ParticleSystem>()!;

    [Theory]
    [InlineData(GameTags.Prey, "CatchSparkle", "SpecialCatchSparkle")]
    [InlineData(GameTags.HideablePrey, "CatchSparkle", "SpecialCatchSparkle")]
    [InlineData(GameTags.SpecialPrey, "SpecialCatchSparkle", "CatchSparkle")]
    public void Catch_BurstsItsSparkleAtThePrey_AndOutlivesThePrey(string tag, string sparkleName, string otherName)
    {
        using var run = RunFixture.PlayingAndDiving();
        // Taken before the steps, since the hawk flies on; the checks below compare the burst with
        // this place.
        Vector3 at = run.HawkPosition;
        SceneObject prey = run.PlaceRabbit(tag, at);

        run.Step(2);

        ParticleSystem sparkle = Emitter(run, sparkleName);
        Assert.True(sparkle.ParticleCount > 0);
        Assert.Equal(0, Emitter(run, otherName).ParticleCount);
        // The half metre leaves room for movement between placing the prey and the contact.
        Assert.True(Vector3.Distance(sparkle.Transform.Position, at + CatchSparkles.AboveFeet) < 0.5f);
        Assert.Equal(0, Emitter(run, "CrashFeathers").ParticleCount);
        // The prey is hidden half a second after the catch; its sparkle is still in the air just after.
        run.RunFor(0.55f);
        Assert.False(prey.ActiveSelf);
        Assert.True(sparkle.ParticleCount > 0);
    }

    [Fact]
    public void ContactWithUncatchablePrey_BurstsNothing()
    {
        using var run = RunFixture.PlayingAndDiving();
        run.Place("Hare", GameTags.InactivePrey, run.HawkPosition, o => o.AddComponent<BoxCollider>(c => c.Size = Vector3.One));

        run.Step(2);

        // Counts cannot be negative, so a sum of zero means that all three emitters are empty.
        Assert.Equal(0, Emitter(run, "CatchSparkle").ParticleCount + Emitter(run, "SpecialCatchSparkle").ParticleCount + Emitter(run, "CrashFeathers").ParticleCount);
    }

    [Fact]
    public void Crash_KnocksFeathersLooseAtTheHawk_WhichHangThereWhileTimeStandsStill()
    {
        using var run = new RunFixture();
        run.Menu.StartGame();
        run.Step();
        Vector3 at = run.HawkPosition;
        run.Place("Rock", GameTags.Obstacle, at, o => o.AddComponent<BoxCollider>(c => { c.Size = Vector3.One; c.IsTrigger = true; }));

        run.Step(2);
        ParticleSystem feathers = Emitter(run, "CrashFeathers");
        // Counted right after the crash. With time scale at 0 the particles neither age nor
        // disappear, so three more seconds must leave the same number.
        int loose = feathers.ParticleCount;
        run.RunFor(3);

        Assert.Equal(0, run.Engine.Time.TimeScale);
        Assert.True(loose > 0);
        Assert.Equal(loose, feathers.ParticleCount);
        Assert.True(Vector3.Distance(feathers.Transform.Position, at) < 0.5f);
        Assert.Equal(0, Emitter(run, "CatchSparkle").ParticleCount);
    }

    [Fact]
    public void HawkShadow_LiesOnTheGroundStraightBelowTheHawk()
    {
        using var run = new RunFixture();
        run.Menu.StartGame();
        run.RunFor(1);

        Transform shadow = run.Pieces.Hawk.Transform.Find(ShadowModel.Name)!;
        Vector3 hawk = run.HawkPosition;
        // Shows that the hawk is well above the ground, so a shadow that merely stayed at the
        // hawk's height would fail the next check.
        Assert.True(hawk.Y > 2);
        Assert.InRange(shadow.Position.Y, 0, 2 * GroundShadow.Lift);
        Assert.Equal(hawk.X, shadow.Position.X, 2);
        Assert.Equal(hawk.Z, shadow.Position.Z, 2);
    }
}

/*
 * Covers small world components that move, turn or hide the object or visitors around them: the
 * fixed lift and turn of placed copies, the clearing of obstacles in a volume, the lifetime of
 * things left behind, and a spinning rotor. Each test builds its own WorldScene, attaches the
 * component, advances frames and then reads the transform or the active flag.
 */
using System.Numerics;
using HawkRun.World;
using Platform;

namespace HawkRun.Tests.World;

public sealed class PlacementTests
{
    [Fact]
    public void PlacedCopy_IsLifted_AndGivenAQuarterTurnAboutWorldX()
    {
        var world = new WorldScene();
        var template = new ObjectTemplate("Sign", o => { o.AddComponent<ForcePosition>(); o.AddComponent<ForceRotation>(); });

        SceneObject copy = world.Scene.Instantiate(template, new Vector3(2, 1, 3), Quat.Euler(0, 90, 0));

        // The copy is asked for at height 1 and ends at 1.6, a lift of 0.6 with X and Z unchanged.
        Assert.True(Vector3.Distance(new Vector3(2, 1.6f, 3), copy.Transform.Position) < 1e-5f);
        // The quarter turn stands on the left of the product, which applies it about the world's X
        // axis after the placed rotation; swapped, it would turn about the copy's own X.
        Quaternion expected = Quat.AngleAxis(90, Vector3.UnitX) * Quat.Euler(0, 90, 0);
        Assert.True(Quat.Angle(expected, copy.Transform.Rotation) < 0.01f, $"turned to {Quat.ToEuler(copy.Transform.Rotation)}");
    }

    [Theory]
    [InlineData(GameTags.Obstacle, false)]
    [InlineData(GameTags.ObstacleHole, false)]
    [InlineData(GameTags.Prey, true)]
    [InlineData(GameTags.Untagged, true)]
    public void OverlapClearing_HidesObstaclesAndHoles_InItsVolume(string tag, bool staysShown)
    {
        var world = new WorldScene();
        // The unit box spans 0 to 1 on X and the volume spans -1 to 1, so the two overlap from the
        // start.
        SceneObject visitor = world.Box("Visitor", tag, new Vector3(0.5f, 0, 0));
        world.Box("Windmill", GameTags.Untagged, Vector3.Zero, trigger: true, size: 2).AddComponent<ForcePreventOverlapping>();

        world.Step(3);

        Assert.Equal(staysShown, visitor.ActiveSelf);
    }

    [Theory]
    [InlineData("Tree", 2.9f, true)]
    [InlineData("Tree", 3.1f, false)]
    [InlineData(DestroyMe.KeptObjectName, 10f, true)]
    public void LeftBehind_IsHiddenAfterItsLifetime_ExceptTheGround(string name, float seconds, bool shown)
    {
        var world = new WorldScene();
        SceneObject left = world.Object(name);
        DestroyMe retire = left.AddComponent<DestroyMe>(d => d.deathtimer = 3);

        world.RunFor(seconds);

        Assert.Equal(shown, left.ActiveSelf);
        // The ground's timer keeps counting past its lifetime.
        if (name == DestroyMe.KeptObjectName) Assert.True(retire.timer > 9);
    }

    [Fact]
    public void Lifetime_CountsGameTime_SoAPauseHoldsIt()
    {
        var world = new WorldScene();
        SceneObject left = world.Object("Stone");
        // No lifetime is set here, so the default counts: the object outlasts 5 game seconds and
        // is gone by 6.1, with the 5 paused seconds adding nothing.
        left.AddComponent<DestroyMe>();
        world.RunFor(5);
        world.Engine.Time.TimeScale = 0;
        world.RunFor(5);
        Assert.True(left.ActiveSelf);
        world.Engine.Time.TimeScale = 1;
        world.RunFor(1.1f);
        Assert.False(left.ActiveSelf);
    }

    [Fact]
    public void Rotor_SpinsAboutItsOwnZ_AtItsSpeed()
    {
        var world = new WorldScene();
        SceneObject rotor = world.Object("Rotor");
        rotor.Transform.Rotation = Quat.Euler(0, 90, 0);
        rotor.AddComponent<Propeler>(p => p.rotationSpeed = 90);
        Vector3 axisBefore = rotor.Transform.Forward;

        world.RunFor(1);

        Assert.True(Vector3.Distance(axisBefore, rotor.Transform.Forward) < 1e-3f, "the axis itself must not move");
        // The spin stands on the right, so it is about the rotor's own Z. One frame turns it 90 /
        // 60 = 1.5 degrees, so the 2 degree tolerance allows for one frame more or less.
        Quaternion expected = Quat.Euler(0, 90, 0) * Quat.AngleAxis(90, Vector3.UnitZ);
        Assert.True(Quat.Angle(expected, rotor.Transform.Rotation) < 2f, $"turned to {Quat.ToEuler(rotor.Transform.Rotation)}");
    }
}

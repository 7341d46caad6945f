/*
 * Exercises the places where prey can vanish: stones, holes, hide points and hungry zones. The
 * tests put boxes with chosen tags into a WorldScene so that they overlap a trigger, step the
 * world, then read tags, active flags and log lines. Tags carry the state from one place to the
 * next: a stone strips a hideable animal's tag when it claims it, and a hole takes in only an
 * animal without one. Scenes are stepped before the assertions because the effects come from the
 * engine's updates and not from direct calls.
 */
using System.Numerics;
using HawkRun.World;
using Mindloom;
using Platform;

namespace HawkRun.Tests.World;

public sealed class HidingTests
{
    /// <summary>A hideable animal whose agent has six idle states, so that index 5 can be told apart.</summary>
    internal static (SceneObject Animal, Zoziruzav Agent) HideableAnimal(WorldScene world, string name, Vector3 position)
    {
        SceneObject animal = world.Box(name, GameTags.HideablePrey, position);
        var states = new BaseState[6];
        // All six are plain IdleStates, so nothing but the reference tells them apart; the tests
        // therefore compare with Assert.Same.
        for (int i = 0; i < states.Length; i++) states[i] = animal.AddComponent<IdleState>(s => s.name = "Idle" + s.GetHashCode());
        Zoziruzav agent = animal.AddComponent<Zoziruzav>(z => { z.states = states; z.initialState = states[0]; });
        return (animal, agent);
    }

    [Fact]
    public void TwoHideableRabbits_AtOneStone_TheFirstHides_TheSecondTakesStateFive()
    {
        var world = new WorldScene();
        SceneObject stoneObject = world.Box("Stone", GameTags.FreeHidingPlace, Vector3.Zero, trigger: true, size: 2);
        Stone stone = stoneObject.AddComponent<Stone>();
        (SceneObject first, Zoziruzav firstAgent) = HideableAnimal(world, "First", new Vector3(10, 0, 0));
        (SceneObject second, Zoziruzav secondAgent) = HideableAnimal(world, "Second", new Vector3(-10, 0, 0));
        // Both animals wait 10 units away on opposite sides while the components start, so the
        // test alone decides who reaches the stone first.
        world.Step(3);

        first.Transform.Position = Vector3.Zero;
        world.Step(3);
        Assert.Equal(GameTags.Untagged, first.Tag);
        Assert.Equal(GameTags.OccupiedHidingPlace, stoneObject.Tag);
        Assert.True(stone.objectOccupied);
        // Claiming the stone changes the tags but leaves the first agent in its initial state;
        // only the late arrival is redirected.
        Assert.Same(firstAgent.states[0], firstAgent.currentState);

        second.Transform.Position = Vector3.Zero;
        world.Step(3);
        Assert.Equal(GameTags.HideablePrey, second.Tag);
        Assert.Same(secondAgent.states[Stone.OccupiedStoneStateIndex], secondAgent.currentState);
        Assert.Same(firstAgent.states[0], firstAgent.currentState);
        // Two arrivals give one line in total, so a repeat on every step of the overlap would fail
        // here.
        Assert.Equal(1, world.LogCount("rabbit move here now!"));
    }

    [Theory]
    [InlineData(GameTags.Prey)]
    [InlineData(GameTags.SpecialPrey)]
    [InlineData(GameTags.Untagged)]
    public void OtherAnimals_LeaveTheStoneFree(string tag)
    {
        var world = new WorldScene();
        SceneObject stoneObject = world.Box("Stone", GameTags.FreeHidingPlace, Vector3.Zero, trigger: true, size: 2);
        Stone stone = stoneObject.AddComponent<Stone>();
        // The animal is created right on the stone, so there is an overlap from the start and only
        // its tag can keep the stone free.
        SceneObject animal = world.Box("Animal", tag, Vector3.Zero);
        world.Step(3);

        Assert.False(stone.objectOccupied);
        Assert.Equal(tag, animal.Tag);
        Assert.Equal(GameTags.FreeHidingPlace, stoneObject.Tag);
    }

    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(-0.5f, 0)]
    public void ArrivalBeyondTheStone_IsLogged(float zOffset, int lines)
    {
        var world = new WorldScene();
        world.Box("Stone", GameTags.FreeHidingPlace, new Vector3(0, 0, 5), trigger: true, size: 2).AddComponent<Stone>();
        // The stone is at z = 5, so the offsets put the animal at 5.5, beyond it, or at 4.5, short
        // of it. Ordinary prey is used: the line depends on position and not on being able to
        // hide.
        world.Box("Animal", GameTags.Prey, new Vector3(0, 0, 5 + zOffset));
        world.Step(3);
        Assert.Equal(lines, world.LogCount("FURTHER THAN THIS STONE!"));
    }

    /// <summary>
    /// Builds a hole whose scenery is already inactive, and steps it while empty, so that whatever
    /// a test sees afterwards comes from the animal it adds.
    /// </summary>
    private static (WorldScene World, Hole Hole, SceneObject Scenery) HoleScene()
    {
        var world = new WorldScene();
        SceneObject scenery = world.Object("RabbitInHole");
        scenery.SetActive(false);
        Hole hole = world.Box("Hole", GameTags.ObstacleHole, Vector3.Zero, trigger: true, size: 2)
            .AddComponent<Hole>(h => h.rabbitInHoleEnvironmental = scenery);
        world.Step(3);
        return (world, hole, scenery);
    }

    [Fact]
    public void Hole_ShrinksAnUntaggedAnimal_ForOneSecond_ThenHidesItAndShowsItsScenery()
    {
        (WorldScene world, Hole hole, SceneObject scenery) = HoleScene();
        // An untagged box stands for a rabbit that a stone has already claimed.
        SceneObject animal = world.Box("Hidden", GameTags.Untagged, new Vector3(0.5f, 0, 0));

        world.Step(2);
        Assert.True(hole.resizeMe);
        Assert.Equal(1, world.LogCount("ResizeRabbitNow!"));
        // Shrinking has begun during the two steps above, so the test measures the loss from here
        // and not from the full scale.
        float scaleBefore = animal.Transform.LocalScale.X;
        world.RunFor(0.5f);
        float shrunk = scaleBefore - animal.Transform.LocalScale.X;
        // The scale falls by 5.5 per second, which makes 2.75 in half a second, with 0.1 allowed
        // for frame rounding. A box starts at scale 1, so the value passes through zero and goes
        // negative; the check must use the difference.
        Assert.InRange(shrunk, 5.5f * 0.5f - 0.1f, 5.5f * 0.5f + 0.1f);
        Assert.True(animal.ActiveSelf);
        Assert.False(scenery.ActiveSelf);

        // With the two earlier steps this completes the one second, at which the animal is hidden
        // and the scenery shown together.
        world.RunFor(0.5f);
        Assert.False(animal.ActiveSelf);
        Assert.True(scenery.ActiveSelf);
    }

    [Theory]
    [InlineData(GameTags.HideablePrey)]
    [InlineData(GameTags.Prey)]
    [InlineData(GameTags.Player)]
    public void Hole_IgnoresAnimalsThatStillCarryATag(string tag)
    {
        (WorldScene world, Hole hole, SceneObject scenery) = HoleScene();
        SceneObject animal = world.Box("Animal", tag, new Vector3(0.5f, 0, 0));
        // Longer than the one second a hole needs, so a delayed effect would show up too.
        world.RunFor(1.5f);
        Assert.False(hole.resizeMe);
        Assert.True(animal.ActiveSelf);
        Assert.Equal(Vector3.One, animal.Transform.LocalScale);
        Assert.False(scenery.ActiveSelf);
    }

    [Fact]
    public void Hole_LeavesUntaggedVolumes_SuchAsTheRunsDiveEndFloor_Alone()
    {
        (WorldScene world, Hole hole, _) = HoleScene();
        // It has no tag, just like a claimed rabbit, but it is a trigger volume; the missing tag
        // alone must not be enough for the hole.
        SceneObject floor = world.Box("DiveEnd", GameTags.Untagged, new Vector3(0.5f, 0, 0), trigger: true, size: 3);
        world.RunFor(1.5f);
        Assert.False(hole.resizeMe);
        Assert.True(floor.ActiveSelf);
    }

    [Fact]
    public void HidePoint_RemembersOnlyOrdinaryPrey()
    {
        var world = new WorldScene();
        HidePointBehaviour point = world.Box("HidePoint", GameTags.Untagged, Vector3.Zero, trigger: true).AddComponent<HidePointBehaviour>();
        world.Box("Special", GameTags.SpecialPrey, Vector3.Zero);
        world.Box("Hideable", GameTags.HideablePrey, Vector3.Zero);
        world.Step(3);
        // Checked before the ordinary prey is added, because afterwards the flag could no longer
        // show that the other two kinds were ignored.
        Assert.False(point.saveMeHere);

        world.Box("Ordinary", GameTags.Prey, Vector3.Zero);
        world.Step(3);
        Assert.True(point.saveMeHere);
    }

    [Fact]
    public void HungryZone_HidesEveryPreyThatEnters_AlsoAfterItSwitchedItselfOff()
    {
        var world = new WorldScene();
        HungryRabbit zone = world.Box("Thicket", GameTags.Untagged, Vector3.Zero, trigger: true, size: 2).AddComponent<HungryRabbit>();
        SceneObject first = world.Box("First", GameTags.Prey, Vector3.Zero);
        world.Step(3);
        Assert.False(first.ActiveSelf);
        // The zone disables its own component after the first catch, yet trigger contacts still
        // have to reach it for the animals added below.
        Assert.False(zone.Enabled);

        var later = new[]
        {
            world.Box("Hideable", GameTags.HideablePrey, Vector3.Zero),
            world.Box("Special", GameTags.SpecialPrey, Vector3.Zero),
        };
        // These two are the counterexamples: an animal that has lost its tag and one marked
        // inactive share the spot with the later prey and must stay visible.
        SceneObject hidden = world.Box("Hidden", GameTags.Untagged, Vector3.Zero);
        SceneObject inactive = world.Box("Inactive", GameTags.InactivePrey, Vector3.Zero);
        world.Step(3);

        Assert.All(later, o => Assert.False(o.ActiveSelf));
        Assert.True(hidden.ActiveSelf);
        Assert.True(inactive.ActiveSelf);
    }
}

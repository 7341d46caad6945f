/*
 * Exercises prey and its surroundings in a full run from RunFixture: how a caught rabbit shrinks
 * and vanishes, when its agent is switched on, how hiding at a stone keeps it out of the score,
 * and when a tree's collider comes on. The tests set flags, tags and positions directly, then step
 * frames so that the components react. Menu calls start, pause and continue the run where a test
 * depends on its state.
 */
using System.Numerics;
using HawkRun.Hawk;
using HawkRun.Tests.Hawk;
using HawkRun.World;
using Mindloom;
using Platform;
using Platform.Physics;

namespace HawkRun.Tests.World;

public sealed class PreyTests
{
    [Theory]
    [InlineData(Rabbit.CatchMarkerName)]
    [InlineData(Rabbit.SpecialCatchMarkerName)]
    public void CaughtRabbit_Shrinks_ThenIsHiddenWithBothMarkers_HalfASecondLater(string shownMarker)
    {
        using var run = new RunFixture();
        SceneObject rabbit = run.PlaceRabbit(GameTags.Prey, new Vector3(30, 0, 30), "Rabbit");
        Transform hawk = run.Pieces.Hawk.Transform;
        SceneObject[] markers = [hawk.Find(Rabbit.CatchMarkerName)!.Owner, hawk.Find(Rabbit.SpecialCatchMarkerName)!.Owner];
        run.Step();

        // Only one marker is shown by hand, while both are checked at the end, so the rabbit has
        // to clear whichever marker its catch used.
        hawk.Find(shownMarker)!.Owner.SetActive(true);
        rabbit.GetComponent<Rabbit>()!.resizeMe = true;
        run.RunFor(0.2f);
        Assert.True(rabbit.ActiveSelf);
        // Scale falls by 2.5 per second, so after 0.2 seconds it is 1 - 0.5 = 0.5; the margin of
        // 0.05 is a little more than one frame's shrinking at 60 frames a second.
        Assert.InRange(rabbit.Transform.LocalScale.X, 1 - 2.5f * 0.2f - 0.05f, 1 - 2.5f * 0.2f + 0.05f);
        Assert.True(hawk.Find(shownMarker)!.Owner.ActiveSelf);

        // This brings the total to 0.6 seconds, just past the half second after which rabbit and
        // markers are hidden.
        run.RunFor(0.4f);
        Assert.False(rabbit.ActiveSelf);
        Assert.All(markers, m => Assert.False(m.ActiveSelf));
    }

    [Theory]
    [InlineData("NPCS", true)]
    [InlineData(DestroyMe.KeptObjectName, false)]
    public void RabbitsAgent_IsSwitchedOn_UnlessItSitsTwoLevelsBelowTheGround(string grandparentName, bool switchedOn)
    {
        using var run = new RunFixture();
        SceneObject grandparent = run.Place(grandparentName, GameTags.Untagged, new Vector3(0, 0, 40));
        // The group sits between the named object and the rabbit, so the name under test is that
        // of the parent's parent.
        SceneObject parent = run.Engine.ActiveScene.CreateObject("Group", grandparent.Transform);
        var template = new ObjectTemplate("Rabbit", o =>
        {
            IdleState idle = o.AddComponent<IdleState>();
            // The agent starts disabled, so finding it enabled afterwards means that something
            // switched it on during creation.
            o.AddComponent<Zoziruzav>(z => { z.states = [idle]; z.initialState = idle; z.Enabled = false; });
            o.AddComponent<Rabbit>();
        });

        SceneObject rabbit = run.Engine.ActiveScene.Instantiate(template, new Vector3(0, 0, 40), Quaternion.Identity, parent.Transform);

        Assert.Equal(switchedOn, rabbit.GetComponent<Zoziruzav>()!.Enabled);
    }

    [Fact]
    public void HiddenRabbit_IsNeitherCaught_NorChargedAtTheMissedPreyLine()
    {
        using var run = new RunFixture();
        run.Menu.StartGame();
        // A score above zero lets a gain as well as a charge show up as a change from 3.
        run.Score = 3;
        run.Step();
        Vector3 stoneAt = run.HawkPosition + new Vector3(6, -3.5f, 20);
        run.Place("Stone", GameTags.FreeHidingPlace, stoneAt, o =>
        {
            o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(2, 2, 2); c.IsTrigger = true; });
            o.AddComponent<Stone>();
        });
        // The rabbit is put at the stone's own position so that it is inside the trigger; its tag
        // then turns to Untagged, which the rest of the test relies on.
        SceneObject rabbit = run.PlaceRabbit(GameTags.HideablePrey, stoneAt, "Rabbit");
        run.Step(2);
        Assert.Equal(GameTags.Untagged, rabbit.Tag);

        run.Flight.playerCol.IsTrigger = true;
        // Rabbit and hawk now share a position, yet there must be no score, no shrinking and no
        // disabled collider.
        rabbit.Transform.Position = run.HawkPosition;
        run.Step(3);
        Assert.Equal(3, run.Score);
        Assert.False(rabbit.GetComponent<Rabbit>()!.resizeMe);
        Assert.True(rabbit.GetComponent<Collider>()!.Enabled);

        Vector3 line = run.Pieces.MissedPreyLine.Transform.Position;
        // The same hidden rabbit is moved onto the missed prey line, where neither the score nor
        // the indicator may react.
        rabbit.Transform.Position = new Vector3(2, 0.5f, line.Z);
        run.Step(3);
        Assert.Equal(3, run.Score);
        Assert.False(run.Pieces.MissedPreyLine.indicatorMesh.Enabled);
    }

    private static Collider Tree(RunFixture run)
    {
        SceneObject tree = run.Place("Tree", GameTags.Obstacle, new Vector3(30, 0, 60));
        // The collider begins disabled and is handed to the Tree component, so it is on later only
        // if something enabled it.
        Collider collider = tree.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1, 6, 1); c.IsTrigger = true; c.Enabled = false; });
        tree.AddComponent<Tree>(t => t.thisCollider = collider);
        return collider;
    }

    [Fact]
    public void TreesCollider_StaysOff_UntilARunStarts_ThenStaysOn_AlsoWhilePausedAndAfterACrash()
    {
        using var run = new RunFixture();
        Collider collider = Tree(run);
        run.RunFor(3);
        Assert.False(collider.Enabled);

        run.Menu.StartGame();
        run.Step(2);
        Assert.True(collider.Enabled);

        run.Menu.PauseMenu();
        run.Step(10);
        // Pausing clears GameStart, so the next check shows that the collider does not simply
        // mirror that flag.
        Assert.False(run.Flight.GameStart);
        Assert.True(collider.Enabled);

        run.Menu.Continue();
        run.Step();
        // Clearing the flag directly ends the run without going through the menu.
        run.Flight.GameStart = false;
        run.Step(10);
        Assert.True(collider.Enabled);
    }
}

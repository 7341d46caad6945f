/*
 * Checks group orders from mouse to unit: how formation slots are laid out, how a drag becomes a
 * selection, how a right click becomes a move or attack order, and how the markers and drag box
 * look meanwhile. The tests drive one FormationField, which holds the simulated world, the mouse,
 * the sender and the moving and attacking components, then read back states, seek targets, logs
 * and scene objects. Where pointer actions are written out singly, a world step follows each so
 * that a frame sees it. xUnit builds a new instance for each test case, so no selection or marker
 * carries over.
 */
using System.Numerics;
using Platform;
using Type = Mindloom.AIFormationMoving.FormationType;

namespace Mindloom.Tests.Navigation;

public class FormationTests
{
    private readonly FormationField _field = new();

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// Columns fill count slots along x and then step down in z; Rows fill count slots down z and
    /// then step along x. The other side is units / count in whole numbers, and the first slot lies
    /// (side - 1) * spacing / 2 from the target on both axes, towards lower x and higher z. In the
    /// first row 5 / 2 = 2, so the corner is x = -1, z = 1, and the fifth unit falls at z = -3,
    /// below the centred block.
    /// </summary>
    public static TheoryData<Type, int, int, float, Vector3, Vector3[]> Layouts => new()
    {
        // The five-unit example: two across, the fifth starts a third line.
        { Type.Columns, 2, 5, 2f, V(0, 0, 0), new[] { V(-1, 0, 1), V(1, 0, 1), V(-1, 0, -1), V(1, 0, -1), V(-1, 0, -3) } },
        { Type.Rows, 3, 6, 1f, V(10, 0, 10), new[] { V(9.5f, 0, 11), V(9.5f, 0, 10), V(9.5f, 0, 9), V(10.5f, 0, 11), V(10.5f, 0, 10), V(10.5f, 0, 9) } },
        // count above the unit count: the other side is 0, the corner shifts half a spacing, one line.
        { Type.Rows, 5, 3, 2f, V(0, 0, 0), new[] { V(1, 0, 4), V(1, 0, 2), V(1, 0, 0) } },
        { Type.Columns, 4, 3, 2f, V(0, 0, 0), new[] { V(-3, 0, -1), V(-1, 0, -1), V(1, 0, -1) } },
        // count 0: no division, and the line never wraps; every slot at the target's height.
        { Type.Rows, 0, 3, 2f, V(0, 3, 0), new[] { V(1, 3, -1), V(1, 3, -3), V(1, 3, -5) } },
        { Type.Columns, 0, 3, 2f, V(0, 3, 0), new[] { V(1, 3, -1), V(3, 3, -1), V(5, 3, -1) } },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void TheGrid_IsLaidOutRoundTheTarget_LineByLine(Type type, int count, int units, float spacing, Vector3 target, Vector3[] expected)
    {
        var moving = _field.Moving;
        moving.formationType = type;
        moving.count = count;
        moving.unitSpacing = spacing;
        // Starting positions along z = -20 appear nowhere in the expected slots, so a layout that
        // depended on where the units stand would fail here.
        moving.SetAIs(Enumerable.Range(0, units).Select(i => _field.Unit("Unit " + i, V(i, 0, -20))).ToArray());

        Assert.Equal(expected, moving.GetSlots(target));
    }

    /// <summary>
    /// Gives two orders in a row, because reuse of the target objects shows up only on the second
    /// one.
    /// </summary>
    [Fact]
    public void AMoveOrder_SendsEachUnitToItsSlot_ThroughItsSeekState_KeepingOneTargetPerUnit()
    {
        var units = Enumerable.Range(0, 5).Select(i => _field.Unit("Unit " + i, V(i * 2, 0, -20))).ToArray();
        _field.World.Step();
        var moving = _field.Moving;
        moving.formationType = Type.Columns;
        moving.SetAIs(units);

        moving.SendAIsTo(V(0, 0, 0), FormationField.MoveState);
        // Captured between the orders, so the loop below can tell a target that was moved from one
        // that was replaced.
        var firstTargets = units.Select(u => ((SeekState)u.currentState!).seekTarget).ToArray();
        moving.SendAIsTo(V(10, 0, 10), FormationField.MoveState);
        _field.World.Step();

        // The expected places come from GetSlots itself, so this test proves that unit i is sent
        // to slot i; whether the slots are right is settled by the Layouts rows.
        var slots = moving.GetSlots(V(10, 0, 10));
        for (int i = 0; i < units.Length; i++)
        {
            var seek = Assert.IsType<SeekState>(units[i].currentState);
            Assert.Equal(FormationField.MoveState, seek.name);
            Assert.True(seek.specifySeekTarget);
            Assert.Same(firstTargets[i], seek.seekTarget);
            Assert.Equal(AIFormationMoving.FormationTargetName, seek.seekTarget!.Owner.Name);
            Assert.Equal(slots[i], seek.seekTarget.Position);
        }
        // Two orders to five units leave 5 targets in the scene, not 10.
        Assert.Equal(5, _field.CountNamed(AIFormationMoving.FormationTargetName));

        // A target must go with its unit. The count is taken after a further frame and drops from
        // 5 to 4.
        units[2].Owner.Destroy();
        _field.World.Step();
        Assert.Equal(4, _field.CountNamed(AIFormationMoving.FormationTargetName));
    }

    /// <summary>
    /// Moving and attacking hold separate lists of the same three units, and the lacking one stands
    /// in the middle, so an order that stopped at the first failure would leave the last unit
    /// behind.
    /// </summary>
    [Fact]
    public void AUnitWithoutTheOrderedSeekState_IsLeftOut_WithOneWarning_AndTheOthersGo()
    {
        var first = _field.Unit("Archer", V(0, 0, -20));
        var lacking = _field.Unit("Scout", V(2, 0, -20), withSeekStates: false);
        var last = _field.Unit("Pikeman", V(4, 0, -20));
        _field.World.Step();
        _field.Moving.SetAIs(new[] { first, lacking, last });
        _field.Attacking.SetAIs(new[] { first, lacking, last });

        _field.Moving.SendAIsTo(V(0, 0, 0), FormationField.MoveState);
        _field.Attacking.SendAttack(_field.PlayerObject(V(5, 0, 5)), FormationField.AttackState);

        // The warning names both the unit and the ordered state, hence one for the move and one
        // for the attack.
        Assert.Equal(1, _field.World.CountLog(LogLevel.Warning, "'Scout' has no seek state named 'Move'"));
        Assert.Equal(1, _field.World.CountLog(LogLevel.Warning, "'Scout' has no seek state named 'Attack'"));
        Assert.Equal(FormationField.AttackState, first.currentState!.name);
        Assert.Equal(FormationField.AttackState, last.currentState!.name);
        Assert.Equal("Idle", lacking.currentState!.name);
        // A unit that is left out must not be given a keeper component either, as it has no
        // formation target to look after.
        Assert.Null(lacking.Owner.GetComponent<FormationTargetKeeper>());
    }

    /// <summary>
    /// The first box spans x from -5 to 5 and z from -1 to 6. The outside unit at (8, 2) matches in
    /// z and fails in x alone, so both axes have to be tested.
    /// </summary>
    [Fact]
    public void ADrag_SelectsTheUnitsStrictlyInsideTheBoxOnTheGround_AndShowsTheirRings()
    {
        var inside = _field.Unit("Inside", V(2, 0, 2));
        var alsoInside = _field.Unit("Also inside", V(-3, 0, 4));
        var outside = _field.Unit("Outside", V(8, 0, 2));
        _field.World.Step();

        _field.Drag(V(-5, 0, 6), V(5, 0, -1));

        Assert.Equal(new[] { inside, alsoInside }, _field.Sender.selectedAIs);
        Assert.True(FormationField.IsShownSelected(inside) && FormationField.IsShownSelected(alsoInside));
        Assert.False(FormationField.IsShownSelected(outside));
        Assert.Equal(1, _field.World.CountLog(LogLevel.Info, "Total units: 3 - Selected: 2"));

        // A new drag replaces the selection, dragged the other way round.
        _field.Drag(V(10, 0, 0), V(6, 0, 4));

        // The second box spans x from 6 to 10 and z from 0 to 4 although it is dragged from high x
        // to low, so the corners must be sorted before comparing. The earlier pair has to lose its
        // rings as well as its place in the list.
        Assert.Equal(new[] { outside }, _field.Sender.selectedAIs);
        Assert.False(FormationField.IsShownSelected(inside));
        Assert.True(FormationField.IsShownSelected(outside));
    }

    [Fact]
    public void AUnitExactlyOnTheEdgeOfTheBox_IsNotSelected()
    {
        _field.World.Step();
        _field.Mouse.PressPointer(_field.ScreenPointOf(V(-4, 0, 4)));
        _field.World.Step();
        // The corner is read back from the sender instead of assuming -4, because the trip from
        // ground to screen and back may round. The unit then shares the exact x that the box
        // compares with.
        var corner = _field.Sender.mouseDownPoint;
        var onEdge = _field.Unit("On the edge", V(corner.X, 0, 0));
        var justInside = _field.Unit("Just inside", V(corner.X + 0.01f, 0, 0));
        // These units are created after the world has already stepped, so they are registered by
        // hand; the other drag tests create theirs before the first step and do not need this.
        _field.Sender.AddSelectableUnit(onEdge.Owner);
        _field.Sender.AddSelectableUnit(justInside.Owner);
        _field.Mouse.MovePointer(_field.ScreenPointOf(V(4, 0, -4)));
        _field.World.Step();
        _field.Mouse.ReleasePointer();
        _field.World.Step();

        Assert.Equal(new[] { justInside }, _field.Sender.selectedAIs);
    }

    /// <summary>
    /// An order to an empty selection must leave no trace but the marker: the unit stays idle and
    /// no formation target is created.
    /// </summary>
    [Fact]
    public void ARightClickOnTheGround_WithNothingSelected_ShowsTheMarkerOnly()
    {
        var unit = _field.Unit("Idle unit", V(0, 0, -10));
        _field.World.Step();

        _field.RightClick(V(3, 0, 3));

        Assert.Equal(1, _field.CountNamed("Marker"));
        Assert.Equal("Idle", unit.currentState!.name);
        Assert.Equal(0, _field.CountNamed(AIFormationMoving.FormationTargetName));
    }

    [Fact]
    public void ARightClickOnTheGround_MovesTheSelection_AndOnAPlayerObject_SendsItToAttackTheObjectsRoot()
    {
        var units = new[] { _field.Unit("A", V(-2, 0, 0)), _field.Unit("B", V(2, 0, 0)) };
        var tower = _field.PlayerObject(V(10, 0, 10));
        _field.World.Step();
        _field.Drag(V(-5, 0, 5), V(5, 0, -5));

        _field.RightClick(V(0, 0, -10));
        Assert.All(units, u => Assert.Equal(FormationField.MoveState, u.currentState!.name));

        // The tower stands at this very spot, so the same kind of click that meant a move above
        // now hits a player object and becomes an attack order for the units still selected.
        _field.RightClick(V(10, 0, 10));
        Assert.All(units, u =>
        {
            var seek = Assert.IsType<SeekState>(u.currentState);
            Assert.Equal(FormationField.AttackState, seek.name);
            // Attackers seek the object's own transform, shared by both units, whereas a move
            // gives each unit a separate target.
            Assert.Same(tower.Transform, seek.seekTarget);
        });
        Assert.Equal(1, _field.World.CountLog(LogLevel.Info, "playerLayer"));
        Assert.Equal(0, _field.World.CountLog(LogLevel.Error, ""));
    }

    [Fact]
    public void TheMoveMarker_ShrinksFrom1Point5Over40Frames_ThenGoes()
    {
        _field.World.Step();
        var sizes = RunMarker(_field.Sender.ShowGoPoint(V(1, 0, 1)), out int frames, out var heights);

        Assert.Equal(40, frames);
        Assert.Equal(40, sizes.Count);
        Assert.Equal(1.5f, sizes[0], 1e-5f);
        // The last sample is taken after 39 shrinks: 1.5 - 39 * 0.025 = 0.525.
        Assert.Equal(0.525f, sizes[^1], 1e-5f);
        Assert.All(sizes.Zip(sizes.Skip(1)), pair => Assert.Equal(pair.First - 0.025f, pair.Second, 1e-5f));
        Assert.All(heights, h => Assert.Equal(0.1f, h));
    }

    [Fact]
    public void TheAttackMarker_PulsesBetween7And8For100Frames_ThenGoes()
    {
        _field.World.Step();
        var sizes = RunMarker(_field.Sender.ShowAttackPoint(V(1, 0, 1)), out int frames, out var heights);

        Assert.Equal(100, frames);
        Assert.Equal(7f, sizes[0]);
        // The tolerance is a little over one step of 0.2, since rounding may turn the pulse one
        // step early or late.
        Assert.Equal(8f, sizes.Max(), 0.21f);
        Assert.Equal(7f, sizes.Min(), 1e-4f);
        // Up and down in steps of 0.2, turning at the ends: several pulses in 100 frames.
        Assert.All(sizes.Zip(sizes.Skip(1)), pair => Assert.Equal(0.2f, MathF.Abs(pair.Second - pair.First), 1e-4f));
        // Each sign of change is paired with the next, and a differing pair is one turn. From 7 to
        // 8 takes five steps, so turns fall at samples 5, 10 and on to 95, which makes 19; a sixth
        // step each way through rounding would give 16.
        int turns = sizes.Zip(sizes.Skip(1), (a, b) => MathF.Sign(b - a)).Zip(sizes.Skip(1).Zip(sizes.Skip(2), (a, b) => MathF.Sign(b - a)))
            .Count(signs => signs.First != signs.Second);
        Assert.InRange(turns, 15, 20);
        Assert.All(heights, h => Assert.Equal(0.05f, h));
    }

    /// <summary>
    /// Two right clicks with no template give one warning between them, so a missing marker neither
    /// blocks the order nor fills the log.
    /// </summary>
    [Fact]
    public void WithoutAMarkerTemplate_AnOrderStillGoesOut()
    {
        var unit = _field.Unit("Unit", V(0, 0, 0));
        _field.Sender.groupMovingIndicator = null;
        _field.World.Step();
        _field.Drag(V(-3, 0, 3), V(3, 0, -3));

        _field.RightClick(V(5, 0, 5));
        _field.RightClick(V(6, 0, 6));

        Assert.Equal(FormationField.MoveState, unit.currentState!.name);
        Assert.Equal(1, _field.World.CountLog(LogLevel.Warning, "has no groupMovingIndicator"));
    }

    [Theory]
    [InlineData(200f, 150f)]  // dragged down and to the right of the press
    [InlineData(-200f, -150f)] // up and to the left: the box still spans press and cursor
    public void TheDragBox_IsDrawnFromPressToCursor_WhicheverWayTheMouseGoes(float dx, float dy)
    {
        _field.World.Step();
        var press = new Vector2(600, 400);
        _field.Mouse.PressPointer(press);
        _field.World.Step();
        // Mouse positions count y upward; the box's y counts down from the top, so a drag "down" lowers y.
        _field.Mouse.MovePointer(press + new Vector2(dx, -dy));
        _field.World.Step();

        var box = Assert.Single(_field.Engine.CollectImmediateGui().Commands);
        int height = _field.Engine.Screen.Height;
        Assert.Equal(GuiCommandKind.Box, box.Kind);
        Assert.Equal("", box.Text);
        Assert.True(box.Fill is { A: < 0.5f }, "the box lets the units being boxed show through");
        // The rectangle starts at the smaller x and y and has positive sizes. For dy = -150 the
        // cursor is at 550 from the bottom, so the top edge is height - 550, above the press at
        // height - 400.
        Assert.Equal(new Rect(MathF.Min(600, 600 + dx), MathF.Min(height - 400, height - 400 + dy), MathF.Abs(dx), MathF.Abs(dy)), box.Rect);
    }

    /// <summary>
    /// Samples are taken before each step, so the first is the starting size and the frame count
    /// equals the sample count. Single requires the marker to exist as soon as StartRoutine
    /// returns. The limit of 500 ends the loop for a marker that is not destroyed, and the callers'
    /// frame counts then fail.
    /// </summary>
    private List<float> RunMarker(System.Collections.IEnumerator routine, out int frames, out List<float> heights)
    {
        _field.Sender.StartRoutine(routine);
        var marker = _field.Scene.RootObjects.Single(o => o.Name == "Marker");
        var sizes = new List<float>();
        heights = new List<float>();
        frames = 0;
        while (!marker.IsDestroyed && frames < 500)
        {
            sizes.Add(marker.Transform.LocalScale.X);
            heights.Add(marker.Transform.LocalScale.Y);
            Assert.Equal(marker.Transform.LocalScale.X, marker.Transform.LocalScale.Z);
            _field.World.Step();
            frames++;
        }
        return sizes;
    }
}

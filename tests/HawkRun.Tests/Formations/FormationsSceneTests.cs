/*
 * Gives a movement and an attack order through the Commander object and checks where the units end
 * up and whether they overlapped on the way. Both tests hand Units to a commander component, send
 * the order, then let RunWatchingGaps step the scene for 25 seconds while it records the tightest
 * gap. Units are matched to slots by index, so their order in selectableUnits matters.
 */
using System.Numerics;
using HawkRun.Formations;
using Mindloom;
using Platform;

namespace HawkRun.Tests.Formations;

/// <summary>The formations scene run headless: orders given through its commander reach the units, which keep apart.</summary>
public class FormationsSceneTests
{
    private readonly HeadlessScene _scene = new(FormationsScene.Register, FormationsScene.Name, seed: 7);

    /// <summary>
    /// Steps one frame before each test, so orders go to a scene that is already running.
    /// </summary>
    public FormationsSceneTests() => _scene.Engine.Step(1 / 60f);

    private SceneObject Commander => _scene.Engine.ActiveScene.Find("Commander")!;
    private FormationMouseSender Sender => Commander.GetComponent<FormationMouseSender>()!;
    private AIFormationMoving Moving => Commander.GetComponent<AIFormationMoving>()!;

    private Zoziruzav[] Units => Sender.selectableUnits.Select(u => u.GetComponent<Zoziruzav>()!).ToArray();

    /// <summary>The smallest gap between two units' discs while the scene runs for <paramref name="seconds"/>.</summary>
    private float RunWatchingGaps(float seconds)
    {
        // Transforms are looked up once, since the loops below read them for each pair on each
        // frame.
        var bodies = Units.Select(u => u.GetTransform()).ToArray();
        float smallest = float.MaxValue;
        for (float t = 0; t < seconds; t += 1 / 60f)
        {
            _scene.Engine.Step(1 / 60f);
            // Starting j at i + 1 visits each pair once and never compares a unit with itself.
            for (int i = 0; i < bodies.Length; i++)
            for (int j = i + 1; j < bodies.Length; j++)
            {
                var d = bodies[i].Position - bodies[j].Position;
                // Subtracting 1 treats each unit as a disc of radius 0.5. Centres 1.3 apart leave
                // a gap of 0.3; centres 0.9 apart give -0.1, an overlap. Height is ignored.
                smallest = MathF.Min(smallest, MathF.Sqrt(d.X * d.X + d.Z * d.Z) - 1f);
            }
        }
        return smallest;
    }

    [Theory]
    [InlineData(AIFormationMoving.FormationType.Rows, 5)]
    [InlineData(AIFormationMoving.FormationType.Columns, 8)]
    public void AllThirtyUnits_MarchThroughTheWallsGapsIntoTheirSlots_WithoutOverlapping(AIFormationMoving.FormationType type, int count)
    {
        Assert.Equal(FormationsScene.UnitCount, Sender.selectableUnits.Count);
        var target = new Vector3(12f, 0f, 1f);
        // Type and count are set before the order, and GetSlots below reads from the same
        // component, so the expected slots belong to the formation that was sent.
        Moving.formationType = type;
        Moving.count = count;
        Moving.SetAIs(Units);
        Moving.SendAIsTo(target, FormationsScene.MoveStateName);
        var slots = Moving.GetSlots(target);

        float gap = RunWatchingGaps(25f);

        // Unit i is held to slot i, not to the nearest slot, and may be at most 0.4 away on the
        // ground. Late units are listed with position and slot, so a failure shows who got stuck
        // where.
        var late = Units.Select((u, i) => (u, i)).Where(p => Horizontal(p.u.GetTransform().Position - slots[p.i]) > 0.4f)
            .Select(p => $"{p.u.Owner.Name} at {p.u.GetTransform().Position} for {slots[p.i]}").ToList();
        Assert.True(late.Count == 0, "units short of their slots: " + string.Join("; ", late));
        // Allows contact up to 0.1 deep, so slight pressing in the wall's gaps does not fail the
        // test.
        Assert.True(gap > -0.1f, $"units overlapped by {-gap:F2}");
    }

    [Fact]
    public void AnAttackOrder_BringsEveryUnitToTheTower_AndTheyStrikeIt()
    {
        var tower = _scene.Engine.ActiveScene.Find("North Tower")!;
        var attacking = Commander.GetComponent<AIFormationAttacking>()!;
        attacking.SetAIs(Units);
        attacking.SendAttack(tower, FormationsScene.AttackStateName);

        float gap = RunWatchingGaps(25f);

        // Measured to the tower's centre, so the limit of 8 has to leave room for the whole group
        // to stand round it.
        var far = Units.Where(u => Horizontal(u.GetTransform().Position - tower.Transform.Position) > 8f)
            .Select(u => $"{u.Owner.Name} at {u.GetTransform().Position} in {u.currentState?.name}").ToList();
        Assert.True(far.Count == 0, "units that never got to the tower: " + string.Join("; ", far));
        // Being near is not enough: the strikes show that the units went on from walking to
        // attacking.
        Assert.True(tower.GetComponent<Tower>()!.Strikes > 10);
        Assert.True(gap > -0.1f, $"units overlapped by {-gap:F2}");
    }

    /// <summary>
    /// Drops y, so a difference in height between a unit's origin and its target does not count as
    /// distance.
    /// </summary>
    private static float Horizontal(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}

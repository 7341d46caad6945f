using System.Numerics;
using static Mindloom.EngineRefs;

namespace Mindloom;

/// <summary>
/// Sends a group of units to a point in formation: a rectangular grid of slots, <see cref="unitSpacing"/> apart, laid
/// round the point, each unit to its slot through its seek state of the ordered name.
/// </summary>
/// <remarks>
/// <see cref="count"/> fixes one side of the grid (units per line along z for <see cref="FormationType.Rows"/>, along x
/// for <see cref="FormationType.Columns"/>); the other side is the unit count divided by it, rounded toward zero, so
/// the grid is centred on the point only when the units fill whole lines. Units fill a line, then start the next:
/// with <see cref="count"/> 0, or larger than the group, they all stand in one line. Each unit keeps one
/// "FormationTarget" object, moved to its new slot by every order and destroyed with the unit.
/// </remarks>
public class AIFormationMoving : Platform.Component
{
    /// <summary>Which side of the grid <see cref="count"/> fixes.</summary>
    public enum FormationType
    {
        Rows = 0,
        Columns = 1,
    }

    public const string FormationTargetName = "FormationTarget";

    /// <summary>The units of the current order.</summary>
    public List<Zoziruzav> ais = new();
    public FormationType formationType = FormationType.Rows;
    /// <summary>Rows: units per line along the depth axis (z); Columns: units per line along the width axis (x).</summary>
    public int count = 0;
    /// <summary>World units between neighbouring slots.</summary>
    public float unitSpacing = 0f;

    public void SetAIs(Zoziruzav[] selectedAIs) => SeekOrder.Fill(ais, selectedAIs);

    /// <summary>Lays the grid round <paramref name="targetPoint"/> and sends each unit of <see cref="ais"/> to its
    /// slot through its seek state named <paramref name="seekStateName"/>.</summary>
    public void SendAIsTo(Vector3 targetPoint, string seekStateName)
    {
        var slots = GetSlots(targetPoint);
        for (int k = 0; k < ais.Count; k++)
        {
            var unit = ais[k];
            if (!IsSet(unit)) continue;
            var state = SeekOrder.FindState(unit, seekStateName, this);
            if (state is null) continue;
            var target = FormationTargetKeeper.Of(unit).PlaceTarget(slots[k]);
            SeekOrder.Send(unit, state, target);
        }
    }

    /// <summary>The slot of each unit of <see cref="ais"/>, in list order, for a grid round <paramref name="targetPoint"/>.</summary>
    public Vector3[] GetSlots(Vector3 targetPoint) => GetSlots(targetPoint, ais.Count);

    /// <summary>The slots a group of <paramref name="units"/> would take round <paramref name="targetPoint"/>, in order.</summary>
    public Vector3[] GetSlots(Vector3 targetPoint, int units)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(units);
        var slots = new Vector3[units];
        // Integer division toward zero; with count 0 the other side is 0 and the single line never wraps.
        int quotient = count == 0 ? 0 : units / count;
        int width = formationType == FormationType.Rows ? quotient : count;
        int depth = formationType == FormationType.Rows ? count : quotient;
        var corner = new Vector3(targetPoint.X - unitSpacing * (width - 1) * 0.5f, targetPoint.Y,
            targetPoint.Z + unitSpacing * (depth - 1) * 0.5f);
        int row = 1, column = 1;
        for (int k = 0; k < units; k++)
        {
            slots[k] = new Vector3(corner.X + unitSpacing * (column - 1), corner.Y, corner.Z - unitSpacing * (row - 1));
            if (formationType == FormationType.Rows)
            {
                if (row == count) { row = 1; column++; }
                else row++;
            }
            else
            {
                if (column == count) { column = 1; row++; }
                else column++;
            }
        }
        return slots;
    }
}

/*
 * Edits the formation settings of the AIFormationMoving on the same object as keys go down;
 * FormationStatus polls those same fields, so no one has to be told of a change.
 */
using Mindloom;
using Platform;

namespace HawkRun.Formations;

/// <summary>Lets the player shape the next move order: F switches rows and columns, C steps the units per line.</summary>
public sealed class FormationKeys : Component
{
    public const Key SwitchKey = Key.F;
    public const Key CountKey = Key.C;
    public const int MaxCount = 8;

    private AIFormationMoving _moving = null!;

    /// <summary>
    /// Looked up only once, so the mover must already be on this object; BuildCommander adds it
    /// first.
    /// </summary>
    protected override void OnCreated() => _moving = Owner.GetComponent<AIFormationMoving>()!;

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(SwitchKey))
        {
            _moving.formationType = _moving.formationType == AIFormationMoving.FormationType.Rows
                ? AIFormationMoving.FormationType.Columns
                : AIFormationMoving.FormationType.Rows;
            Log.Info($"Formation: {_moving.formationType} of {_moving.count}", "Formations");
        }
        if (Input.GetKeyDown(CountKey))
        {
            // Wraps round to keep the count within 1 to MaxCount: 7 becomes 8, and 8 becomes 1.
            _moving.count = _moving.count >= MaxCount ? 1 : _moving.count + 1;
            Log.Info($"Formation: {_moving.formationType} of {_moving.count}", "Formations");
        }
    }
}

/*
 * Polls the sender and the mover late in the frame, after FormationKeys has handled its keys in
 * OnFrame, and compares four values with those last written.
 */
using Mindloom;
using Platform;
using Platform.UI;

namespace HawkRun.Formations;

/// <summary>Shows the selection and the formation the next move order takes, rewriting the text only when they change.</summary>
public sealed class FormationStatus : Component
{
    public UiText? text;
    public FormationMouseSender? sender;
    public AIFormationMoving? moving;

    /// <summary>
    /// No list has -1 entries, so the first frame with all three references set is sure to write
    /// the text.
    /// </summary>
    private int _shownSelected = -1, _shownUnits = -1, _shownCount = -1;
    private AIFormationMoving.FormationType _shownType;

    protected override void OnLateFrame()
    {
        if (!text.IsSet() || !sender.IsSet() || !moving.IsSet()) return;
        int selected = sender.selectedAIs.Count, units = sender.selectableUnits.Count;
        if (selected == _shownSelected && units == _shownUnits && moving.count == _shownCount && moving.formationType == _shownType) return;
        (_shownSelected, _shownUnits, _shownCount, _shownType) = (selected, units, moving.count, moving.formationType);
        // A count of 5 reads "lines of 5 front to back" for rows and "ranks of 5 across" for
        // columns.
        string line = moving.formationType == AIFormationMoving.FormationType.Rows ? "lines of " + moving.count + " front to back" : "ranks of " + moving.count + " across";
        text.Text = $"Selected {selected} of {units}   Formation: {moving.formationType}, {line}";
    }
}

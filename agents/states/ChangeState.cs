using Platform;

namespace Mindloom;

/// <summary>
/// Replaces the agent by a copy of <see cref="changeInto"/> at the agent's position and rotation, on its first
/// action: the copy is made, then the agent's object is destroyed.
/// </summary>
/// <remarks>
/// Without a template nothing is replaced: the agent stays as it is, in this state, and the missing template is
/// reported once per entry.
/// </remarks>
public class ChangeState : BaseState
{
    public ObjectTemplate? changeInto = null;

    private bool _warnedNoTemplate;

    public override string DefaultDisplayName() => "Change";

    /// <summary>The copy made by the last change; null before it.</summary>
    public SceneObject? Replacement { get; private set; }

    public override void Init(Zoziruzav fsm)
    {
        _warnedNoTemplate = false;
        fsm.PlayAudio();
    }

    public override bool Reason(Zoziruzav fsm) => true;

    public override void Action(Zoziruzav fsm)
    {
        if (changeInto is null)
        {
            if (!_warnedNoTemplate)
            {
                _warnedNoTemplate = true;
                Log.Warning($"Change state of '{fsm.Owner.Name}' has no template to change into; the agent stays as it is.", displayName);
            }
            return;
        }
        var body = fsm.GetTransform();
        Replacement = Scene.Instantiate(changeInto, body.Position, body.Rotation);
        fsm.Owner.Destroy();
    }

    public override void StateEnded(Zoziruzav fsm)
    {
    }
}

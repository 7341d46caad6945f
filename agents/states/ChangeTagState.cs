using Platform;

namespace Mindloom;

/// <summary>
/// Gives the agent's object <see cref="newTag"/> on entry, and otherwise does nothing. Other agents' finders that
/// search the old or the new tag notice at their next refresh; a cached list drops the agent at once on its next read.
/// </summary>
/// <remarks>Without a tag to set (none or empty) the tag stays and the entry says so.</remarks>
public class ChangeTagState : BaseState
{
    public string newTag = SceneObject.DefaultTag;

    public override string DefaultDisplayName() => "Change Tag";

    public override void Init(Zoziruzav fsm)
    {
        // A tag is never empty; an unset one would leave the object out of every search.
        if (string.IsNullOrEmpty(newTag)) Log.Warning($"Change tag state of '{fsm.Owner.Name}' has no tag to set; the tag stays '{fsm.Owner.Tag}'.", displayName);
        else fsm.Owner.Tag = newTag;
    }

    public override bool Reason(Zoziruzav fsm) => true;

    public override void Action(Zoziruzav fsm)
    {
    }

    public override void StateEnded(Zoziruzav fsm)
    {
    }
}

using Mindloom;

namespace HawkRun.World;

/// <summary>
/// True once the agent's animal has claimed a hiding place: a stone takes the prey tag away from the hideable rabbit
/// that reaches it first, and a burrow pulls in only an animal without one.
/// </summary>
public sealed class ClaimedHidingPlaceTrigger : BaseTrigger
{
    public override string DefaultDisplayName() => "Claimed Hiding Place";

    public override bool Evaluate(Zoziruzav fsm) => fsm.Owner.CompareTag(GameTags.Untagged);
}

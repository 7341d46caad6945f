namespace Mindloom;

/// <summary>Bundles sub-triggers: its own condition always holds, so it fires exactly when one of them does.</summary>
public class GroupTrigger : BaseTrigger
{
    public override string DefaultDisplayName() => "Group";

    public override bool Evaluate(Zoziruzav fsm) => true;
}

using Platform;

namespace Mindloom;

/// <summary>True when the agent sees one of its targets, sight fall-off included.</summary>
public class LineOfSightTrigger : BaseTrigger
{
    public Transform? sightTransformOverride = null;

    public override string DefaultDisplayName() => "Line Of Sight";

    public override bool Evaluate(Zoziruzav fsm) =>
        fsm.GetClosestPlayerWithinSight(objectFinder.GetTransforms(), out _, true, sightTransformOverride) is not null;
}

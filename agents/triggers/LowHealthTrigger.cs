namespace Mindloom;

/// <summary>True at or below the threshold: an agent exactly on it counts as low.</summary>
public class LowHealthTrigger : HealthTrigger
{
    public override string DefaultDisplayName() => "Low Health";

    public override bool IsThresholdCrossed(Zoziruzav fsm) => fsm.health <= healthThreshold;
}

namespace Mindloom;

/// <summary>True strictly above the threshold, so it never fires together with a low-health trigger of the same threshold.</summary>
public class HighHealthTrigger : HealthTrigger
{
    public override string DefaultDisplayName() => "High Health";

    public override bool IsThresholdCrossed(Zoziruzav fsm) => fsm.health > healthThreshold;
}

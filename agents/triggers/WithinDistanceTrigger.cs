namespace Mindloom;

/// <summary>True when a target is nearer than the threshold (every target, in mode <see cref="DistanceNegotiation.All"/>).</summary>
public class WithinDistanceTrigger : DistanceTrigger
{
    public override string DefaultDisplayName() => "Within Distance";

    public override bool ResultForNoTaggedObjectsFound() => false;

    public override DistanceNegotiation GetDefaultNegotiationMode() => DistanceNegotiation.Any;

    public override bool Compare(float sqrMagnitude, float sqrThreshold) => sqrMagnitude < sqrThreshold;
}

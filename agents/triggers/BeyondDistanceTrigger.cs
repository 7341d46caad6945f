namespace Mindloom;

/// <summary>True when every target is farther than the threshold (one suffices in mode <see cref="DistanceNegotiation.Any"/>).</summary>
public class BeyondDistanceTrigger : DistanceTrigger
{
    public override string DefaultDisplayName() => "Beyond Distance";

    public override bool ResultForNoTaggedObjectsFound() => true;

    public override DistanceNegotiation GetDefaultNegotiationMode() => DistanceNegotiation.All;

    public override bool Compare(float sqrMagnitude, float sqrThreshold) => sqrMagnitude > sqrThreshold;
}

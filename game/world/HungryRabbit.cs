using Platform;
using Platform.Physics;

namespace HawkRun.World;

/// <summary>
/// A zone that swallows prey: every prey animal that enters is hidden. The component switches itself off after the
/// first, but volumes still report to switched-off components, so later arrivals go the same way.
/// </summary>
public sealed class HungryRabbit : Component
{
    protected override void OnTriggerEntered(Collider other)
    {
        SceneObject arrival = other.Owner;
        if (!arrival.CompareTag(GameTags.Prey) && !arrival.CompareTag(GameTags.HideablePrey) && !arrival.CompareTag(GameTags.SpecialPrey)) return;
        arrival.SetActive(false);
        Enabled = false;
    }
}

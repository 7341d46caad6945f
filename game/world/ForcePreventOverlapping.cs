using Platform;
using Platform.Physics;

namespace HawkRun.World;

/// <summary>Clears obstacles and holes out of its object's space: whatever of theirs enters its volume is hidden.</summary>
public sealed class ForcePreventOverlapping : Component
{
    protected override void OnTriggerEntered(Collider other)
    {
        if (other.Owner.CompareTag(GameTags.Obstacle) || other.Owner.CompareTag(GameTags.ObstacleHole)) other.Owner.SetActive(false);
    }
}

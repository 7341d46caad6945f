using Mindloom;
using Platform;
using Platform.Physics;

namespace HawkRun.World;

/// <summary>
/// A hiding place. The first hideable rabbit to reach it claims it and stops being prey; a later hideable rabbit finds
/// it taken and is switched to its agent's state for that case.
/// </summary>
public sealed class Stone : Component
{
    /// <summary>Index, in a hideable rabbit's state list, of the state it takes at a stone that is already taken.</summary>
    public const int OccupiedStoneStateIndex = 5;

    public bool objectOccupied;

    protected override void OnTriggerEntered(Collider other)
    {
        SceneObject arrival = other.Owner;
        if (!objectOccupied && arrival.CompareTag(GameTags.HideablePrey))
        {
            arrival.Tag = GameTags.Untagged;
            Owner.Tag = GameTags.OccupiedHidingPlace;
            Log.Info("rabbit move here now!");
            objectOccupied = true;
        }

        // The claimer has just lost its tag, so this reaches only rabbits that came after it.
        if (objectOccupied && arrival.CompareTag(GameTags.HideablePrey))
            arrival.GetComponent<Zoziruzav>()!.ChangeActiveStateByIndex(OccupiedStoneStateIndex);

        if (other.Transform.Position.Z > Transform.Position.Z) Log.Info("FURTHER THAN THIS STONE!");
    }
}

using Platform;
using Platform.Physics;

namespace HawkRun.World;

/// <summary>Remembers that an ordinary prey animal has reached this point.</summary>
public sealed class HidePointBehaviour : Component
{
    public bool saveMeHere;

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.Owner.CompareTag(GameTags.Prey)) saveMeHere = true;
    }
}

using Platform;
using Platform.Physics;
using Platform.Rendering;

namespace HawkRun.Hawk;

/// <summary>Keeps the flags that say whether the pointer is held, and clears the hawk's touched flag on release.</summary>
public sealed class FixForceMovementOnTouchOnly : Component
{
    public bool playerTouchZone;
    public PlayerMovementTest playerMovement = null!;

    protected override void OnFrame()
    {
        if (Input.IsPointerHeld)
        {
            playerTouchZone = true;
            Log.Info("Held");
        }
        else
        {
            playerMovement.playerTouchMoveable = false;
            playerTouchZone = false;
            Log.Info("Not held");
        }

        if (Input.PointerCameUp && IsPointerOverOwnCollider()) OnPointerReleasedOver();
    }

    private readonly RaycastHit[] _hits = new RaycastHit[16];

    // Over the collider even where trigger volumes (the missed-prey line, the dive-end trigger) lie in front of it.
    private bool IsPointerOverOwnCollider()
    {
        Camera? camera = Engine.GetSystem<RenderWorld>().MainCamera;
        if (!camera.IsSet()) return false;
        Ray ray = camera.ScreenPointToRay(Input.PointerPosition);
        int count = Physics.RaycastAll(ray.Origin, ray.Direction, _hits, float.PositiveInfinity, LayerMask.DefaultRaycastLayers, QueryTriggers.Collide);
        for (int i = 0; i < count; i++)
        {
            if (_hits[i].Collider.Owner == Owner) return true;
        }
        return false;
    }

    private void OnPointerReleasedOver()
    {
        Log.Info("MOUSEEE !!!!!!!!!!!!!!!!!!!");
        playerMovement.playerTouchMoveable = false;
    }
}

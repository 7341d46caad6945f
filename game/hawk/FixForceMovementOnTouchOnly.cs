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

    private bool IsPointerOverOwnCollider()
    {
        Camera? camera = Engine.GetSystem<RenderWorld>().MainCamera;
        if (!camera.IsSet()) return false;
        Ray ray = camera.ScreenPointToRay(Input.PointerPosition);
        return Physics.Raycast(ray.Origin, ray.Direction, out RaycastHit hit, float.PositiveInfinity, -1, QueryTriggers.Collide)
            && hit.Collider.Owner == Owner;
    }

    private void OnPointerReleasedOver()
    {
        Log.Info("MOUSEEE !!!!!!!!!!!!!!!!!!!");
        playerMovement.playerTouchMoveable = false;
    }
}

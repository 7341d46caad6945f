using HawkRun.Hawk;
using Platform;
using Platform.Physics;

namespace HawkRun.World;

/// <summary>Switches the tree's collider on once a run has started, and leaves it on: harmless on the menu, solid from then on.</summary>
public sealed class Tree : Component
{
    public PlayerMovementTest playerMovement = null!;
    public Collider thisCollider = null!;

    protected override void OnCreated() =>
        playerMovement = Scene.Find(GameTags.Player)!.GetComponent<PlayerMovementTest>()!;

    protected override void OnFrame()
    {
        if (playerMovement.GameStart) thisCollider.Enabled = true;
    }
}

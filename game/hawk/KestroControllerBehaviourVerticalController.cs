/*
 * Ends a dive on contact: looks up the hawk and the dust object at creation, then on the hawk's
 * touch clears its attack state and plays the dust where it is.
 */
using Platform;
using Platform.Physics;
using Platform.Rendering;

namespace HawkRun.Hawk;

/// <summary>Dive-end trigger near the ground: the diving hawk that touches it pulls out and raises dust.</summary>
public sealed class KestroControllerBehaviourVerticalController : Component
{
    public const string DustObjectName = "DustSmoke";
    public const string DustParticlesChildName = "ParticleSystem";

    public PlayerMovementTest playerMovement = null!;
    public SceneObject particleDust = null!;

    protected override void OnCreated()
    {
        // The same constant serves as object name here and as tag in the trigger check, so the
        // hawk needs both.
        playerMovement = Scene.Find(GameTags.Player)!.GetComponent<PlayerMovementTest>()!;
        particleDust = Scene.Find(DustObjectName)!;
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.Owner.CompareTag(GameTags.Player)) return;
        // PlayerMovementTest.OnFrame then stops the descent and, at height 4 or below, climbs
        // toward targetNormal.
        playerMovement.eagleActionAttack = false;
        playerMovement.playerAnimator.SetBool(AnimatorBools.IsAttacking, false);
        particleDust.Transform.Position = playerMovement.Transform.Position;
        particleDust.Transform.Find(DustParticlesChildName)!.Owner.GetComponent<ParticleSystem>()!.Play();
        Log.Info("Kestro!");
    }
}

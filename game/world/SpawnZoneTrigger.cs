using Platform;
using Platform.Physics;

namespace HawkRun.World;

/// <summary>A volume that has the next level copy placed ahead when the hawk flies into it.</summary>
public sealed class SpawnZoneTrigger : Component
{
    public SpawningManager spawnManager = null!;

    protected override void OnCreated() =>
        spawnManager = Scene.Find(SpawningManager.ObjectName)!.GetComponent<SpawningManager>()!;

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.Owner.CompareTag(GameTags.Player)) return;
        spawnManager.Spawn();
        Log.Info("PlayerSpawnZone");
    }
}

using Platform;
using Platform.Physics;

namespace HawkRun.World;

/// <summary>A volume that has seventeen prey placed each time the hawk flies into it; it keeps no memory of earlier entries.</summary>
public sealed class RandomSpawnZoneTrigger : Component
{
    public const int PreyPerEntry = 17;

    public RandomSpawningManager randomSpawningManager = null!;

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.Owner.CompareTag(GameTags.Player)) return;
        if (randomSpawningManager == null)
        {
            Log.Error($"RandomSpawnZoneTrigger on '{Owner.Name}' has no manager; no prey placed.");
            return;
        }
        for (int i = 0; i < PreyPerEntry; i++) randomSpawningManager.StartSpawn();
        Log.Info("RandomSpawnZone");
    }
}

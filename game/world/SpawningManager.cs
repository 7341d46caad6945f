using System.Numerics;
using Platform;

namespace HawkRun.World;

/// <summary>Travels a fixed distance ahead of the hawk and places the next copy of its template where asked.</summary>
public sealed class SpawningManager : Component
{
    public const string ObjectName = "Spawner";

    public List<SceneObject> spawnLocations = [];
    public List<ObjectTemplate> whatToSpawnTemplates = [];
    public List<SceneObject> whatToSpawnClone = [];
    public SceneObject player = null!;
    public float spawnValuePosZ;

    protected override void OnFrame()
    {
        Vector3 own = Transform.Position;
        Transform.Position = new Vector3(own.X, own.Y, player.Transform.Position.Z + spawnValuePosZ);
    }

    // Only the first entry of each list counts, however many the scene gives.
    public void Spawn()
    {
        SceneObject copy = Scene.Instantiate(whatToSpawnTemplates[0], spawnLocations[0].Transform.Position, Quaternion.Identity);
        if (whatToSpawnClone.Count == 0) whatToSpawnClone.Add(copy);
        else whatToSpawnClone[0] = copy;
    }
}

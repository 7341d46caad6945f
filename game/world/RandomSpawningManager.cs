using Platform;

namespace HawkRun.World;

/// <summary>Places one randomly chosen prey template at a randomly chosen spawn point, under the level copy's "NPCS".</summary>
public sealed class RandomSpawningManager : Component
{
    public const string PreyContainerName = "NPCS";

    /// <summary>Both draws cover this many entries, so each list needs at least this many.</summary>
    public const int DrawnEntries = 19;

    public List<SceneObject> teleport = [];
    public List<ObjectTemplate> prefeb = [];

    public void StartSpawn()
    {
        int point = Random.Range(0, DrawnEntries);
        int template = Random.Range(0, DrawnEntries);
        // A short list is broken scene data; this draw places nothing and the next ones still run.
        if (point >= teleport.Count || template >= prefeb.Count)
        {
            Log.Error($"RandomSpawningManager on '{Owner.Name}': drew spawn point {point} of {teleport.Count} and template {template} of {prefeb.Count}; nothing placed.");
            return;
        }

        Transform at = teleport[point].Transform;
        SceneObject copy = Scene.Instantiate(prefeb[template], at.Position, at.Rotation);
        copy.Transform.SetParent(Transform.Parent!.Find(PreyContainerName));
    }
}

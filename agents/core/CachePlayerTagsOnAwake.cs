using Platform;

namespace Mindloom;

/// <summary>
/// At its creation step, rebuilds the target list of every agent on an active object of the scene exactly once,
/// whatever the list's cache point. The finders of states and triggers with tags of their own are left alone.
/// </summary>
public class CachePlayerTagsOnAwake : Component
{
    protected override void OnCreated()
    {
        var agents = new List<Zoziruzav>();
        Scene.FindObjectsOfType(agents);
        foreach (var agent in agents)
        {
            var finder = agent.objectFinder;
            finder.BindScene(agent.Scene);
            finder.CacheTransforms(CachePoint.Awake);
            finder.CacheTransforms(CachePoint.StateChanged);
            finder.CacheTransforms(CachePoint.EveryFrame);
        }
    }
}

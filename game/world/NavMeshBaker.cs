using Platform;
using Platform.Navigation;

namespace HawkRun.World;

/// <summary>Builds the navigation meshes of its surfaces, in list order, so that prey can walk on what was just placed.</summary>
public sealed class NavMeshBaker : Component
{
    public List<NavMeshSurface> navMeshes = [];

    // Also called by the start-up layout once it has placed its blocks; building twice only costs time.
    protected override void OnBeforeFirstFrame() => Bake();

    public void Bake()
    {
        foreach (NavMeshSurface surface in navMeshes) surface.BuildNavMesh();
    }
}

using System.Numerics;

namespace Platform.Navigation;

/// <summary>
/// The engine's navigation: one <see cref="NavMesh"/> shared by every surface, link and agent of the engine.
/// Agents move after the per-frame callbacks and routines (<see cref="AfterFrame"/>), so destinations set in
/// <c>OnFrame</c> take effect the same frame; late-frame callbacks see the moved bodies. Game time drives them:
/// at time scale 0 they stand still. At most <see cref="MaxPathsPerFrame"/> paths are planned per frame; agents
/// waiting for theirs report <see cref="NavMeshAgent.PathPending"/>. Local avoidance (<see cref="Avoidance"/>) bends
/// the velocities of the agents that avoid others just before they all move.
/// </summary>
public sealed class NavigationWorld : EngineSystem
{
    private readonly List<NavMeshAgent> _agents = new();
    private readonly List<OffMeshLink> _links = new();
    private int _replanCursor;

    public NavMesh Mesh { get; } = new();

    // Every surface of the engine builds through these, so that a level block spawned later reuses the
    // heightfield and cell buffers of the ones before it instead of allocating its own. Builds are synchronous
    // and the sources are cleared after each, so one of each is enough.
    internal NavMeshBuilder Builder { get; } = new();
    internal NavMeshBuildSources BuildSources { get; } = new();

    public int MaxPathsPerFrame { get; set; } = 32;

    /// <summary>Steering of agents round one another; it acts only on agents with <see cref="NavMeshAgent.AvoidsOtherAgents"/>.</summary>
    public LocalAvoidance Avoidance { get; } = new();

    public IReadOnlyList<NavMeshAgent> Agents => _agents;

    /// <summary>Nearest point of the mesh within <paramref name="maxDistance"/> of <paramref name="point"/>.</summary>
    public bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        SyncLinks();
        return Mesh.SamplePosition(point, out hit, maxDistance, areaMask);
    }

    /// <summary>
    /// Paths planned on request through <see cref="CalculatePath"/> (and so <see cref="NavMeshAgent.CalculatePath"/>)
    /// since the engine started, for measurements; agents' own planning toward their destinations is not counted.
    /// </summary>
    public long CalculatedPaths { get; private set; }

    /// <summary>Plans a path now; false (path Invalid) when <paramref name="from"/> is not on the mesh.</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavMeshPath path)
    {
        SyncLinks();
        CalculatedPaths++;
        return Mesh.CalculatePath(from, to, areaMask, path);
    }

    public bool Raycast(Vector3 from, Vector3 to, out NavMeshHit hit, int areaMask)
    {
        SyncLinks();
        return Mesh.Raycast(from, to, out hit, areaMask);
    }

    public void SetAreaCost(int area, float cost) => Mesh.SetAreaCost(area, cost);
    public float GetAreaCost(int area) => Mesh.GetAreaCost(area);

    internal void Register(NavMeshAgent agent) => _agents.Add(agent);
    internal void Unregister(NavMeshAgent agent) => _agents.Remove(agent);
    internal void Register(OffMeshLink link) => _links.Add(link);
    internal void Unregister(OffMeshLink link) => _links.Remove(link);

    protected internal override void AfterFrame()
    {
        SyncLinks();
        float deltaTime = Engine.Time.DeltaTime;
        var agents = _agents;
        int count = agents.Count;
        for (int i = 0; i < count; i++) agents[i].SyncFromBody();
        // Plan within the budget, starting where the last frame stopped so that no agent waits for ever.
        int budget = MaxPathsPerFrame;
        for (int n = 0; n < count && budget > 0; n++)
        {
            if (_replanCursor >= count) _replanCursor = 0;
            if (agents[_replanCursor].ReplanIfNeeded()) budget--;
            _replanCursor++;
        }
        if (deltaTime <= 0) return;
        Avoidance.Solve(agents, deltaTime);
        for (int i = 0; i < count; i++) agents[i].Move(deltaTime);
    }

    private void SyncLinks()
    {
        for (int i = 0; i < _links.Count; i++) _links[i].Sync();
    }

    protected internal override void OnSceneUnloading(Scene scene)
    {
        _replanCursor = 0;
    }

    /// <summary>Draws every surface's rectangles, the links and the agents' paths.</summary>
    public void DrawDebug(DebugDraw draw)
    {
        if (!draw.Enabled) return;
        foreach (var data in Mesh.Surfaces) NavMeshDebugDraw.DrawSurface(draw, data);
        foreach (var link in _links) link.DrawLink(draw);
        foreach (var agent in _agents) NavMeshDebugDraw.DrawPath(draw, agent.Path, agent.SteeringTarget);
    }
}

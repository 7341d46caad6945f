using System.Numerics;

namespace Platform.Navigation;

/// <summary>
/// Joins two points of the mesh that walking cannot connect (a jump, a ledge, a gap). An agent whose path uses it
/// halts at its start and reports it (<see cref="NavMeshAgent.IsOnOffMeshLink"/>) until code completes the link
/// or moves the agent. The end points are read every frame, so moving them moves the link.
/// </summary>
public sealed class OffMeshLink : Component
{
    private NavigationWorld? _world;
    private int _id = -1;

    public Transform? StartPoint { get; set; }
    public Transform? EndPoint { get; set; }
    public bool Bidirectional { get; set; } = true;
    public int Area { get; set; } = 2;
    public bool Activated { get; set; } = true;

    /// <summary>Cost of crossing; below 0 the length times the area's cost is used.</summary>
    public float CostOverride { get; set; } = -1;

    /// <summary>Where the link meets the mesh, once joined; false while either end is off the mesh.</summary>
    public bool TryGetEnds(out Vector3 startOnMesh, out Vector3 endOnMesh)
    {
        if (_world != null && _id >= 0 && _world.Mesh.TryGetOffMeshLink(_id, out startOnMesh, out endOnMesh, out _)) return true;
        startOnMesh = endOnMesh = default;
        return false;
    }

    protected internal override void OnEnabled()
    {
        _world = Engine.GetSystem<NavigationWorld>();
        _world.Register(this);
        Sync();
    }

    protected internal override void OnDisabled()
    {
        _world?.Unregister(this);
        if (_world != null && _id >= 0) _world.Mesh.RemoveOffMeshLink(_id);
        _id = -1;
    }

    internal void Sync()
    {
        if (_world == null) return;
        if (!TryGetPosition(StartPoint, out var start) || !TryGetPosition(EndPoint, out var end))
        {
            if (_id >= 0) _world.Mesh.RemoveOffMeshLink(_id);
            _id = -1;
            return;
        }
        int area = Math.Clamp(Area, 0, 31);
        if (_id < 0) _id = _world.Mesh.AddOffMeshLink(start, end, Bidirectional, area, CostOverride, this);
        _world.Mesh.UpdateOffMeshLink(_id, start, end, Bidirectional, area, CostOverride, Activated);
    }

    internal void DrawLink(DebugDraw draw)
    {
        if (!TryGetPosition(StartPoint, out var start) || !TryGetPosition(EndPoint, out var end)) return;
        var color = Activated ? Color.Cyan : Color.Gray;
        var middle = (start + end) * 0.5f + new Vector3(0, 0.5f * MathF.Max(1f, Vector3.Distance(start, end) * 0.25f), 0);
        draw.Line(start, middle, color);
        draw.Line(middle, end, color);
        draw.Sphere(start, 0.2f, color);
        draw.Sphere(end, 0.2f, color);
    }

    private static bool TryGetPosition(Transform? point, out Vector3 position)
    {
        if (point != null && point.Owner.IsSet())
        {
            position = point.Position;
            return true;
        }
        position = default;
        return false;
    }

    protected internal override void OnDebugDraw(DebugDraw draw) => DrawLink(draw);
}

using System.Numerics;

namespace Platform.Navigation;

public sealed partial class NavMesh
{
    private readonly List<OffMeshLinkRecord> _links = new();
    private readonly Stack<int> _freeLinks = new();
    private bool _linksDirty;

    /// <summary>Grows each time the links are re-joined; link codes stored in paths are only good within one epoch.</summary>
    internal int LinkEpoch { get; private set; }

    internal struct OffMeshLinkRecord
    {
        public bool InUse, Bidirectional, Activated;
        public Vector3 Start, End;            // as placed
        public Vector3 StartOnMesh, EndOnMesh; // where they meet the mesh; valid while Connected
        public byte Area;
        public float CostOverride;
        public bool Connected;
        public object? Owner;
    }

    /// <summary>Adds a link between two points of the mesh (a jump, a ladder); returns its id.</summary>
    public int AddOffMeshLink(Vector3 start, Vector3 end, bool bidirectional, int area, float costOverride = -1, object? owner = null)
    {
        if ((uint)area > 31) throw new ArgumentOutOfRangeException(nameof(area), area, "Areas are numbered 0..31.");
        var record = new OffMeshLinkRecord
        {
            InUse = true, Bidirectional = bidirectional, Activated = true, Start = start, End = end,
            Area = (byte)area, CostOverride = costOverride, Owner = owner,
        };
        int id;
        if (_freeLinks.Count > 0) { id = _freeLinks.Pop(); _links[id] = record; }
        else { id = _links.Count; _links.Add(record); }
        Changed();
        return id;
    }

    public void UpdateOffMeshLink(int id, Vector3 start, Vector3 end, bool bidirectional, int area, float costOverride, bool activated)
    {
        if (!IsLink(id)) throw new ArgumentOutOfRangeException(nameof(id), id, "No off-mesh link has this id.");
        if ((uint)area > 31) throw new ArgumentOutOfRangeException(nameof(area), area, "Areas are numbered 0..31.");
        var record = _links[id];
        bool sameWays = record.Bidirectional == bidirectional && record.Area == area &&
                        record.CostOverride.Equals(costOverride) && record.Activated == activated;
        bool moved = Vector3.DistanceSquared(record.Start, start) > 1e-6f || Vector3.DistanceSquared(record.End, end) > 1e-6f;
        if (sameWays && !moved) return;
        record.Start = start; record.End = end; record.Bidirectional = bidirectional; record.Area = (byte)area;
        record.CostOverride = costOverride; record.Activated = activated;
        _links[id] = record;
        // A link that only slid along is joined again, but need not send every agent back to planning.
        if (sameWays) _linksDirty = true;
        else Changed();
    }

    public void RemoveOffMeshLink(int id)
    {
        if (!IsLink(id)) return;
        _links[id] = default;
        _freeLinks.Push(id);
        Changed();
    }

    private bool IsLink(int id) => (uint)id < (uint)_links.Count && _links[id].InUse;

    /// <summary>Where a link meets the mesh, once the mesh has joined it (after the next query).</summary>
    public bool TryGetOffMeshLink(int id, out Vector3 startOnMesh, out Vector3 endOnMesh, out object? owner)
    {
        EnsureLinks();
        if (IsLink(id) && _links[id].Connected)
        {
            var record = _links[id];
            startOnMesh = record.StartOnMesh;
            endOnMesh = record.EndOnMesh;
            owner = record.Owner;
            return true;
        }
        startOnMesh = endOnMesh = default;
        owner = null;
        return false;
    }

    internal int OffMeshLinkCount => _links.Count;
    internal ref OffMeshLinkRecord LinkRecord(int id) => ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_links)[id];

    /// <summary>Re-joins every off-mesh link after a change; links are few, so all are redone.</summary>
    private void EnsureLinks()
    {
        if (!_linksDirty) return;
        _linksDirty = false;
        LinkEpoch++;
        foreach (var tile in _tiles) tile?.RemoveExtra(-1, offMeshOnly: true);
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_links);
        for (int id = 0; id < span.Length; id++)
        {
            ref var record = ref span[id];
            record.Connected = false;
            if (!record.InUse || !record.Activated) continue;
            if (!FindNearestReference(record.Start, QueryExtents, AllAreas, out int startRef, out var startOnMesh)) continue;
            if (!FindNearestReference(record.End, QueryExtents, AllAreas, out int endRef, out var endOnMesh)) continue;
            record.Connected = true;
            record.StartOnMesh = startOnMesh;
            record.EndOnMesh = endOnMesh;
            TileOf(startRef).AddExtra(RectOf(startRef), new NavLink
            {
                Target = endRef, Left = startOnMesh, Right = startOnMesh, OffMeshLink = id, Next = -1,
                TargetArea = TileOf(endRef).Data.Rects[RectOf(endRef)].Area,
            });
            if (record.Bidirectional)
                TileOf(endRef).AddExtra(RectOf(endRef), new NavLink
                {
                    Target = startRef, Left = endOnMesh, Right = endOnMesh, OffMeshLink = id, Next = -1,
                    TargetArea = TileOf(startRef).Data.Rects[RectOf(startRef)].Area,
                });
        }
    }

    /// <summary>Cost of crossing a link: its override when set, else its length times its area's cost.</summary>
    private float LinkCost(in OffMeshLinkRecord record) =>
        record.CostOverride >= 0 ? record.CostOverride : Vector3.Distance(record.StartOnMesh, record.EndOnMesh) * _areaCost[record.Area];

    /// <summary>The far end of a link crossed in direction from its start at <paramref name="near"/>.</summary>
    internal Vector3 LinkFarEnd(int id, Vector3 near)
    {
        ref var record = ref LinkRecord(id);
        return Vector3.DistanceSquared(near, record.StartOnMesh) <= Vector3.DistanceSquared(near, record.EndOnMesh)
            ? record.EndOnMesh : record.StartOnMesh;
    }
}

using System.Numerics;

namespace Platform.Navigation;

/// <summary>
/// The navigation data of a world: every built surface side by side, joined where they touch, plus off-mesh
/// links, with the queries agents use (nearest point, paths, rays, moving along the surface). Surfaces are
/// added and removed one at a time; an added surface joins its neighbours at once. Main thread only; the
/// queries reuse internal scratch buffers and allocate nothing after warm-up.
/// </summary>
public sealed partial class NavMesh
{
    internal const int RectBits = 20;
    internal const int RectMask = (1 << RectBits) - 1;
    private const int MaxTiles = 1 << (31 - RectBits);
    public const int AllAreas = -1;

    private readonly List<Tile?> _tiles = new();
    private readonly Stack<int> _freeSlots = new();
    private readonly float[] _areaCost = new float[32];
    private float _minAreaCost = 1f;

    public NavMesh()
    {
        Array.Fill(_areaCost, 1f);
    }

    /// <summary>Half-size of the box searched around a path's start and end and a link's ends.</summary>
    public Vector3 QueryExtents { get; set; } = new(1f, 2f, 1f);

    /// <summary>Grows on every change of surfaces or links; paths computed before a change are out of date.</summary>
    public int Version { get; private set; }

    /// <summary>Counted from the slots on each read (a few thousand at most), so it cannot drift from them.</summary>
    public int SurfaceCount
    {
        get
        {
            int count = 0;
            foreach (var tile in _tiles)
                if (tile != null) count++;
            return count;
        }
    }

    internal sealed class Tile
    {
        public readonly NavMeshData Data;
        public readonly int Slot;
        public NavLink[] Extra = new NavLink[16];
        public int ExtraCount;
        public int ExtraFree = -1;
        public readonly int[] ExtraFirst;
        // Search state, stamped so that a new search needs no clearing; one struct per node keeps it in one cache line.
        public readonly SearchNode[] Nodes;

        public Tile(NavMeshData data, int slot)
        {
            Data = data;
            Slot = slot;
            int n = data.Rects.Length;
            ExtraFirst = new int[n];
            Array.Fill(ExtraFirst, -1);
            Nodes = new SearchNode[n];
        }

        public ref NavLink Link(int code) => ref code >= 0 ? ref Data.Links[code] : ref Extra[~code];

        public void AddExtra(int rect, in NavLink link)
        {
            int index;
            if (ExtraFree >= 0) { index = ExtraFree; ExtraFree = Extra[index].Next; }
            else
            {
                if (ExtraCount == Extra.Length) Array.Resize(ref Extra, Extra.Length * 2);
                index = ExtraCount++;
            }
            Extra[index] = link;
            Extra[index].Next = ExtraFirst[rect];
            ExtraFirst[rect] = index;
        }

        /// <summary>Drops run-time links that lead to a surface slot, or all off-mesh links when slot is -1.</summary>
        public void RemoveExtra(int targetSlot, bool offMeshOnly)
        {
            for (int rect = 0; rect < ExtraFirst.Length; rect++)
            {
                int previous = -1;
                for (int i = ExtraFirst[rect]; i >= 0;)
                {
                    ref var link = ref Extra[i];
                    int next = link.Next;
                    bool drop = offMeshOnly ? link.OffMeshLink >= 0 : link.OffMeshLink < 0 && (link.Target >> RectBits) == targetSlot;
                    if (drop)
                    {
                        if (previous < 0) ExtraFirst[rect] = next; else Extra[previous].Next = next;
                        link.Next = ExtraFree;
                        ExtraFree = i;
                    }
                    else previous = i;
                    i = next;
                }
            }
        }
    }

    internal struct SearchNode
    {
        public Vector3 Entry;
        public float Cost;
        public int Parent, ParentLink, Stamp;
        public bool Closed;
    }

    internal static int Pack(int slot, int rect) => (slot << RectBits) | rect;
    internal Tile TileOf(int reference) => _tiles[reference >> RectBits]!;
    internal static int RectOf(int reference) => reference & RectMask;

    internal bool IsValidReference(int reference)
    {
        if (reference < 0) return false;
        int slot = reference >> RectBits;
        return slot < _tiles.Count && _tiles[slot] is { } tile && (reference & RectMask) < tile.Data.Rects.Length;
    }

    /// <summary>Adds a built surface and joins it to the surfaces it touches; returns its handle.</summary>
    public int AddData(NavMeshData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        foreach (var existing in _tiles)
            if (existing != null && ReferenceEquals(existing.Data, data))
                throw new InvalidOperationException("This navigation data is already in the mesh; build a new one or remove it first.");
        if (data.Rects.Length > RectMask)
            throw new InvalidOperationException($"A surface of {data.Rects.Length} rectangles is too large; raise its cell size.");
        int slot;
        if (_freeSlots.Count > 0) slot = _freeSlots.Pop();
        else
        {
            if (_tiles.Count >= MaxTiles) throw new InvalidOperationException($"At most {MaxTiles} surfaces fit in one navigation mesh.");
            slot = _tiles.Count;
            _tiles.Add(null);
        }
        var tile = new Tile(data, slot);
        _tiles[slot] = tile;
        foreach (var other in _tiles)
        {
            if (other == null || other == tile || !BoundsTouch(tile.Data, other.Data)) continue;
            ConnectOpenEdges(tile, other);
            ConnectOpenEdges(other, tile);
        }
        Changed();
        return slot;
    }

    /// <summary>Removes a surface added by <see cref="AddData"/>; its neighbours forget the joins to it.</summary>
    public void RemoveData(int handle)
    {
        if ((uint)handle >= (uint)_tiles.Count || _tiles[handle] == null) return;
        _tiles[handle] = null;
        _freeSlots.Push(handle);
        foreach (var other in _tiles) other?.RemoveExtra(handle, offMeshOnly: false);
        Changed();
    }

    private void Changed()
    {
        Version++;
        _linksDirty = true;
    }

    /// <summary>Target of a link as a packed reference (internal links store the rectangle index only).</summary>
    internal static int LinkTarget(Tile tile, int code, in NavLink link) => code >= 0 ? Pack(tile.Slot, link.Target) : link.Target;

    private static bool BoundsTouch(NavMeshData a, NavMeshData b)
    {
        float margin = MathF.Max(a.CellSize, b.CellSize);
        return a.BoundsMin.X <= b.BoundsMax.X + margin && b.BoundsMin.X <= a.BoundsMax.X + margin &&
               a.BoundsMin.Z <= b.BoundsMax.Z + margin && b.BoundsMin.Z <= a.BoundsMax.Z + margin &&
               a.BoundsMin.Y <= b.BoundsMax.Y + a.MaxClimb + b.MaxClimb && b.BoundsMin.Y <= a.BoundsMax.Y + a.MaxClimb + b.MaxClimb;
    }

    /// <summary>Adds portals from the open rim edges of <paramref name="from"/> into rectangles of <paramref name="into"/>
    /// that lie just beyond them, merging runs of edges that lead into one rectangle.</summary>
    private static void ConnectOpenEdges(Tile from, Tile into)
    {
        var edges = from.Data.OpenEdges;
        var target = into.Data;
        float climb = MathF.Max(from.Data.MaxClimb, target.MaxClimb);
        int runRect = -1, runTarget = -1;
        Vector3 runLeft = default, runRight = default;
        for (int i = 0; i < edges.Length; i++)
        {
            ref readonly var edge = ref edges[i];
            var p = edge.Probe;
            int hit = -1;
            if (p.X >= target.BoundsMin.X && p.X <= target.BoundsMax.X && p.Z >= target.BoundsMin.Z && p.Z <= target.BoundsMax.Z)
                hit = target.FindRectAt(p.X, p.Y, p.Z, climb);
            if (hit >= 0 && hit == runTarget && edge.Rect == runRect)
            {
                if (NearXZ(edge.Left, runRight)) { runRight = edge.Right; continue; }
                if (NearXZ(edge.Right, runLeft)) { runLeft = edge.Left; continue; }
            }
            if (runTarget >= 0) from.AddExtra(runRect, NewFloorLink(Pack(into.Slot, runTarget), runLeft, runRight, target.Rects[runTarget].Area));
            runTarget = hit;
            runRect = edge.Rect;
            runLeft = edge.Left;
            runRight = edge.Right;
        }
        if (runTarget >= 0) from.AddExtra(runRect, NewFloorLink(Pack(into.Slot, runTarget), runLeft, runRight, target.Rects[runTarget].Area));
    }

    private static NavLink NewFloorLink(int target, Vector3 left, Vector3 right, byte targetArea) =>
        new() { Target = target, Left = left, Right = right, OffMeshLink = -1, Next = -1, TargetArea = targetArea };

    private static bool NearXZ(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) < 1e-3f && MathF.Abs(a.Z - b.Z) < 1e-3f;

    /// <summary>Cost per world unit of walking on an area (1 by default). Must be at least 0.01.</summary>
    public void SetAreaCost(int area, float cost)
    {
        if ((uint)area > 31) throw new ArgumentOutOfRangeException(nameof(area), area, "Areas are numbered 0..31.");
        if (!(cost >= 0.01f)) throw new ArgumentOutOfRangeException(nameof(cost), cost, "Area costs must be at least 0.01.");
        _areaCost[area] = cost;
        _minAreaCost = _areaCost.Min();
        Version++;
    }

    public float GetAreaCost(int area) =>
        (uint)area > 31 ? throw new ArgumentOutOfRangeException(nameof(area), area, "Areas are numbered 0..31.") : _areaCost[area];

    /// <summary>Every surface currently in the mesh, for drawing and tests.</summary>
    public IEnumerable<NavMeshData> Surfaces
    {
        get
        {
            foreach (var tile in _tiles)
                if (tile != null) yield return tile.Data;
        }
    }
}

using System.Numerics;

namespace Platform.Navigation;

public sealed partial class NavMesh
{
    /// <summary>Most rectangles one search may close before it settles for the nearest point found so far.</summary>
    public int MaxSearchNodes { get; set; } = 65_536;

    private int _searchStamp;

    /// <summary>Rectangles closed by the last search, for measurements.</summary>
    internal int LastSearchClosedNodes { get; private set; }
    private readonly NodeHeap _open = new();
    private int[] _corridorScratch = new int[512];
    private Vector3[] _portalLeft = new Vector3[512], _portalRight = new Vector3[512];
    private int[] _portalLink = new int[512];

    /// <summary>
    /// Computes a path into <paramref name="path"/>: A* over rectangles (cost = distance times area cost, entering each
    /// rectangle at the middle of its portal), then string pulling through the portals. Returns false and leaves the
    /// path Invalid when the start is not within <see cref="QueryExtents"/> of the mesh; a goal out of reach gives a
    /// Partial path to the reachable point nearest to it.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        EnsureLinks();
        path.Clear();
        path.MeshVersion = Version;
        path.LinkEpoch = LinkEpoch;
        if (!FindNearestReference(from, QueryExtents, areaMask, out int startRef, out var start)) return false;
        bool goalOnMesh = FindNearestReference(to, QueryExtents, areaMask, out int goalRef, out var goal);
        if (!goalOnMesh) goal = to;
        return PlanFrom(startRef, start, goalOnMesh ? goalRef : -1, goal, areaMask, path);
    }

    /// <summary>As <see cref="CalculatePath"/>, for a start already located on the mesh.</summary>
    internal bool PlanFrom(int startRef, Vector3 start, int goalRef, Vector3 goal, int areaMask, NavMeshPath path)
    {
        EnsureLinks();
        path.Clear();
        path.MeshVersion = Version;
        path.LinkEpoch = LinkEpoch;
        int last = Search(startRef, start, goalRef, goal, areaMask, out bool reached);
        Vector3 end;
        if (reached) end = goal;
        else end = TileOf(last).Data.ClosestPointInRect(RectOf(last), goal);
        path.Status = reached ? NavMeshPathStatus.Complete : NavMeshPathStatus.Partial;

        // Corridor, start first, with the link that enters each rectangle (the search state is gone by the next search).
        int count = 0;
        for (int node = last; node >= 0; node = TileOf(node).Nodes[RectOf(node)].Parent)
        {
            if (count == _corridorScratch.Length) Array.Resize(ref _corridorScratch, count * 2);
            _corridorScratch[count++] = node;
        }
        path.EnsureCorridor(count);
        for (int i = 0; i < count; i++)
        {
            int node = _corridorScratch[count - 1 - i];
            path.Corridor[i] = node;
            path.CorridorLinks[i] = i == 0 ? 0 : TileOf(node).Nodes[RectOf(node)].ParentLink;
        }
        path.CorridorCount = count;
        StringPull(path, start, end);
        return true;
    }

    /// <summary>
    /// Re-pulls a complete path from a new start inside its corridor to a new end inside its last rectangle,
    /// without a search: a moving goal that stays in one rectangle costs a funnel, not an A*. False when the
    /// path is out of date or the points are not in its corridor.
    /// </summary>
    internal bool Repull(NavMeshPath path, int startRef, Vector3 start, int endRef, Vector3 end)
    {
        EnsureLinks();
        if (path.MeshVersion != Version || path.LinkEpoch != LinkEpoch || path.Status != NavMeshPathStatus.Complete || path.CorridorCount == 0) return false;
        int n = path.CorridorCount;
        if (path.Corridor[n - 1] != endRef) return false;
        int from = -1;
        for (int i = 0; i < n; i++)
            if (path.Corridor[i] == startRef) { from = i; break; }
        if (from < 0) return false;
        if (from > 0)
        {
            Array.Copy(path.Corridor, from, path.Corridor, 0, n - from);
            Array.Copy(path.CorridorLinks, from, path.CorridorLinks, 0, n - from);
            path.CorridorCount = n - from;
        }
        path.ClearCorners();
        StringPull(path, start, end);
        return true;
    }

    private int Search(int startRef, Vector3 start, int goalRef, Vector3 goal, int areaMask, out bool reached)
    {
        int stamp = ++_searchStamp;
        if (stamp == int.MaxValue)
        {
            foreach (var t in _tiles) if (t != null) Array.Clear(t.Nodes);
            _searchStamp = stamp = 1;
        }
        _open.Clear();
        float heuristicScale = _minAreaCost * 0.999f;
        var startTile = TileOf(startRef);
        Visit(ref startTile.Nodes[RectOf(startRef)], stamp, 0, -1, 0, start);
        _open.Push(startRef, Vector3.Distance(start, goal) * heuristicScale);

        int best = startRef;
        float bestDistance = float.MaxValue;
        int closedCount = 0;
        reached = false;
        while (_open.Count > 0)
        {
            int node = _open.Pop();
            var tile = TileOf(node);
            int rect = RectOf(node);
            ref var state = ref tile.Nodes[rect];
            if (state.Closed) continue;
            state.Closed = true;
            if (node == goalRef) { reached = true; return node; }
            var data = tile.Data;
            // The nearest reachable point is looked for among closed nodes: an unreachable goal closes everything.
            float distance = GoalDistanceSquared(data, rect, state.Entry.Y, goal);
            if (distance < bestDistance) { bestDistance = distance; best = node; }
            LastSearchClosedNodes = ++closedCount;
            if (closedCount > MaxSearchNodes) break;

            ref readonly var r = ref data.Rects[rect];
            float ownCost = _areaCost[r.Area];
            var entry = state.Entry;
            float baseCost = state.Cost;
            // Floor portals of the surface itself (an array slice) lead within the tile.
            var links = data.Links;
            var nodes = tile.Nodes;
            for (int code = r.FirstLink, end = r.FirstLink + r.LinkCount; code < end; code++)
            {
                ref readonly var link = ref links[code];
                if ((areaMask & (1 << link.TargetArea)) == 0) continue;
                ref var target = ref nodes[link.Target];
                bool seen = target.Stamp == stamp;
                if (seen && target.Closed) continue;
                var position = PortalPointToward(link.Left, link.Right, entry, goal);
                float cost = baseCost + Vector3.Distance(entry, position) * ownCost;
                int targetRef = Pack(tile.Slot, link.Target);
                if (targetRef == goalRef) cost += Vector3.Distance(position, goal) * _areaCost[link.TargetArea];
                if (seen && cost >= target.Cost) continue;
                Visit(ref target, stamp, cost, node, code, position);
                _open.Push(targetRef, cost + Vector3.Distance(position, goal) * heuristicScale);
            }
            // Then the run-time chain: joins to other surfaces and off-mesh links.
            for (int i = tile.ExtraFirst[rect]; i >= 0; i = tile.Extra[i].Next)
                RelaxExtra(node, ~i, in tile.Extra[i], entry, baseCost, ownCost, goalRef, goal, areaMask, stamp, heuristicScale);
        }
        return best;
    }

    private void RelaxExtra(int node, int code, in NavLink link, Vector3 entry, float baseCost, float ownCost, int goalRef,
        Vector3 goal, int areaMask, int stamp, float heuristicScale)
    {
        byte targetArea = link.TargetArea;
        if ((areaMask & (1 << targetArea)) == 0) return;
        int target = link.Target;
        ref var targetState = ref TileOf(target).Nodes[RectOf(target)];
        bool seen = targetState.Stamp == stamp;
        if (seen && targetState.Closed) return;

        Vector3 position;
        float cost;
        if (link.OffMeshLink >= 0)
        {
            ref var record = ref LinkRecord(link.OffMeshLink);
            if ((areaMask & (1 << record.Area)) == 0) return;
            position = LinkFarEnd(link.OffMeshLink, link.Left);
            cost = baseCost + Vector3.Distance(entry, link.Left) * ownCost + LinkCost(record);
        }
        else
        {
            position = PortalPointToward(link.Left, link.Right, entry, goal);
            cost = baseCost + Vector3.Distance(entry, position) * ownCost;
        }
        if (target == goalRef) cost += Vector3.Distance(position, goal) * _areaCost[targetArea];
        if (seen && cost >= targetState.Cost) return;

        Visit(ref targetState, stamp, cost, node, code, position);
        _open.Push(target, cost + Vector3.Distance(position, goal) * heuristicScale);
    }

    /// <summary>Where the straight line from <paramref name="entry"/> to the goal crosses the portal, or the portal's
    /// nearer end when it misses; entering there keeps costs close to the distances the funnel will produce.</summary>
    private static Vector3 PortalPointToward(Vector3 left, Vector3 right, Vector3 entry, Vector3 goal)
    {
        float ex = right.X - left.X, ez = right.Z - left.Z;
        float dx = goal.X - entry.X, dz = goal.Z - entry.Z;
        float denominator = ex * dz - ez * dx;
        float t;
        if (MathF.Abs(denominator) < 1e-9f) t = 0.5f;
        else t = ((entry.X - left.X) * dz - (entry.Z - left.Z) * dx) / denominator;
        // Keep a little off the ends so that neighbouring portals do not share an entry point.
        t = Math.Clamp(t, 0.05f, 0.95f);
        return left + (right - left) * t;
    }

    /// <summary>Squared distance from the goal to a rectangle, its height taken from where the search entered it.</summary>
    private static float GoalDistanceSquared(NavMeshData data, int rect, float y, Vector3 goal)
    {
        ref readonly var r = ref data.Rects[rect];
        float dx = goal.X - Math.Clamp(goal.X, data.RectMinX(r), data.RectMaxX(r));
        float dz = goal.Z - Math.Clamp(goal.Z, data.RectMinZ(r), data.RectMaxZ(r));
        float dy = goal.Y - y;
        return dx * dx + dy * dy + dz * dz;
    }

    private static void Visit(ref SearchNode node, int stamp, float cost, int parent, int parentLink, Vector3 entry)
    {
        if (node.Stamp != stamp)
        {
            node.Stamp = stamp;
            node.Closed = false;
        }
        node.Cost = cost;
        node.Parent = parent;
        node.ParentLink = parentLink;
        node.Entry = entry;
    }

    /// <summary>Simple stupid funnel over the corridor's portals; off-mesh links split it into separate runs.</summary>
    private void StringPull(NavMeshPath path, Vector3 start, Vector3 end)
    {
        int n = path.CorridorCount;
        int portals = n + 1;
        if (_portalLeft.Length < portals)
        {
            Array.Resize(ref _portalLeft, portals * 2);
            Array.Resize(ref _portalRight, portals * 2);
            Array.Resize(ref _portalLink, portals * 2);
        }
        _portalLeft[0] = _portalRight[0] = start;
        _portalLink[0] = -1;
        for (int i = 1; i < n; i++)
        {
            ref readonly var link = ref TileOf(path.Corridor[i - 1]).Link(path.CorridorLinks[i]);
            _portalLeft[i] = link.Left;
            _portalRight[i] = link.Right;
            _portalLink[i] = link.OffMeshLink;
        }
        _portalLeft[n] = _portalRight[n] = end;
        _portalLink[n] = -1;

        path.AddCorner(start, -1);
        int runStart = 0;
        for (int i = 1; i <= n; i++)
        {
            if (_portalLink[i] < 0 && i < n) continue;
            // Portal i is a point: an off-mesh link's start, or the end.
            Funnel(path, runStart, i);
            if (_portalLink[i] >= 0)
            {
                var linkStart = _portalLeft[i];
                var linkEnd = LinkFarEnd(_portalLink[i], linkStart);
                path.SetLastCorner(linkStart);
                path.SetLastCornerLink(_portalLink[i]);
                path.AddCorner(linkEnd, -1);
                _portalLeft[i] = _portalRight[i] = linkEnd;
                runStart = i;
            }
        }
    }

    /// <summary>String pulling from the point portal <paramref name="from"/> to the point portal <paramref name="to"/>;
    /// adds every corner after the first, the final point included.</summary>
    private void Funnel(NavMeshPath path, int from, int to)
    {
        var apex = _portalLeft[from];
        var left = apex;
        var right = apex;
        int apexIndex, leftIndex = from, rightIndex = from;
        for (int i = from + 1; i <= to; i++)
        {
            var newLeft = _portalLeft[i];
            var newRight = _portalRight[i];
            if (Turn(apex, right, newRight) <= 0)
            {
                if (Same(apex, right) || Turn(apex, left, newRight) >= 0)
                {
                    right = newRight;
                    rightIndex = i;
                }
                else
                {
                    path.AddCorner(left, -1);
                    apex = left;
                    apexIndex = leftIndex;
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (Turn(apex, left, newLeft) >= 0)
            {
                if (Same(apex, left) || Turn(apex, right, newLeft) <= 0)
                {
                    left = newLeft;
                    leftIndex = i;
                }
                else
                {
                    path.AddCorner(right, -1);
                    apex = right;
                    apexIndex = rightIndex;
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        path.AddCorner(_portalLeft[to], -1);
    }

    /// <summary>Positive when <paramref name="point"/> lies to the right of the ray from apex through <paramref name="toward"/>.</summary>
    private static float Turn(Vector3 apex, Vector3 toward, Vector3 point)
    {
        float ux = toward.X - apex.X, uz = toward.Z - apex.Z;
        float vx = point.X - apex.X, vz = point.Z - apex.Z;
        return uz * vx - ux * vz;
    }

    private static bool Same(Vector3 a, Vector3 b) => (a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z) < 1e-10f;

    /// <summary>Binary min-heap of node references keyed by estimated total cost; stale entries are skipped on pop.</summary>
    private sealed class NodeHeap
    {
        private int[] _nodes = new int[2048];
        private float[] _keys = new float[2048];
        public int Count { get; private set; }

        public void Clear() => Count = 0;

        public void Push(int node, float key)
        {
            if (Count == _nodes.Length)
            {
                Array.Resize(ref _nodes, Count * 2);
                Array.Resize(ref _keys, Count * 2);
            }
            int i = Count++;
            while (i > 0)
            {
                int parent = (i - 1) >> 1;
                if (_keys[parent] <= key) break;
                _nodes[i] = _nodes[parent];
                _keys[i] = _keys[parent];
                i = parent;
            }
            _nodes[i] = node;
            _keys[i] = key;
        }

        public int Pop()
        {
            int top = _nodes[0];
            int lastNode = _nodes[--Count];
            float lastKey = _keys[Count];
            int i = 0;
            while (true)
            {
                int child = 2 * i + 1;
                if (child >= Count) break;
                if (child + 1 < Count && _keys[child + 1] < _keys[child]) child++;
                if (_keys[child] >= lastKey) break;
                _nodes[i] = _nodes[child];
                _keys[i] = _keys[child];
                i = child;
            }
            if (Count > 0)
            {
                _nodes[i] = lastNode;
                _keys[i] = lastKey;
            }
            return top;
        }
    }
}

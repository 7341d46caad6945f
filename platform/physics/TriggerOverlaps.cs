using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>
/// Which colliders touch a trigger, step after step, and the <c>OnTriggerEntered</c> calls when a pair begins. Each
/// step it finds the pairs around the colliders that changed since the last one (or walks the tree's whole pair cache
/// when many did), keeps the pairs it saw, ends the ones it no longer sees, and then tells both sides of every new
/// pair, in the order of the colliders' ids. Owned by the <see cref="PhysicsWorld"/>, which keeps the colliders and
/// says which changed.
/// </summary>
internal sealed class TriggerOverlaps
{
    // A box query around each changed collider costs about as much as walking this many slots of the tree's pair
    // cache, which has 16k slots however few pairs it holds: a few dozen movers query, a crowd walks the cache.
    private const int PairCacheSlotsPerQuery = 48;

    private readonly Engine _engine;
    private readonly DynamicTree _tree;
    // Overlapping pairs with a trigger, by pair key (the lower collider id first). The tree forgets pairs of two
    // resting proxies after a while, so a pair missing from its cache walk is tested directly before it counts as over.
    private readonly Dictionary<long, (Collider A, Collider B)> _overlaps = new(1024);
    private readonly HashSet<long> _seenThisStep = new(1024);
    private readonly List<long> _ended = new(64);
    private readonly List<(Collider Self, Collider Other)> _entered = new(256);
    private readonly List<IDynamicTreeProxy> _nearby = new(256);
    private readonly Action<IDynamicTreeProxy, IDynamicTreeProxy> _pairCallback;

    public TriggerOverlaps(Engine engine, DynamicTree tree)
    {
        _engine = engine;
        _tree = tree;
        _pairCallback = OnCachedPair;
    }

    /// <summary>Pairs with a trigger that touched at the last step.</summary>
    public int Count => _overlaps.Count;

    /// <summary>
    /// One step's overlap search and entry calls. <paramref name="movers"/> holds every collider whose contacts may
    /// have changed (<see cref="Collider.ContactsMayHaveChanged"/>), <paramref name="changedCount"/> of them marked;
    /// the marks are the caller's to clear afterwards.
    /// </summary>
    public void Step(List<Collider> movers, int changedCount)
    {
        _seenThisStep.Clear();
        _entered.Clear();
        bool walkCache = changedCount * PairCacheSlotsPerQuery >= _tree.HashSetInfo.TotalSize;
        if (walkCache) _tree.EnumerateOverlaps(_pairCallback, false);
        else SearchAroundChanged(movers);
        if (_seenThisStep.Count < _overlaps.Count) EndUnseen(walkCache);
    }

    /// <summary>
    /// Calls <c>OnTriggerEntered</c> on both sides of each pair that began at the last <see cref="Step"/>. After the
    /// search and after the caller has cleared its marks: the callbacks may move, hide or destroy colliders.
    /// </summary>
    public void DispatchEntered()
    {
        // The movers' order depends on what moved when; contacts begin in the order of the colliders' ids instead.
        SortEnteredByIds();
        for (int i = 0; i < _entered.Count; i++)
        {
            var (a, b) = _entered[i];
            _engine.DispatchTriggerEntered(a, b);
            _engine.DispatchTriggerEntered(b, a);
        }
        _entered.Clear();
    }

    // A pair of two changed colliders is looked at once, from the one earlier in the list.
    private void SearchAroundChanged(List<Collider> movers)
    {
        for (int i = 0; i < movers.Count; i++)
        {
            var mover = movers[i];
            if (!mover.ContactsMayHaveChanged) continue;
            _nearby.Clear();
            _tree.Query(_nearby, mover.WorldBox);
            for (int h = 0; h < _nearby.Count; h++)
            {
                var other = ((ColliderProxy)_nearby[h]).Collider;
                if (other.ContactsMayHaveChanged && other.MoverIndex < i) continue;
                ConsiderPair(mover, other);
            }
        }
        _nearby.Clear();
    }

    // Two unchanged colliders still in the tree keep touching as they did; the rest are tested again.
    private void EndUnseen(bool walkedCache)
    {
        foreach (var (key, pair) in _overlaps)
        {
            if (_seenThisStep.Contains(key)) continue;
            bool unchanged = !walkedCache && !pair.A.ContactsMayHaveChanged && !pair.B.ContactsMayHaveChanged
                && pair.A.Proxy.InTree && pair.B.Proxy.InTree;
            if (!unchanged && !StillOverlapping(pair.A, pair.B)) _ended.Add(key);
        }
        foreach (long key in _ended) _overlaps.Remove(key);
        _ended.Clear();
    }

    private static bool StillOverlapping(Collider a, Collider b) =>
        a.Proxy.InTree && b.Proxy.InTree && (a.IsTrigger || b.IsTrigger)
        && !JBoundingBox.Disjoint(a.WorldBox, b.WorldBox) && a.Overlaps(b);

    private void OnCachedPair(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        ConsiderPair(((ColliderProxy)a).Collider, ((ColliderProxy)b).Collider);

    private void ConsiderPair(Collider first, Collider second)
    {
        if (!first.IsTrigger && !second.IsTrigger) return;
        if (ReferenceEquals(first.Owner, second.Owner)) return;
        if (JBoundingBox.Disjoint(first.WorldBox, second.WorldBox)) return;
        var (a, b) = first.Id < second.Id ? (first, second) : (second, first);
        if (!a.Overlaps(b)) return;
        long key = PairKey(a, b);
        if (!_overlaps.ContainsKey(key) && SharesRigidbody(a, b)) return;
        _seenThisStep.Add(key);
        if (_overlaps.TryAdd(key, (a, b))) _entered.Add((a, b));
    }

    private static long PairKey(Collider a, Collider b) => ((long)a.Id << 32) | (uint)b.Id;

    // Usually a handful of entries a step; an insertion sort makes no garbage (a comparer-based sort makes a delegate,
    // which only a crowd arriving at once is worth).
    private void SortEnteredByIds()
    {
        if (_entered.Count > 32)
        {
            _entered.Sort(static (x, y) => PairKey(x.Self, x.Other).CompareTo(PairKey(y.Self, y.Other)));
            return;
        }
        for (int i = 1; i < _entered.Count; i++)
        {
            var entry = _entered[i];
            long key = PairKey(entry.Self, entry.Other);
            int j = i - 1;
            while (j >= 0 && PairKey(_entered[j].Self, _entered[j].Other) > key)
            {
                _entered[j + 1] = _entered[j];
                j--;
            }
            _entered[j + 1] = entry;
        }
    }

    // Colliders under one rigid body are parts of one thing and never trigger each other.
    private static bool SharesRigidbody(Collider a, Collider b)
    {
        var body = a.AttachedRigidbody;
        return body is not null && ReferenceEquals(body, b.AttachedRigidbody);
    }
}

using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>
/// Which colliders touch a trigger, step after step, and the <c>OnTriggerEntered</c> calls when a pair begins. Each
/// step it looks around every collider that changed since the last one (<see cref="PhysicsWorld"/> says which, and
/// finds what is near them), keeps the pairs it sees, begins the new ones and ends those of a changed collider that
/// it no longer sees; pairs of two unchanged colliders stay as they were. Each collider threads its own pairs, so a
/// step's work follows the changed colliders and their neighbours, never the number of pairs or colliders in the
/// world. Owned by the physics world.
/// </summary>
internal sealed class TriggerOverlaps
{
    private const int None = -1;

    // A pair is on two lists at once, its first collider's (A, the lower id) and its second's (B).
    private struct Pair
    {
        public Collider? A, B;
        public int NextOfA, PreviousOfA, NextOfB, PreviousOfB;
        public int SeenInStep;
    }

    private readonly Engine _engine;
    private readonly ColliderGrid _grid;
    private readonly DynamicTree _tree;
    private readonly List<Collider> _nearby = new(256);
    private readonly List<IDynamicTreeProxy> _treeHits = new(64);
    private Pair[] _pairs = new Pair[256];
    private int _pairsMade;
    private int _firstFree = None;
    private int _step;
    private readonly List<(Collider A, Collider B)> _entered = new(256);

    public TriggerOverlaps(Engine engine, ColliderGrid grid, DynamicTree tree)
    {
        _engine = engine;
        _grid = grid;
        _tree = tree;
    }

    /// <summary>Pairs with a trigger that touched at the last step.</summary>
    public int Count { get; private set; }

    /// <summary>
    /// One step's search: around each collider of <paramref name="changed"/> (each knows its place in the list,
    /// <see cref="Collider.ChangedIndex"/>), the pairs it now has are seen or begun, and those it had and no longer
    /// has end. The entry calls wait for <see cref="DispatchEntered"/>.
    /// </summary>
    public void Step(List<Collider> changed)
    {
        _step++;
        _entered.Clear();
        for (int i = 0; i < changed.Count; i++)
        {
            var collider = changed[i];
            if (!collider.IsInWorld) continue;
            _nearby.Clear();
            CollectNear(collider);
            for (int n = 0; n < _nearby.Count; n++)
            {
                var other = _nearby[n];
                // A pair of two changed colliders is looked at once, from the one earlier in the list.
                if (ReferenceEquals(other, collider) || (other.ChangedIndex >= 0 && other.ChangedIndex < i)) continue;
                Consider(collider, other);
            }
        }
        _nearby.Clear();
        for (int i = 0; i < changed.Count; i++)
        {
            var collider = changed[i];
            for (int pair = collider.FirstPair; pair != None;)
            {
                int next = NextOf(pair, collider);
                if (_pairs[pair].SeenInStep != _step) Remove(pair);
                pair = next;
            }
        }
    }

    // What may touch the collider: a collider that is no trigger only pairs with triggers, so it looks for those alone.
    private void CollectNear(Collider collider)
    {
        _grid.CollectOverlapping(collider.WorldBox, new ColliderGrid.Filter(~0, HitsTriggers: true, TriggersOnly: !collider.IsTrigger), _nearby);
        _treeHits.Clear();
        _tree.Query(_treeHits, collider.WorldBox);
        for (int i = 0; i < _treeHits.Count; i++) _nearby.Add(((ColliderProxy)_treeHits[i]).Collider);
        _treeHits.Clear();
    }

    private void Consider(Collider first, Collider second)
    {
        if (!first.IsTrigger && !second.IsTrigger) return;
        if (ReferenceEquals(first.Owner, second.Owner)) return;
        if (JBoundingBox.Disjoint(first.WorldBox, second.WorldBox)) return;
        var (a, b) = first.Id < second.Id ? (first, second) : (second, first);
        if (!a.Overlaps(b)) return;
        int pair = Find(a, b);
        if (pair != None)
        {
            _pairs[pair].SeenInStep = _step;
            return;
        }
        if (SharesRigidbody(a, b)) return;
        pair = Add(a, b);
        _pairs[pair].SeenInStep = _step;
        _entered.Add((a, b));
    }

    /// <summary>Ends every pair of a collider that leaves the world.</summary>
    public void Forget(Collider collider)
    {
        while (collider.FirstPair != None) Remove(collider.FirstPair);
    }

    /// <summary>
    /// Calls <c>OnTriggerEntered</c> on both sides of each pair begun in the last step. After the search: the
    /// callbacks may move, hide or destroy colliders.
    /// </summary>
    public void DispatchEntered()
    {
        // Which collider was looked at first depends on what moved when; contacts begin in the order of ids instead.
        SortEnteredByIds();
        for (int i = 0; i < _entered.Count; i++)
        {
            var (a, b) = _entered[i];
            _engine.DispatchTriggerEntered(a, b);
            _engine.DispatchTriggerEntered(b, a);
        }
        _entered.Clear();
    }

    // --- the pair lists ---

    // Walks the shorter of the two lists: a crowded trigger may hold hundreds of pairs, its visitors a few each.
    private int Find(Collider a, Collider b)
    {
        var (walked, other) = a.PairCount <= b.PairCount ? (a, b) : (b, a);
        for (int pair = walked.FirstPair; pair != None; pair = NextOf(pair, walked))
        {
            ref var entry = ref _pairs[pair];
            if (ReferenceEquals(entry.A, other) || ReferenceEquals(entry.B, other)) return pair;
        }
        return None;
    }

    private int Add(Collider a, Collider b)
    {
        int pair;
        if (_firstFree != None)
        {
            pair = _firstFree;
            _firstFree = _pairs[pair].NextOfA;
        }
        else
        {
            if (_pairsMade == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
            pair = _pairsMade++;
        }
        _pairs[pair] = new Pair
        {
            A = a, B = b,
            NextOfA = a.FirstPair, PreviousOfA = None,
            NextOfB = b.FirstPair, PreviousOfB = None,
        };
        if (a.FirstPair != None) SetPrevious(a.FirstPair, a, pair);
        if (b.FirstPair != None) SetPrevious(b.FirstPair, b, pair);
        a.FirstPair = pair;
        b.FirstPair = pair;
        a.PairCount++;
        b.PairCount++;
        Count++;
        return pair;
    }

    private void Remove(int pair)
    {
        ref var entry = ref _pairs[pair];
        Unlink(entry.A!, entry.PreviousOfA, entry.NextOfA);
        Unlink(entry.B!, entry.PreviousOfB, entry.NextOfB);
        entry = new Pair { NextOfA = _firstFree };
        _firstFree = pair;
        Count--;
    }

    private void Unlink(Collider collider, int previous, int next)
    {
        if (previous != None) SetNext(previous, collider, next);
        else collider.FirstPair = next;
        if (next != None) SetPrevious(next, collider, previous);
        collider.PairCount--;
    }

    private int NextOf(int pair, Collider collider) =>
        ReferenceEquals(_pairs[pair].A, collider) ? _pairs[pair].NextOfA : _pairs[pair].NextOfB;

    private void SetNext(int pair, Collider collider, int next)
    {
        ref var entry = ref _pairs[pair];
        if (ReferenceEquals(entry.A, collider)) entry.NextOfA = next;
        else entry.NextOfB = next;
    }

    private void SetPrevious(int pair, Collider collider, int previous)
    {
        ref var entry = ref _pairs[pair];
        if (ReferenceEquals(entry.A, collider)) entry.PreviousOfA = previous;
        else entry.PreviousOfB = previous;
    }

    private static long PairKey(Collider a, Collider b) => ((long)a.Id << 32) | (uint)b.Id;

    // Usually a handful of entries a step; an insertion sort makes no garbage (a comparer-based sort makes a delegate,
    // which only a crowd arriving at once is worth).
    private void SortEnteredByIds()
    {
        if (_entered.Count > 32)
        {
            _entered.Sort(static (x, y) => PairKey(x.A, x.B).CompareTo(PairKey(y.A, y.B)));
            return;
        }
        for (int i = 1; i < _entered.Count; i++)
        {
            var entry = _entered[i];
            long key = PairKey(entry.A, entry.B);
            int j = i - 1;
            while (j >= 0 && PairKey(_entered[j].A, _entered[j].B) > key)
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

using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>
/// Which colliders touch a trigger, step after step, and the <c>OnTriggerEntered</c> calls when a pair begins. Owned by
/// the <see cref="PhysicsWorld"/>, which says which colliders changed since the last step.
/// <para>
/// Every collider threads its own pairs. A pair of two colliders listed in the grid exists while their listed boxes
/// overlap (it is <em>near</em>): when a collider is listed anew (<see cref="RefreshNear"/>) it looks for its neighbours
/// once, and its listed box has room for some steps of motion. Each step then only tests the pairs of the colliders
/// that changed, exactly, beginning and ending contacts; colliders in the tree (few, and big) are searched for around
/// every changed collider instead. A step's work follows the changed colliders and their neighbours, never the number
/// of colliders or pairs in the world, and reads no grid cells unless something is listed anew.
/// </para>
/// </summary>
internal sealed class TriggerOverlaps
{
    private const int None = -1;

    // A pair is on two lists at once, its first collider's (A, the lower id) and its second's (B). It lives while it is
    // near or touching.
    private struct Pair
    {
        public Collider? A, B;
        public int NextOfA, PreviousOfA, NextOfB, PreviousOfB;
        public bool IsNear, IsTouching;
        public int NearStamp;
    }

    private readonly Engine _engine;
    private readonly ColliderGrid _grid;
    private readonly DynamicTree _tree;
    private readonly Func<int> _treeCount;
    private readonly List<Collider> _nearby = new(256);
    private readonly List<IDynamicTreeProxy> _treeHits = new(64);
    private Pair[] _pairs = new Pair[1024];
    private int _pairsMade;
    private int _firstFree = None;
    private int _nearStamp;
    private readonly List<(Collider A, Collider B)> _entered = new(256);
    private readonly List<long> _enteredKeys = new(256);

    public TriggerOverlaps(Engine engine, ColliderGrid grid, DynamicTree tree, Func<int> treeCount)
    {
        _engine = engine;
        _grid = grid;
        _tree = tree;
        _treeCount = treeCount;
    }

    /// <summary>Pairs with a trigger that touched at the last step.</summary>
    public int Count { get; private set; }

    /// <summary>
    /// Room for as many pairs as the world has colliders, made as they are registered: a crowd spreading out forms
    /// more near pairs for a while, and taking that room in one of those frames would be a large allocation.
    /// </summary>
    public void MakeRoom(int colliders)
    {
        if (_pairs.Length < colliders) Array.Resize(ref _pairs, Math.Max(colliders, _pairs.Length * 2));
    }

    /// <summary>
    /// After a collider was listed in the grid anew: its near pairs become those with the colliders whose listed boxes
    /// overlap its own (a collider that is no trigger only pairs with triggers). A pair no longer near ends, unless it
    /// still touches, which the next step's test settles.
    /// </summary>
    public void RefreshNear(Collider collider)
    {
        int stamp = ++_nearStamp;
        _nearby.Clear();
        _grid.CollectOverlapping(collider.GridBox, new ColliderGrid.Filter(~0, HitsTriggers: true, TriggersOnly: !collider.IsTrigger), _nearby);
        for (int i = 0; i < _nearby.Count; i++)
        {
            var other = _nearby[i];
            if (ReferenceEquals(other, collider) || ReferenceEquals(other.Owner, collider.Owner)) continue;
            int pair = Find(collider, other);
            if (pair == None) pair = Add(collider, other);
            _pairs[pair].IsNear = true;
            _pairs[pair].NearStamp = stamp;
        }
        _nearby.Clear();
        for (int pair = collider.FirstPair; pair != None;)
        {
            int next = NextOf(pair, collider);
            ref var entry = ref _pairs[pair];
            if (entry.IsNear && entry.NearStamp != stamp)
            {
                entry.IsNear = false;
                if (!entry.IsTouching) Remove(pair);
            }
            pair = next;
        }
    }

    /// <summary>A collider that leaves the grid (for the tree) keeps only the pairs that touch.</summary>
    public void DropNear(Collider collider)
    {
        for (int pair = collider.FirstPair; pair != None;)
        {
            int next = NextOf(pair, collider);
            ref var entry = ref _pairs[pair];
            entry.IsNear = false;
            if (!entry.IsTouching) Remove(pair);
            pair = next;
        }
    }

    /// <summary>
    /// One step's test: each pair of each collider in <paramref name="changed"/> (each knows its place in the list,
    /// <see cref="Collider.ChangedIndex"/>) is tested exactly, and contacts begin or end. The entry calls wait for
    /// <see cref="DispatchEntered"/>.
    /// </summary>
    public void Step(List<Collider> changed)
    {
        _entered.Clear();
        bool anyInTree = _treeCount() > 0;
        for (int i = 0; i < changed.Count; i++)
        {
            // The changed colliders lie all over the heap: ask for the ones a few places on, then for their first pair,
            // then for the collider at its other end, each once the one before has had time to arrive.
            if (i + 8 < changed.Count) CacheHint.Prefetch(changed[i + 8]);
            if (i + 4 < changed.Count && changed[i + 4].FirstPair != None) CacheHint.Prefetch(ref _pairs[changed[i + 4].FirstPair]);
            if (i + 2 < changed.Count) PrefetchPairs(changed[i + 2]);
            var collider = changed[i];
            if (!collider.IsInWorld) continue;
            if (anyInTree || !collider.InGrid) SearchBeyondGrid(collider, i);
            for (int pair = collider.FirstPair; pair != None;)
            {
                int next = NextOf(pair, collider);
                var other = OtherOf(pair, collider);
                // A pair of two changed colliders is tested once, from the one earlier in the list.
                if (other.ChangedIndex < 0 || other.ChangedIndex > i) Test(pair);
                pair = next;
            }
        }
    }

    private void PrefetchPairs(Collider collider)
    {
        int pair = collider.FirstPair;
        if (pair == None) return;
        CacheHint.Prefetch(OtherOf(pair, collider));
    }

    /// <summary>Ends every pair of a collider that leaves the world.</summary>
    public void Forget(Collider collider)
    {
        while (collider.FirstPair != None)
        {
            if (_pairs[collider.FirstPair].IsTouching) Count--;
            Remove(collider.FirstPair);
        }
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

    // Pairs with a tree collider are not kept near: they are looked for around each changed collider, the tree's
    // colliders for every one, the grid's around a changed tree collider. New ones that touch join the pair lists.
    private void SearchBeyondGrid(Collider collider, int changedIndex)
    {
        _nearby.Clear();
        if (!collider.InGrid)
            _grid.CollectOverlapping(collider.WorldBox, new ColliderGrid.Filter(~0, HitsTriggers: true, TriggersOnly: !collider.IsTrigger), _nearby);
        _treeHits.Clear();
        _tree.Query(_treeHits, collider.WorldBox);
        for (int i = 0; i < _treeHits.Count; i++) _nearby.Add(((ColliderProxy)_treeHits[i]).Collider);
        _treeHits.Clear();
        for (int i = 0; i < _nearby.Count; i++)
        {
            var other = _nearby[i];
            if (ReferenceEquals(other, collider) || (other.ChangedIndex >= 0 && other.ChangedIndex < changedIndex)) continue;
            if (!CanPair(collider, other) || Find(collider, other) != None) continue;
            if (!Touches(collider, other)) continue;
            var (a, b) = collider.Id < other.Id ? (collider, other) : (other, collider);
            if (SharesRigidbody(a, b)) continue;
            int pair = Add(a, b);
            _pairs[pair].IsTouching = true;
            Count++;
            _entered.Add((a, b));
        }
        _nearby.Clear();
    }

    private void Test(int pair)
    {
        ref var entry = ref _pairs[pair];
        var (a, b) = (entry.A!, entry.B!);
        bool touches = CanPair(a, b) && Touches(a, b);
        if (touches && !entry.IsTouching)
        {
            if (SharesRigidbody(a, b)) return;
            entry.IsTouching = true;
            Count++;
            _entered.Add((a, b));
        }
        else if (!touches && entry.IsTouching)
        {
            entry.IsTouching = false;
            Count--;
            if (!entry.IsNear) Remove(pair);
        }
        else if (!touches && !entry.IsNear)
        {
            Remove(pair);
        }
    }

    // A pair needs a trigger, and the colliders of one object never pair.
    private static bool CanPair(Collider a, Collider b) =>
        (a.IsTrigger || b.IsTrigger) && !ReferenceEquals(a.Owner, b.Owner);

    private static bool Touches(Collider a, Collider b)
    {
        if (JBoundingBox.Disjoint(a.WorldBox, b.WorldBox)) return false;
        return a.Id < b.Id ? a.Overlaps(b) : b.Overlaps(a);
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

    private int Add(Collider first, Collider second)
    {
        var (a, b) = first.Id < second.Id ? (first, second) : (second, first);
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
        return pair;
    }

    private void Remove(int pair)
    {
        ref var entry = ref _pairs[pair];
        Unlink(entry.A!, entry.PreviousOfA, entry.NextOfA);
        Unlink(entry.B!, entry.PreviousOfB, entry.NextOfB);
        entry = new Pair { NextOfA = _firstFree };
        _firstFree = pair;
    }

    private void Unlink(Collider collider, int previous, int next)
    {
        if (previous != None) SetNext(previous, collider, next);
        else collider.FirstPair = next;
        if (next != None) SetPrevious(next, collider, previous);
        collider.PairCount--;
    }

    private Collider OtherOf(int pair, Collider collider) =>
        ReferenceEquals(_pairs[pair].A, collider) ? _pairs[pair].B! : _pairs[pair].A!;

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

    // Sorted by their keys side by side: a sort through a comparer makes a delegate on every call.
    private void SortEnteredByIds()
    {
        if (_entered.Count < 2) return;
        _enteredKeys.Clear();
        foreach (var (a, b) in _entered) _enteredKeys.Add(PairKey(a, b));
        CollectionsMarshal.AsSpan(_enteredKeys).Sort(CollectionsMarshal.AsSpan(_entered));
    }

    // Colliders under one rigid body are parts of one thing and never trigger each other.
    private static bool SharesRigidbody(Collider a, Collider b)
    {
        var body = a.AttachedRigidbody;
        return body is not null && ReferenceEquals(body, b.AttachedRigidbody);
    }
}

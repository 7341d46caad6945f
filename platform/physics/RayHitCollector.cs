using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>
/// Gathers every hit of one ray into the caller's array, keeping the nearest when it is full: from the tree through one
/// delegate made once, and from the grid directly. The ray and the array are held only between <see cref="Begin"/> and
/// the end of its scope.
/// </summary>
internal sealed class RayHitCollector
{
    private RaycastHit[]? _results;
    private JVector _origin, _direction;

    public RayHitCollector() => Collect = CollectTreeHit;

    public DynamicTree.RayCastFilterPost Collect { get; }

    /// <summary>Hits stored so far in this walk.</summary>
    public int Count { get; private set; }

    public Scope Begin(RaycastHit[] results, JVector origin, JVector direction)
    {
        _results = results;
        _origin = origin;
        _direction = direction;
        Count = 0;
        return new Scope(this);
    }

    private bool CollectTreeHit(DynamicTree.RayCastResult result)
    {
        Add(((ColliderProxy)result.Entity!).Collider, result.Lambda, result.Normal);
        return false; // keep walking: every hit is wanted
    }

    /// <summary>Stores a hit; a collider met again (the grid lists one in each of its cells) is stored once.</summary>
    public void Add(Collider collider, float lambda, in JVector normal)
    {
        var results = _results!;
        for (int i = 0; i < Count; i++) if (ReferenceEquals(results[i].Collider, collider)) return;
        var hit = new RaycastHit((_origin + _direction * lambda).ToNumerics(), normal.ToNumerics(), lambda, collider);
        if (Count < results.Length)
        {
            results[Count++] = hit;
            return;
        }
        // Full: keep the nearest, replacing the farthest kept hit.
        int farthest = 0;
        for (int i = 1; i < results.Length; i++) if (results[i].Distance > results[farthest].Distance) farthest = i;
        if (results[farthest].Distance > hit.Distance) results[farthest] = hit;
    }

    /// <summary>One walk's hold on the collector; its end lets go of the caller's array.</summary>
    public readonly ref struct Scope(RayHitCollector collector)
    {
        public void Dispose()
        {
            collector._results = null;
            collector.Count = 0;
        }
    }
}

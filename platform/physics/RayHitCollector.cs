using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>
/// Gathers every hit of one ray walk into the caller's array, keeping the nearest when it is full. The tree calls back
/// through one delegate made once; the ray and the array are held only between <see cref="Begin"/> and the end of its
/// scope.
/// </summary>
internal sealed class RayHitCollector
{
    private RaycastHit[]? _results;
    private JVector _origin, _direction;

    public RayHitCollector() => Collect = CollectHit;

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

    private bool CollectHit(DynamicTree.RayCastResult result)
    {
        var results = _results!;
        var collider = ((ColliderProxy)result.Entity!).Collider;
        var hit = new RaycastHit((_origin + _direction * result.Lambda).ToNumerics(), result.Normal.ToNumerics(), result.Lambda, collider);
        if (Count < results.Length)
        {
            results[Count++] = hit;
        }
        else
        {
            // Full: keep the nearest, replacing the farthest kept hit.
            int farthest = 0;
            for (int i = 1; i < results.Length; i++) if (results[i].Distance > results[farthest].Distance) farthest = i;
            if (results.Length > 0 && results[farthest].Distance > hit.Distance) results[farthest] = hit;
        }
        return false; // keep walking: every hit is wanted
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

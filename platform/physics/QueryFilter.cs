using Jitter2.Collision;

namespace Platform.Physics;

/// <summary>
/// What the query in progress lets through: a layer mask, whether triggers count, and a hierarchy to look past. The
/// tree calls back through delegates made once, so the settings live here for exactly the length of one query:
/// <see cref="Begin"/> sets them and disposing its scope puts back what was there before (nothing, outside a query).
/// </summary>
internal sealed class QueryFilter
{
    private Settings _current;

    public QueryFilter()
    {
        RayFilter = Passes;
        SweepFilter = Passes;
    }

    public DynamicTree.RayCastFilterPre RayFilter { get; }

    public DynamicTree.SweepCastFilterPre SweepFilter { get; }

    public Scope Begin(int layerMask, bool hitsTriggers, Transform? ignoredHierarchy = null)
    {
        var previous = _current;
        _current = new Settings(layerMask, hitsTriggers, ignoredHierarchy);
        return new Scope(this, previous);
    }

    public bool Passes(IDynamicTreeProxy proxy)
    {
        var candidate = (ColliderProxy)proxy;
        var settings = _current;
        return (settings.LayerMask & candidate.LayerBit) != 0 && (settings.HitsTriggers || !candidate.IsTrigger)
            && (settings.IgnoredHierarchy is null || !candidate.Collider.Transform.IsChildOf(settings.IgnoredHierarchy));
    }

    internal readonly record struct Settings(int LayerMask, bool HitsTriggers, Transform? IgnoredHierarchy);

    /// <summary>One query's hold on the filter.</summary>
    public readonly ref struct Scope
    {
        private readonly QueryFilter _filter;
        private readonly Settings _previous;

        internal Scope(QueryFilter filter, Settings previous)
        {
            _filter = filter;
            _previous = previous;
        }

        public void Dispose() => _filter._current = _previous;
    }
}

using Jitter2.Collision;

namespace Platform.Physics;

/// <summary>
/// What the query in progress lets through: a layer mask, whether triggers count, and a hierarchy to look past. The
/// tree calls back through delegates made once, so the settings live here for exactly the length of one query:
/// <see cref="Begin"/> sets them and disposing its scope puts back what was there before (nothing, outside a query).
/// The grid reads them directly (<see cref="Settings.Grid"/>).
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

    public Scope Begin(in Settings settings)
    {
        var previous = _current;
        _current = settings;
        return new Scope(this, previous);
    }

    public bool Passes(IDynamicTreeProxy proxy) => _current.Passes(((ColliderProxy)proxy).Collider);

    internal readonly record struct Settings(int LayerMask, bool HitsTriggers, Transform? IgnoredHierarchy = null)
    {
        /// <summary>The layer and trigger part, which the grid tests on its own copies before touching a collider.</summary>
        public ColliderGrid.Filter Grid => new(LayerMask, HitsTriggers);

        public bool Passes(Collider collider) =>
            (LayerMask & collider.LayerBit) != 0 && (HitsTriggers || !collider.IsTrigger) && OutsideIgnored(collider);

        public bool OutsideIgnored(Collider collider) =>
            IgnoredHierarchy is null || !collider.Transform.IsChildOf(IgnoredHierarchy);
    }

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

using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>A ray's walk through the grid handing every hit within the limit to a <see cref="RayHitCollector"/>.</summary>
internal readonly struct AllRayHits(JVector origin, JVector direction, RayHitCollector collector) : ColliderGrid.IVisitor
{
    public void Visit(in ColliderGrid.Entry entry, float enter, ref float limit)
    {
        if (entry.RayCast(origin, direction, out var normal, out float lambda) && lambda < limit)
            collector.Add(entry.Collider, lambda, normal);
    }
}

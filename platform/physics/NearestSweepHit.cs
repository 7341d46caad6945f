using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>A convex shape's sweep through the grid keeping the first collider it would touch (one it already
/// overlaps at distance 0); the limit shrinks to each nearer hit.</summary>
internal struct NearestSweepHit<TShape>(TShape shape, JQuaternion orientation, JVector position, JVector direction,
    QueryFilter.Settings settings) : ColliderGrid.IVisitor where TShape : struct, ISupportMappable
{
    public Collider? Collider;
    public JVector PointB;
    public JVector Normal;

    public void Visit(in ColliderGrid.Entry entry, float enter, ref float limit)
    {
        var collider = entry.Collider;
        if (!settings.OutsideIgnored(collider)) return;
        if (!collider.Proxy.Sweep(shape, orientation, position, direction, out _, out var pointB, out var normal, out float lambda)
            || lambda > limit) return;
        limit = lambda;
        Collider = collider;
        PointB = pointB;
        Normal = normal;
    }
}

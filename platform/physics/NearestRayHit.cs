using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>A ray's walk through the grid keeping the nearest collider it hits; the limit shrinks to each nearer hit.</summary>
internal struct NearestRayHit(JVector origin, JVector direction) : ColliderGrid.IVisitor
{
    public Collider? Collider;
    public JVector Normal;

    public void Visit(in ColliderGrid.Entry entry, float enter, ref float limit)
    {
        if (!entry.RayCast(origin, direction, out var normal, out float lambda) || !(lambda < limit)) return;
        limit = lambda;
        Collider = entry.Collider;
        Normal = normal;
    }
}

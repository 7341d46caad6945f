using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>A collider's entry in the broadphase tree; keeps Jitter's types out of the public collider API.</summary>
internal sealed class ColliderProxy : IDynamicTreeProxy, IUpdatableBoundingBox, IRayCastable, ISweepTestable
{
    public ColliderProxy(Collider collider) => Collider = collider;

    public Collider Collider { get; }

    public int SetIndex { get; set; } = -1;
    public int NodePtr { get; set; } = -1;
    public JVector Velocity { get; set; }
    public JBoundingBox WorldBoundingBox => Collider.WorldBox;
    public bool InTree { get; set; }

    // The engine keeps the box current when it syncs the collider's pose; nothing to do when the tree asks.
    public void UpdateWorldBoundingBox(float dt = 0f) { }

    public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda) =>
        Collider.RayCastFromOutside(origin, direction, out normal, out lambda);

    public bool Sweep<T>(in T support, in JQuaternion orientation, in JVector position, in JVector sweep,
        out JVector pointA, out JVector pointB, out JVector normal, out float lambda) where T : ISupportMappable =>
        Collider.SweepShape(support, orientation, position, sweep, out pointA, out pointB, out normal, out lambda);
}

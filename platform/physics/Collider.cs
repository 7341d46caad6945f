using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>
/// A collision volume on its object's transform, used by trigger detection and queries (no contact response).
/// It takes part while it is enabled and its object is active; the layer is its object's.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    protected Collider() => Proxy = new ColliderProxy(this);

    internal ColliderProxy Proxy { get; }
    internal JBoundingBox WorldBox;
    internal int SeenTransformVersion = -1;
    internal bool ShapeDirty = true;
    internal bool IsQueuedForSync;
    internal int RegistryIndex = -1;
    // Registered with the physics world: in its grid (small colliders) or its tree (the rest).
    internal bool IsInWorld;
    // Bit of its object's layer, kept in step by the object: filters read it for every candidate they meet.
    internal int LayerBit;
    internal bool InGrid;
    // As listed in the grid: the box (the collider's own, grown by a margin once it moves, so that small moves stay
    // inside it), its cells, and the layer and trigger flag the listings carry.
    internal JBoundingBox GridBox;
    internal GridCellRange GridCells;
    internal int ListedLayerBit;
    internal bool ListedAsTrigger;
    internal bool ListedExactly;
    // Where its box's centre was at its last listing, and the physics step then: its travel since tells the room to
    // list it with.
    internal JVector ListedCenter;
    internal int ListedStep;
    // Place in the world's list of colliders synced since the last step, whose contacts may have begun or ended; -1
    // when not on it.
    internal int ChangedIndex = -1;
    // Head of this collider's list of trigger pairs and their number (kept by TriggerOverlaps).
    internal int FirstPair = -1;
    internal int PairCount;
    // Tree colliders that move are active proxies in the tree, with a velocity from the centre's travel per step.
    internal int MoverIndex = -1;
    internal int StillSteps;
    internal JVector StepCenter;
    internal int Id;

    /// <summary>A trigger reports overlaps (<see cref="Component.OnTriggerEntered"/>) and is skipped by queries
    /// that ignore triggers.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (IsInWorld) Physics.OnTriggerFlagChanged(this);
        }
    }

    public int Layer => Owner.Layer;

    /// <summary>The world-space box around the collider.</summary>
    public Bounds Bounds
    {
        get
        {
            if (!IsInWorld) SyncShape();
            else Physics.SyncPending();
            return WorldBox.ToBounds();
        }
    }

    /// <summary>The rigid body on this object or the nearest one above it.</summary>
    public Rigidbody? AttachedRigidbody => Owner.GetComponentInParent<Rigidbody>(includeInactive: true);

    internal override void OnLiveInternal() => Physics.Register(this);
    internal override void OnDormantInternal() => Physics.Unregister(this);

    /// <summary>Shape settings changed: recompute before the next step or query.</summary>
    protected void MarkShapeChanged()
    {
        ShapeDirty = true;
        if (IsInWorld) Physics.QueueSync(this);
    }

    /// <summary>Stores a shape setting and marks the shape changed.</summary>
    protected void SetShape<T>(ref T field, T value)
    {
        field = value;
        MarkShapeChanged();
    }

    /// <summary>Recomputes the world pose and box from the transform.</summary>
    internal void SyncShape()
    {
        var t = Transform;
        t.SyncWorld(ref SeenTransformVersion);
        ShapeDirty = false;
        UpdateWorldShape(t);
    }

    internal abstract void UpdateWorldShape(Transform transform);

    internal abstract bool RayCastShape(in JVector origin, in JVector direction, out JVector normal, out float lambda);

    /// <summary>A ray that starts inside a convex collider does not hit it (an eye inside its own body must see out).</summary>
    internal bool RayCastFromOutside(in JVector origin, in JVector direction, out JVector normal, out float lambda) =>
        RayCastShape(origin, direction, out normal, out lambda) && lambda > 0f;

    /// <summary>What the collider's world box says of its shape: a sphere or an unturned box is the box itself, so
    /// a search can answer from the grid's copy while the collider rests.</summary>
    internal virtual ListedShape ExactShape => ListedShape.Other;

    internal abstract bool SweepShape<T>(in T support, in JQuaternion orientation, in JVector position, in JVector sweep,
        out JVector pointA, out JVector pointB, out JVector normal, out float lambda) where T : ISupportMappable;

    /// <summary>Whether this shape overlaps a convex shape at a pose; <paramref name="supportBox"/> bounds that
    /// shape in the world, so large meshes can skip far triangles.</summary>
    internal abstract bool OverlapsConvex<T>(in T support, in JQuaternion orientation, in JVector position,
        in JBoundingBox supportBox) where T : ISupportMappable;

    /// <summary>
    /// Whether the shape overlaps the axis-aligned cube (touching does not count), when the shape can tell cheaply;
    /// null sends the question to the general narrow phase.
    /// </summary>
    internal virtual bool? OverlapsCell(Vector3 cellCenter, float cellHalf) => null;

    /// <summary>Whether the two colliders overlap (touching counts).</summary>
    internal abstract bool Overlaps(Collider other);

    internal static Vector3 AbsScale(Vector3 scale) => new(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z));

    /// <summary>Smallest half size a shape gets: a flat box or a zero radius still makes a valid (thin) shape.</summary>
    internal const float MinimumExtent = 1e-4f;

    /// <summary>False when the last sync met a size or pose that is not a finite number.</summary>
    internal bool ShapeIsValid { get; private protected set; } = true;

    internal static float Extent(float value) => value > MinimumExtent ? value : MinimumExtent;

    internal static Vector3 Extent(Vector3 value) => new(Extent(value.X), Extent(value.Y), Extent(value.Z));

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

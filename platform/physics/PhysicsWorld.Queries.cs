using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform.Physics;

// Ray casts, sweeps and overlap tests. Layer masks default to every layer but "Ignore Raycast"; triggers are
// skipped unless asked for.
public sealed partial class PhysicsWorld
{
    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        hit = default;
        if (!TryUnit(direction, out var unit) || !(maxDistance >= 0f)) return false;
        var settings = BeginQuery(layerMask, triggers);
        var o = origin.ToJ();
        var d = unit.ToJ();
        float limit = ClampLength(maxDistance);
        var nearest = new NearestRayHit(o, d);
        if (_treeCount > 0)
        {
            using var scope = _filter.Begin(settings);
            if (_tree.RayCast(o, d, limit, _filter.RayFilter, null, out IDynamicTreeProxy? proxy, out var treeNormal, out float treeLambda))
            {
                nearest.Collider = ((ColliderProxy)proxy!).Collider;
                nearest.Normal = treeNormal;
                limit = treeLambda;
            }
        }
        _grid.CastRay(o, d, settings.Grid, ref nearest, ref limit);
        if (nearest.Collider is null || limit > maxDistance) return false;
        hit = new RaycastHit(origin + unit * limit, nearest.Normal.ToNumerics(), limit, nearest.Collider);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// Every hit along the ray, nearest first, into <paramref name="results"/>; returns how many. When there are
    /// more hits than room, the nearest ones are kept.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!TryUnit(direction, out var unit) || !(maxDistance >= 0f) || results.Length == 0) return 0;
        var settings = BeginQuery(layerMask, triggers);
        var o = origin.ToJ();
        var d = unit.ToJ();
        float limit = ClampLength(maxDistance);
        using var collecting = _rayHits.Begin(results, o, d);
        if (_treeCount > 0)
        {
            using var scope = _filter.Begin(settings);
            _tree.RayCast(o, d, limit, _filter.RayFilter, _rayHits.Collect, out _, out _, out _);
        }
        var all = new AllRayHits(o, d, _rayHits);
        _grid.CastRay(o, d, settings.Grid, ref all, ref limit);
        int count = _rayHits.Count;
        Array.Sort(results, 0, count, RaycastHitDistanceComparer.Instance);
        return count;
    }

    /// <summary>Whether anything lies on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = LayerMask.DefaultRaycastLayers,
        QueryTriggers triggers = QueryTriggers.Ignore)
    {
        var delta = end - start;
        float length = delta.Length();
        if (length < 1e-6f)
        {
            hit = default;
            return false;
        }
        return Raycast(start, delta / length, out hit, length, layerMask, triggers);
    }

    public bool Linecast(Vector3 start, Vector3 end, int layerMask = LayerMask.DefaultRaycastLayers,
        QueryTriggers triggers = QueryTriggers.Ignore) => Linecast(start, end, out _, layerMask, triggers);

    /// <summary>
    /// Sweeps a capsule with end-sphere centres <paramref name="point1"/> and <paramref name="point2"/> along
    /// <paramref name="direction"/>; the hit is the first collider it would touch. A collider that already overlaps
    /// the capsule is hit at distance 0.
    /// </summary>
    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers,
        QueryTriggers triggers = QueryTriggers.Ignore) =>
        CapsuleCast(point1, point2, radius, direction, out hit, maxDistance, layerMask, triggers, ignoredHierarchy: null);

    /// <summary>
    /// As the plain capsule sweep, blind to the colliders on <paramref name="ignoredHierarchy"/> and every object
    /// below it: a mover sweeping its own shape ahead of itself would otherwise meet its own colliders at distance 0.
    /// </summary>
    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance, int layerMask, QueryTriggers triggers, Transform? ignoredHierarchy)
    {
        hit = default;
        if (!TryUnit(direction, out var unit) || !(maxDistance >= 0f) || !(radius >= 0f)) return false;
        var settings = BeginQuery(layerMask, triggers, ignoredHierarchy);
        var axis = point2 - point1;
        float halfLength = axis.Length() * 0.5f;
        var orientation = halfLength > 1e-6f ? Quat.FromToRotation(Vector3.UnitY, axis) : Quaternion.Identity;
        var center = (point1 + point2) * 0.5f;
        return Sweep(SupportPrimitives.CreateCapsule(radius, halfLength), orientation.ToJ(), center.ToJ(), unit, maxDistance, settings, out hit);
    }

    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction,
        float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers,
        QueryTriggers triggers = QueryTriggers.Ignore) =>
        CapsuleCast(point1, point2, radius, direction, out _, maxDistance, layerMask, triggers);

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers,
        QueryTriggers triggers = QueryTriggers.Ignore)
    {
        hit = default;
        if (!TryUnit(direction, out var unit) || !(maxDistance >= 0f) || !(radius >= 0f)) return false;
        var settings = BeginQuery(layerMask, triggers);
        return Sweep(SupportPrimitives.CreateSphere(radius), JQuaternion.Identity, origin.ToJ(), unit, maxDistance, settings, out hit);
    }

    // The first collider a convex shape would touch moving along a unit direction: the tree's, then the grid's nearer one.
    private bool Sweep<TShape>(in TShape shape, in JQuaternion orientation, in JVector position, Vector3 unit, float maxDistance,
        in QueryFilter.Settings settings, out RaycastHit hit) where TShape : struct, ISupportMappable
    {
        hit = default;
        var d = unit.ToJ();
        float limit = ClampLength(maxDistance);
        var nearest = new NearestSweepHit<TShape>(shape, orientation, position, d, settings);
        if (_treeCount > 0)
        {
            using var scope = _filter.Begin(settings);
            if (_tree.SweepCast(shape, orientation, position, d, limit, _filter.SweepFilter, null,
                    out IDynamicTreeProxy? proxy, out _, out var treePoint, out var treeNormal, out float treeLambda))
            {
                nearest.Collider = ((ColliderProxy)proxy!).Collider;
                nearest.PointB = treePoint;
                nearest.Normal = treeNormal;
                limit = treeLambda;
            }
        }
        ShapeHelper.CalculateBoundingBox(shape, orientation, position, out JBoundingBox box);
        _grid.Sweep(box, d, settings.Grid, ref nearest, ref limit);
        if (nearest.Collider is null || limit > maxDistance) return false;
        hit = new RaycastHit(nearest.PointB.ToNumerics(), SweepNormal(nearest.Normal, unit), limit, nearest.Collider);
        return true;
    }

    /// <summary>Colliders overlapping the sphere, into <paramref name="results"/>; returns how many were stored.</summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = LayerMask.DefaultRaycastLayers,
        QueryTriggers triggers = QueryTriggers.Ignore)
    {
        ArgumentNullException.ThrowIfNull(results);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(0f, radius));
        var r = new Vector3(MathF.Max(0f, radius));
        var box = new JBoundingBox((center - r).ToJ(), (center + r).ToJ());
        return Overlap(sphere, JQuaternion.Identity, center.ToJ(), box, results, layerMask, triggers);
    }

    /// <summary>Colliders overlapping the box (half sizes <paramref name="halfExtents"/>), into <paramref name="results"/>.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, Collider[] results,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        ArgumentNullException.ThrowIfNull(results);
        var half = Collider.AbsScale(halfExtents);
        var shape = SupportPrimitives.CreateBox(half.ToJ());
        var box = JitterMath.RotatedBox(center, half, orientation);
        return Overlap(shape, orientation.ToJ(), center.ToJ(), box, results, layerMask, triggers);
    }

    public int OverlapBox(Vector3 center, Vector3 halfExtents, Collider[] results,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        OverlapBox(center, halfExtents, Quaternion.Identity, results, layerMask, triggers);

    private int Overlap<T>(in T shape, JQuaternion orientation, JVector position, in JBoundingBox box, Collider[] results,
        int layerMask, QueryTriggers triggers) where T : ISupportMappable
    {
        var settings = BeginQuery(layerMask, triggers);
        _candidates.Clear();
        CollectCandidates(box, settings, _candidates);
        int count = 0;
        foreach (var collider in _candidates)
        {
            if (count == results.Length) break;
            if (collider.OverlapsConvex(shape, orientation, position, box)) results[count++] = collider;
        }
        _candidates.Clear();
        return count;
    }

    private static bool TryUnit(Vector3 direction, out Vector3 unit)
    {
        float length = direction.Length();
        if (!(length > 1e-12f) || float.IsInfinity(length))
        {
            unit = default;
            return false;
        }
        unit = direction / length;
        return true;
    }

    // The tree walks boxes with the ray's length; an infinite one makes the slab arithmetic produce NaNs.
    private static float ClampLength(float maxDistance) => MathF.Min(maxDistance, 1e7f);

    // Jitter's sweep normal points from the moving shape to the one it hits; a hit normal faces the mover.
    private static Vector3 SweepNormal(JVector normal, Vector3 direction)
    {
        var n = Vec3.NormalizedOrZero(-normal.ToNumerics());
        return n == Vector3.Zero ? -direction : n;
    }

    private sealed class RaycastHitDistanceComparer : IComparer<RaycastHit>
    {
        public static readonly RaycastHitDistanceComparer Instance = new();
        public int Compare(RaycastHit a, RaycastHit b) => a.Distance.CompareTo(b.Distance);
    }
}

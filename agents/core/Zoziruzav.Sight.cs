using System.Numerics;
using Platform;
using static Mindloom.EngineRefs;

namespace Mindloom;

public partial class Zoziruzav
{
    /// <summary>The eye: the override's position, else the sight transform's, else <see cref="eyePosition"/> on the body.</summary>
    public Vector3 GetSightPosition(Transform? sightTransformOverride)
    {
        if (IsSet(sightTransformOverride)) return sightTransformOverride.Position;
        if (IsSet(sightTransform)) return sightTransform.Position;
        return GetTransform().TransformPoint(eyePosition);
    }

    public Vector3 GetSightDirection(Transform? sightTransformOverride)
    {
        if (IsSet(sightTransformOverride)) return sightTransformOverride.Forward;
        if (IsSet(sightTransform)) return sightTransform.Forward;
        return GetTransform().Forward;
    }

    public Transform? GetClosestPlayer(Transform[] transforms) => GetClosestPlayer(transforms, out _);

    /// <summary>
    /// The entry nearest to the agent position (<see cref="thisPos"/>); of two at the same distance the earlier wins.
    /// </summary>
    public Transform? GetClosestPlayer(Transform[] transforms, out float squareDistance) =>
        Nearest(thisPos, transforms, out squareDistance);

    /// <summary>The live entry nearest to <paramref name="origin"/>; of two at the same distance the earlier wins.</summary>
    internal static Transform? Nearest(Vector3 origin, Transform[] transforms, out float squareDistance)
    {
        squareDistance = float.PositiveInfinity;
        Transform? best = null;
        foreach (var candidate in transforms)
        {
            if (!IsSet(candidate)) continue;
            float d2 = Vector3.DistanceSquared(origin, candidate.Position);
            if (d2 < squareDistance)
            {
                squareDistance = d2;
                best = candidate;
            }
        }
        return best;
    }

    public Transform? GetClosestPlayerWithinSight(Transform[] transforms) =>
        GetClosestPlayerWithinSight(transforms, out _, false, null);

    public Transform? GetClosestPlayerWithinSight(Transform[] transforms, bool includeSightFalloff, Transform? sightTransformOverride) =>
        GetClosestPlayerWithinSight(transforms, out _, includeSightFalloff, sightTransformOverride);

    /// <summary>
    /// The nearest entry the agent can see: closer than <see cref="sightDistance"/>, inside half of
    /// <see cref="sightFOV"/> from the eye's forward direction, optionally thinned toward the edge of the view, and
    /// with no collider of <see cref="raycastLayers"/> between the eye and the entry other than the entry's or the
    /// agent's own. Distance and angle are measured from the agent position; only the line of sight starts at the eye.
    /// </summary>
    public Transform? GetClosestPlayerWithinSight(Transform[] transforms, out float squareDistance, bool includeSightFalloff,
        Transform? sightTransformOverride)
    {
        squareDistance = float.PositiveInfinity;
        Transform? best = null;
        var forward = GetSightDirection(sightTransformOverride);
        float rangeSquared = sightDistance * sightDistance;
        float halfAngle = sightFOV * 0.5f;
        bool falloff = useSightFalloff && includeSightFalloff;
        foreach (var candidate in transforms)
        {
            if (!IsSet(candidate)) continue;
            var targetPosition = candidate.Position;
            var toTarget = targetPosition - thisPos;
            float d2 = toTarget.LengthSquared();
            if (!(d2 < rangeSquared)) continue;
            // Of two visible entries at the same distance the later wins.
            if (best is not null && !(d2 <= squareDistance)) continue;
            float angle = Vec3.Angle(toTarget, forward);
            if (!(angle < halfAngle)) continue;
            if (falloff && Random.Value < angle / halfAngle) continue;
            if (!HasLineOfSight(GetSightPosition(sightTransformOverride), targetPosition, candidate)) continue;
            squareDistance = d2;
            best = candidate;
        }
        return best;
    }

    private bool HasLineOfSight(Vector3 eye, Vector3 targetPosition, Transform target)
    {
        var segment = targetPosition - eye;
        float length = segment.Length();
        if (length <= 1e-6f) return true;
        if (!Physics.Raycast(eye, segment / length, out var hit, length, raycastLayers)) return true;
        return BelongsTo(hit.Transform, target) || BelongsTo(hit.Transform, GetTransform());
    }

    /// <summary>A collider on the object itself or on one of its children counts as the object.</summary>
    private static bool BelongsTo(Transform? hit, Transform owner) =>
        hit is not null && (ReferenceEquals(hit, owner) || hit.IsChildOf(owner));
}

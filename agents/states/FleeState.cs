using System.Numerics;
using Platform;
using static Mindloom.EngineRefs;

namespace Mindloom;

/// <summary>
/// The agent runs: to a refuge (the nearest object tagged <see cref="fleeTargetTag"/>, or <see cref="fleeToTarget"/>),
/// along <see cref="fleeDirection"/>, or straight away from the nearest object of its finder. The flight ends, into
/// <see cref="flightEndedState"/>, when the refuge is reached or the nearest finder object is far enough away.
/// </summary>
/// <remarks>
/// In the two modes that read the finder, an empty finder list keeps the agent in place and never ends the flight:
/// with nothing to flee from there is neither a direction nor a distance to judge. Refuges are listed on entry;
/// one destroyed since is skipped.
/// </remarks>
public class FleeState : BaseState
{
    public enum FleeMode
    {
        NearestTaggedObject = 0,
        FixedTarget = 1,
        Direction = 2,
        AwayFromNearestTaggedObject = 3,
    }

    public FleeMode fleeMode = FleeMode.AwayFromNearestTaggedObject;
    public string fleeTargetTag = "Untagged";
    public Transform? fleeToTarget = null;
    public Vector3 fleeDirection = Vector3.Zero;
    public BaseState? flightEndedState = null;
    public float distanceToTargetThreshold = 1f;
    public float stopFleeDistance = 5f;
    private Transform? currentTarget = null;
    private float sqrDistanceToTargetThreshold;
    private float sqrStopFleeDistance;
    private SceneObject[]? fleeToObjects = null;

    public override string DefaultDisplayName() => "Flee";

    /// <summary>The refuge chosen last; kept when the state ends.</summary>
    public Transform? CurrentTarget => IsSet(currentTarget) ? currentTarget : null;

    public override void Init(Zoziruzav fsm)
    {
        sqrDistanceToTargetThreshold = distanceToTargetThreshold * distanceToTargetThreshold;
        sqrStopFleeDistance = stopFleeDistance * stopFleeDistance;
        fsm.PlayAudio();
        if (fleeMode == FleeMode.NearestTaggedObject) fleeToObjects = Scene.FindAllWithTag(fleeTargetTag);
    }

    public override bool Reason(Zoziruzav fsm)
    {
        var agentPosition = fsm.GetTransform().Position;
        switch (fleeMode)
        {
            case FleeMode.NearestTaggedObject:
            case FleeMode.FixedTarget:
                if (IsSet(currentTarget)
                    && Vector3.DistanceSquared(agentPosition, currentTarget.Position) < sqrDistanceToTargetThreshold)
                {
                    fsm.ChangeActiveState(flightEndedState);
                    return false;
                }
                break;
            case FleeMode.Direction:
            case FleeMode.AwayFromNearestTaggedObject:
                var nearest = fsm.GetClosestPlayer(objectFinder.GetTransforms(), out _);
                if (nearest is not null && Vector3.DistanceSquared(nearest.Position, agentPosition) > sqrStopFleeDistance)
                {
                    fsm.ChangeActiveState(flightEndedState);
                    return false;
                }
                break;
        }
        return true;
    }

    public override void Action(Zoziruzav fsm) => fsm.MoveAgent(GetNextMovement(fsm), movementSpeed, rotationSpeed, null);

    public override void StateEnded(Zoziruzav fsm)
    {
    }

    public override Vector3 GetNextMovement(Zoziruzav fsm)
    {
        var agentPosition = fsm.GetTransform().Position;
        switch (fleeMode)
        {
            case FleeMode.NearestTaggedObject:
                return NearestRefuge(agentPosition);
            case FleeMode.FixedTarget:
                if (IsSet(fleeToTarget))
                {
                    currentTarget = fleeToTarget;
                    return fleeToTarget.Position;
                }
                Log.Warning("Flee To Target isn't set for FleeState", displayName);
                return agentPosition;
            case FleeMode.Direction:
                if (!KnowsAnyObject()) return agentPosition;
                return agentPosition + fleeDirection * stopFleeDistance;
            case FleeMode.AwayFromNearestTaggedObject:
                var nearest = fsm.GetClosestPlayer(objectFinder.GetTransforms(), out _);
                if (nearest is null) return agentPosition;
                var away = agentPosition - nearest.Position;
                // Standing on the threat there is no "away"; hold the place rather than run toward NaN.
                if (away.LengthSquared() <= 0f) return agentPosition;
                return agentPosition + Vector3.Normalize(away) * stopFleeDistance;
            default:
                return base.GetNextMovement(fsm);
        }
    }

    /// <summary>
    /// The refuge nearest to this state's own object (not the agent position); of two equally near the earlier in the
    /// list wins.
    /// </summary>
    private Vector3 NearestRefuge(Vector3 agentPosition)
    {
        if (fleeToObjects is null) return agentPosition;
        var origin = Transform.Position;
        float best = float.PositiveInfinity;
        Transform? chosen = null;
        foreach (var candidate in fleeToObjects)
        {
            if (!IsSet(candidate)) continue;
            float d2 = Vector3.DistanceSquared(candidate.Transform.Position, origin);
            if (d2 < best)
            {
                best = d2;
                chosen = candidate.Transform;
            }
        }
        if (chosen is null) return agentPosition;
        currentTarget = chosen;
        return chosen.Position;
    }

    private bool KnowsAnyObject()
    {
        foreach (var t in objectFinder.GetTransforms())
            if (IsSet(t)) return true;
        return false;
    }
}

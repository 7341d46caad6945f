using System.Numerics;
using Platform;
using Platform.Navigation;
using static Mindloom.EngineRefs;

namespace Mindloom;

/// <summary>
/// Takes the agent to <see cref="seekTarget"/>, handed in from outside or the nearest object of the state's finder,
/// then changes to <see cref="seekTargetReachedState"/>. An agent that stops moving gives up into
/// <see cref="noMovementState"/>.
/// </summary>
/// <remarks>
/// A target found by the search stays the target for the whole activation, even when another object comes nearer.
/// The encircle offset is added by both <see cref="GetTargetPosition"/> and <see cref="Action"/>, so without
/// <see cref="getAsCloseAsPossible"/> the agent heads for the target plus twice the offset.
/// </remarks>
public class SeekState : BaseState
{
    /// <summary>Seconds of game time between two stall tests.</summary>
    protected const float checkHasMovementFrequency = 1f;

    /// <summary>Switched on, for good, by whatever hands a target in (sight, hearing and speed triggers, group orders).</summary>
    public bool specifySeekTarget = false;
    /// <summary>
    /// The object to reach. Dropped when the state ends unless <see cref="specifySeekTarget"/> is on; the triggers and
    /// group orders that hand a target in overwrite it (and set <see cref="specifySeekTarget"/>).
    /// </summary>
    public Transform? seekTarget = null;
    private Vector3 targetPosition = Vector3.Zero;
    public BaseState? seekTargetReachedState = null;
    public BaseState? noSeekTargetFoundState = null;
    public float distanceToTargetThreshold = 0.25f;
    private float sqrDistanceToTargetThreshold;
    public bool encircleTarget = false;
    private Vector3 encircleOffset;
    public bool destroyTargetWhenReached = false;
    /// <summary>Switched off for good by the first entry when the agent has no navigation agent.</summary>
    public bool getAsCloseAsPossible = false;
    public BaseState? noMovementState = null;
    private NavMeshAgent? navMeshAgent;
    private NavMeshPath? navMeshPath;
    private Vector3 previousPosition = Vector3.Zero;
    private float previousNoMovementDistance = -1f;
    private float nextCheckHasMovement;
    private readonly float checkInterval = 1f;
    private float nextCheck = 0f;

    public override string DefaultDisplayName() => "Seek";

    /// <summary>The point the agent is heading for; the reached test measures to it.</summary>
    public Vector3 TargetPosition => targetPosition;

    public override void Init(Zoziruzav fsm)
    {
        navMeshAgent = fsm.Owner.GetComponentInChildren<NavMeshAgent>();
        sqrDistanceToTargetThreshold = GetSquareDistanceThreshold();
        fsm.PlayAudio();
        // Overwritten on purpose: without a navigation agent the setting stays off for later entries as well.
        getAsCloseAsPossible = getAsCloseAsPossible && IsSet(navMeshAgent);
        previousNoMovementDistance = -1f;
        if (getAsCloseAsPossible) navMeshPath = new NavMeshPath();
        // Uses the offset of the previous entry; the new one is rolled below.
        if (IsSet(seekTarget)) targetPosition = GetTargetPosition();
        nextCheckHasMovement = Now + 1f;
        if (encircleTarget)
        {
            float angle = 2f * MathF.PI * Random.Value;
            encircleOffset = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * distanceToTargetThreshold;
        }
    }

    public override bool Reason(Zoziruzav fsm)
    {
        var agentPosition = fsm.GetTransform().Position;
        if (!IsSet(seekTarget))
        {
            var candidates = objectFinder.GetTransforms();
            if (candidates is null)
            {
                fsm.ChangeActiveState(noSeekTargetFoundState);
                return false;
            }
            var nearest = Zoziruzav.Nearest(agentPosition, candidates, out _);
            if (nearest is not null)
            {
                seekTarget = nearest;
                targetPosition = nearest.Position + GetEncircleOffset();
            }
            return true;
        }
        if (Vector3.DistanceSquared(agentPosition, targetPosition) < sqrDistanceToTargetThreshold)
        {
            HandleTargetReached(fsm);
            return false;
        }
        return true;
    }

    public override void Action(Zoziruzav fsm)
    {
        if (IsSet(seekTarget))
        {
            var point = GetNextMovement(fsm) + GetEncircleOffset();
            targetPosition = point;
            fsm.MoveAgent(point, movementSpeed, rotationSpeed, null);
            if (Now > nextCheckHasMovement && !HasMovement(fsm.GetTransform().Position)) fsm.ChangeActiveState(noMovementState);
        }
        previousPosition = fsm.GetTransform().Position;
    }

    public override void StateEnded(Zoziruzav fsm)
    {
        if (!specifySeekTarget) seekTarget = null;
    }

    public override Vector3 GetNextMovement(Zoziruzav fsm)
    {
        if (!IsSet(seekTarget)) return fsm.GetTransform().Position;
        if (!getAsCloseAsPossible || !IsSet(navMeshAgent) || navMeshPath is null) return GetTargetPosition();
        if (navMeshPath.Status != NavMeshPathStatus.Invalid && navMeshPath.CornerCount > 0)
        {
            var lastCorner = navMeshPath.EndPosition;
            // Not throttled: the fresh path serves the next frame.
            navMeshAgent.CalculatePath(seekTarget.Position, navMeshPath);
            return lastCorner;
        }
        RecalculatePath();
        return seekTarget.Position;
    }

    /// <summary>The reach distance squared; the reached test compares with it.</summary>
    public virtual float GetSquareDistanceThreshold() => distanceToTargetThreshold * distanceToTargetThreshold;

    /// <summary>The target's position plus <see cref="GetEncircleOffset"/>.</summary>
    public Vector3 GetTargetPosition() => IsSet(seekTarget) ? seekTarget.Position + GetEncircleOffset() : targetPosition;

    public Vector3 GetEncircleOffset() => encircleTarget ? encircleOffset : Vector3.Zero;

    public void HandleTargetReached(Zoziruzav fsm)
    {
        if (destroyTargetWhenReached && IsSet(seekTarget)) seekTarget.Owner.Destroy();
        fsm.ChangeActiveState(seekTargetReachedState);
    }

    /// <summary>
    /// The stall test: false when the displacement since the previous action is below 0.001 and no larger than the
    /// stalled displacement recorded earlier in this activation. The first stalled test only records.
    /// </summary>
    public bool HasMovement(Vector3 currentPosition)
    {
        nextCheckHasMovement = Now + checkHasMovementFrequency;
        return MovementStall.HasMovement(previousPosition, currentPosition, ref previousNoMovementDistance);
    }

    /// <summary>Computes the path to the target at most once per <c>checkInterval</c> of real time.</summary>
    public void RecalculatePath()
    {
        if (!IsSet(navMeshAgent) || navMeshPath is null || !IsSet(seekTarget)) return;
        float realNow = Time.RealTimeSinceStartup;
        if (realNow > nextCheck)
        {
            navMeshAgent.CalculatePath(seekTarget.Position, navMeshPath);
            nextCheck = realNow + checkInterval;
        }
    }

    protected override void OnDebugDraw(DebugDraw draw) => draw.Sphere(targetPosition, 0.5f, Color.Red);
}

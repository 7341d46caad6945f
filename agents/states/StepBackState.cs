using System.Numerics;
using Platform;
using Platform.Navigation;
using static Mindloom.EngineRefs;

namespace Mindloom;

/// <summary>
/// Backs the agent away from the nearest object of its finder, found on entry, while facing it, to a point
/// <see cref="distance"/> from it on the horizontal plane. Done within <see cref="stopThreshold"/> of that point, it
/// changes to <see cref="nextState"/>; an agent that stalls goes back to its previous state.
/// </summary>
/// <remarks>
/// The point is worked out by each action, so the test for being done waits for the first action of an entry: an
/// agent that found nothing to step back from stands, and goes back after its stall test (about two seconds), wherever
/// it stands. Standing on the object itself, there is no direction and the point is the object's position.
/// <see cref="previousNoMovementDistance"/> is kept across entries, so a stall recorded in an earlier activation
/// shortens the detection in a later one.
/// </remarks>
public class StepBackState : BaseState
{
    /// <summary>Seconds of game time between two stall tests.</summary>
    protected const float checkHasMovementFrequency = 1f;

    public BaseState? nextState = null;
    public NavMeshAgent? navMeshAgent = null;
    public float distance = 3f;
    public float stopThreshold = 0.1f;
    public Vector3 targetPosition;
    public Transform? player = null;
    public Vector3 direction;
    public float nextCheckHasMovement;
    public Vector3 previousPosition = Vector3.Zero;
    public float previousNoMovementDistance = -1f;

    private bool _hasTargetPosition;

    public override string DefaultDisplayName() => "StepBackState";

    public override void Init(Zoziruzav fsm)
    {
        navMeshAgent = fsm.Owner.GetComponentInChildren<NavMeshAgent>();
        fsm.PlayAudio();
        nextCheckHasMovement = Now + checkHasMovementFrequency;
        player = fsm.GetClosestPlayer(objectFinder.GetTransforms());
        targetPosition = Vector3.Zero;
        _hasTargetPosition = false;
    }

    public override bool Reason(Zoziruzav fsm)
    {
        if (_hasTargetPosition && Vector3.Distance(fsm.GetTransform().Position, targetPosition) < stopThreshold)
        {
            fsm.ChangeActiveState(nextState);
            return false;
        }
        return true;
    }

    public override void Action(Zoziruzav fsm)
    {
        var body = fsm.GetTransform();
        if (IsSet(player)) StepAwayFrom(fsm, body, player.Position);
        if (Now > nextCheckHasMovement && !HasMovement(body.Position)) fsm.ChangeActiveState(fsm.previousState);
        previousPosition = body.Position;
    }

    public override void StateEnded(Zoziruzav fsm)
    {
    }

    /// <summary>
    /// The stall test: false when the displacement since the previous action is below 0.001 and no larger than the
    /// stalled displacement recorded earlier. The first stalled test only records.
    /// </summary>
    public bool HasMovement(Vector3 currentPosition)
    {
        nextCheckHasMovement = Now + checkHasMovementFrequency;
        return MovementStall.HasMovement(previousPosition, currentPosition, ref previousNoMovementDistance);
    }

    private void StepAwayFrom(Zoziruzav fsm, Transform body, Vector3 threat)
    {
        var facing = new Vector3(threat.X, Transform.Position.Y, threat.Z);
        if (Vector3.DistanceSquared(facing, body.Position) > 1e-10f) body.LookAt(facing, Vector3.UnitY);

        // Normalised before the height is dropped, so the step is shorter than a unit when the two differ in height.
        var away = body.Position - threat;
        var unit = away.LengthSquared() > 0f ? Vector3.Normalize(away) : Vector3.Zero;
        direction = new Vector3(unit.X, 0f, unit.Z);
        targetPosition = threat + direction * distance;
        _hasTargetPosition = true;

        if (IsSet(navMeshAgent))
        {
            // The body keeps facing the threat while the navigation agent walks it backwards.
            navMeshAgent.UpdateRotation = false;
            fsm.MoveAgent(targetPosition, movementSpeed, 0f, null);
            navMeshAgent.UpdateRotation = true;
        }
        else
        {
            body.Translate(direction * (Time.DeltaTime * movementSpeed), Space.World);
        }
    }

    protected override void OnDebugDraw(DebugDraw draw) => draw.Sphere(targetPosition, 0.5f, Color.Red);
}

using System.Numerics;
using Platform;
using static Mindloom.EngineRefs;

namespace Mindloom;

/// <summary>
/// Walks the agent from one random floor point to the next. A point is found by rays from the agent's eye, forward,
/// slightly down and randomly to the side (the state object's forward and right), accepted on a hit of
/// <see cref="floorLayers"/> no farther than <see cref="maxDistanceFromAnchor"/> from <see cref="anchorPoint"/>. A
/// floor hit too far out turns the state object a quarter, so the next tries look elsewhere; so does a search of 30
/// failed tries. The state never ends by itself.
/// </summary>
/// <remarks>
/// Without an <see cref="anchorPoint"/> there is no distance limit: any floor hit is accepted.
/// <see cref="stayCloseToPoint"/> is not read; the anchor limit applies whenever an anchor is set.
/// The reach test measures from the state's own object, the stall test from the agent. A search costs up to 30 ray
/// casts of 100 units, and runs again every frame while no point is found.
/// </remarks>
public class WanderState : BaseState
{
    /// <summary>A point counts as reached within 1 world unit (compared squared).</summary>
    protected const float sqrDistanceToTargetThreshold = 1f;

    /// <summary>Seconds of game time between two stall tests.</summary>
    protected const float checkHasMovementFrequency = 1f;

    private const float SearchRayLength = 100f;
    private const int TriesPerDistance = 10;
    private static readonly float[] SearchDistances = { 5f, 3f, 1f };

    public LayerMask floorLayers = LayerMask.Nothing;
    public bool stayCloseToPoint = false;
    public SceneObject? anchorPoint = null;
    public float maxDistanceFromAnchor = 0f;
    public Vector3 targetPosition = Vector3.Zero;
    public Vector3 previousPosition = Vector3.Zero;
    public float previousNoMovementDistance = -1f;
    public float nextCheckHasMovement;

    public override string DefaultDisplayName() => "WanderState";

    public override void Init(Zoziruzav fsm)
    {
        fsm.PlayAudio();
        previousNoMovementDistance = -1f;
        targetPosition = GetTargetPoint(fsm);
        nextCheckHasMovement = Now + checkHasMovementFrequency;
    }

    public override bool Reason(Zoziruzav fsm) => true;

    public override void Action(Zoziruzav fsm)
    {
        var point = GetNextMovement(fsm);
        targetPosition = point;
        fsm.MoveAgent(point, movementSpeed, rotationSpeed, null);
        if (Now > nextCheckHasMovement && !HasMovement(fsm.GetTransform().Position)) targetPosition = GetTargetPoint(fsm);
        if (Vector3.DistanceSquared(Transform.Position, targetPosition) < sqrDistanceToTargetThreshold)
            targetPosition = GetTargetPoint(fsm);
        previousPosition = fsm.GetTransform().Position;
    }

    public override void StateEnded(Zoziruzav fsm)
    {
    }

    public override Vector3 GetNextMovement(Zoziruzav fsm) => targetPosition;

    /// <summary>Sets a fresh wander point; for code that decides on its own that the old one was reached.</summary>
    public void HandleTargetReached(Zoziruzav fsm) => targetPosition = GetTargetPoint(fsm);

    /// <summary>
    /// The search: ten tries at each of the distances 5, 3 and 1 from the agent's eye, the first success winning.
    /// After 30 failures the state object turns a quarter and its own position is returned, which the reach test then
    /// counts as reached, so the next action searches again.
    /// </summary>
    public Vector3 GetTargetPoint(Zoziruzav fsm)
    {
        var start = IsSet(fsm.sightTransform) ? fsm.sightTransform.Position : fsm.GetSightPosition(null);
        foreach (float distance in SearchDistances)
            for (int attempt = 0; attempt < TriesPerDistance; attempt++)
                if (FindAPoint(start, distance, out var found)) return found;
        TurnQuarter();
        return Transform.Position;
    }

    /// <summary>
    /// One try: a ray from <paramref name="start"/> along forward × <paramref name="distance"/>, one unit down, and a
    /// random whole number from -10 to 9 of the state object's right direction. Only the direction matters: the
    /// larger the distance, the flatter the ray and the farther ahead it meets the floor.
    /// </summary>
    public bool FindAPoint(Vector3 start, float distance, out Vector3 newPoint)
    {
        int side = Random.Range(-10, 10);
        var direction = Transform.Forward * distance + new Vector3(0f, -1f, 0f) + Transform.Right * side;
        if (Physics.Raycast(start, direction, out var hit, SearchRayLength) && floorLayers.Contains(hit.Collider.Owner.Layer))
        {
            if (IsNearAnchor(hit.Point))
            {
                newPoint = hit.Point;
                return true;
            }
            TurnQuarter();
        }
        newPoint = Transform.Position;
        return false;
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

    private bool IsNearAnchor(Vector3 point)
    {
        if (!IsSet(anchorPoint)) return true;
        return Vector3.Distance(point, anchorPoint.Transform.Position) <= maxDistanceFromAnchor;
    }

    private void TurnQuarter() => Transform.Rotate(new Vector3(0f, 90f, 0f), Space.Self);

    protected override void OnDebugDraw(DebugDraw draw) => draw.Sphere(targetPosition, 0.5f, Color.Red);
}

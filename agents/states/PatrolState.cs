using System.Globalization;
using System.Numerics;
using Platform;
using static Mindloom.EngineRefs;

namespace Mindloom;

/// <summary>
/// Walks the agent along <see cref="patrolPoints"/>: once, in a loop, back and forth, or at random. The points are the
/// objects below <see cref="patrolPointsGroup"/>, ordered by name, or a list handed in through
/// <see cref="SetPatrolPoints(Transform[])"/> in its own order.
/// </summary>
/// <remarks>
/// <see cref="currentPatrolPoint"/> and <see cref="patrolDirection"/> live across activations;
/// <see cref="continuePatrolMode"/> decides on each entry what survives. An activation that finds no point list
/// stands still and says so once.
/// </remarks>
public class PatrolState : BaseState
{
    public enum PatrolMode
    {
        Once = 0,
        Loop = 1,
        PingPong = 2,
        Random = 3,
    }

    public enum ContinuePatrolMode
    {
        Reset = 0,
        ContinuePrevious = 1,
        NearestNode = 2,
        NearestNextNode = 3,
        Random = 4,
    }

    /// <summary>Created at the first entry when unset: a marker one unit ahead of the agent, which it then faces.</summary>
    public Transform? rotationHelper = null;

    /// <summary>Overwritten by <see cref="SetPatrolPoints(Transform?)"/>.</summary>
    public Transform? patrolPointsGroup = null;
    protected Transform[]? patrolPoints = Array.Empty<Transform>();
    protected int currentPatrolPoint = 0;
    protected int patrolDirection = 1;
    public float pointDistanceThreshold = 0.5f;
    public bool useAccurateCornering = false;
    public int corneringError = 10;
    public PatrolMode patrolMode = PatrolMode.Loop;
    public ContinuePatrolMode continuePatrolMode = ContinuePatrolMode.NearestNextNode;
    public BaseState? patrolEndedState = null;

    private bool _warnedNoPoints;

    public override string DefaultDisplayName() => "Patrol";

    /// <summary>The points in visiting order; null when they were cleared.</summary>
    public IReadOnlyList<Transform>? PatrolPoints => patrolPoints;

    /// <summary>Index of the point being walked to.</summary>
    public int CurrentPatrolPoint => currentPatrolPoint;

    /// <summary>+1 forward, -1 backward.</summary>
    public int PatrolDirection => patrolDirection;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (isEnabled) SortPatrolPoints();
    }

    /// <summary>Takes the points from <paramref name="patrolPointsGroup"/> and starts over from the first.</summary>
    public virtual void SetPatrolPoints(Transform? patrolPointsGroup)
    {
        if (IsSet(patrolPointsGroup))
        {
            this.patrolPointsGroup = patrolPointsGroup;
            SortPatrolPoints();
            ResetPatrol();
        }
        else
        {
            Log.Error("There is no patrol points for this game object!", displayName);
            patrolPoints = null;
        }
    }

    /// <summary>Takes <paramref name="newPatrolPoints"/> as they are, unsorted; fewer than two change nothing.</summary>
    public virtual void SetPatrolPoints(Transform[]? newPatrolPoints)
    {
        if (newPatrolPoints is not null && newPatrolPoints.Length > 1)
        {
            patrolPoints = newPatrolPoints;
            ResetPatrol();
        }
        else
        {
            Log.Error("In order to set patrol points, the array must contain at least two points", displayName);
        }
    }

    public virtual float GetSquarePointDistanceThreshold(float pointDistanceThreshold) => pointDistanceThreshold * pointDistanceThreshold;

    /// <summary>
    /// The reach test. With <see cref="useAccurateCornering"/> a point counts only while moving on would take the agent
    /// farther from it, judged <see cref="corneringError"/> frames ahead along this object's forward direction.
    /// </summary>
    public virtual bool CheckIfWithinThreshold(Vector3 currentPosition, Vector3 destination, float sqrDistanceThreshold)
    {
        float d = Vector3.DistanceSquared(currentPosition, destination);
        bool within = d < sqrDistanceThreshold;
        if (useAccurateCornering)
        {
            var ahead = currentPosition + Transform.Forward * (Time.DeltaTime * movementSpeed * corneringError);
            float d2 = Vector3.DistanceSquared(ahead, destination);
            within = d < sqrDistanceThreshold && d < d2;
        }
        return within;
    }

    /// <summary>The point at <see cref="currentPatrolPoint"/>, or null when the index lies outside the list.</summary>
    public Transform? GetCurrentPatrolTarget()
    {
        if (patrolPoints is null || currentPatrolPoint < 0 || currentPatrolPoint >= patrolPoints.Length) return null;
        return patrolPoints[currentPatrolPoint];
    }

    /// <summary>
    /// Builds the list from every active object below the group, depth-first, and orders it by name with the
    /// culture-aware comparison, so "b" falls between "A" and "C" and "Point10" before "Point2".
    /// </summary>
    public void SortPatrolPoints()
    {
        if (!IsSet(patrolPointsGroup)) return;
        var below = new List<Transform>();
        CollectActiveBelow(patrolPointsGroup, below);
        var points = below.ToArray();
        var compare = CultureInfo.CurrentCulture.CompareInfo;
        for (int i = 0; i < points.Length; i++)
        {
            for (int j = i + 1; j < points.Length; j++)
            {
                if (compare.Compare(points[i].Owner.Name, points[j].Owner.Name, CompareOptions.None) > 0)
                    (points[i], points[j]) = (points[j], points[i]);
            }
        }
        patrolPoints = points;
    }

    /// <summary>Advances <see cref="currentPatrolPoint"/> by the patrol mode.</summary>
    public void GetNextPatrolPoint()
    {
        int reached = currentPatrolPoint;
        currentPatrolPoint += patrolDirection;
        int count = patrolPoints?.Length ?? 0;
        switch (patrolMode)
        {
            case PatrolMode.Once:
                break;
            case PatrolMode.Loop:
                if (count > 0) currentPatrolPoint %= count;
                break;
            case PatrolMode.PingPong:
                if (patrolDirection == 1 && currentPatrolPoint == count)
                {
                    // The far end is targeted twice in a row: the point just reached, then back down.
                    currentPatrolPoint = count - 1;
                    patrolDirection = -1;
                    break;
                }
                if (currentPatrolPoint == 0) patrolDirection = 1;
                break;
            case PatrolMode.Random:
                if (count >= 2)
                {
                    int drawn;
                    do drawn = Random.Range(0, count);
                    while (drawn == reached);
                    currentPatrolPoint = drawn;
                }
                break;
        }
    }

    public void ResetPatrol()
    {
        currentPatrolPoint = -1;
        patrolDirection = 1;
        GetNextPatrolPoint();
    }

    public override void Init(Zoziruzav fsm)
    {
        var body = fsm.GetTransform();
        if (!IsSet(patrolPointsGroup) && (patrolPoints is null || patrolPoints.Length == 0))
        {
            Log.Warning("The variable 'patrolPointsGroup' is unassigned for the 'Patrol' state on " + fsm.Owner.Name, displayName);
            patrolPoints = new[] { body, body };
        }
        else if (IsSet(patrolPointsGroup) && patrolPoints is null)
        {
            SortPatrolPoints();
        }

        if (!IsSet(rotationHelper))
        {
            var helper = Scene.CreateObject("RotationHelper", body);
            helper.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
            rotationHelper = helper.Transform;
        }

        int count = patrolPoints?.Length ?? 0;
        switch (continuePatrolMode)
        {
            case ContinuePatrolMode.NearestNode:
            case ContinuePatrolMode.NearestNextNode:
                int nearest = FindNearestPoint(body.Position);
                if (continuePatrolMode == ContinuePatrolMode.NearestNode) currentPatrolPoint = nearest;
                else if (count > 0) currentPatrolPoint = (nearest + 1) % count;
                break;
            case ContinuePatrolMode.Random:
                if (count > 0) currentPatrolPoint = Random.Range(0, count);
                break;
            case ContinuePatrolMode.Reset:
                currentPatrolPoint = 0;
                patrolDirection = 1;
                break;
            case ContinuePatrolMode.ContinuePrevious:
                break;
        }

        fsm.RotateAgent(rotationHelper!, rotationSpeed);
        fsm.PlayAudio();
        _warnedNoPoints = false;
    }

    public override bool Reason(Zoziruzav fsm)
    {
        if (patrolMode == PatrolMode.Once && HasPoints() && currentPatrolPoint >= patrolPoints!.Length)
        {
            currentPatrolPoint = 0;
            fsm.ChangeActiveState(patrolEndedState);
            return false;
        }
        return true;
    }

    public override void Action(Zoziruzav fsm) => fsm.MoveAgent(GetNextMovement(fsm), movementSpeed, rotationSpeed, null);

    public override void StateEnded(Zoziruzav fsm)
    {
    }

    /// <summary>
    /// The current point's position; a point reached this frame is still the answer, the next one is used from the
    /// next frame on.
    /// </summary>
    public override Vector3 GetNextMovement(Zoziruzav fsm)
    {
        var agentPosition = fsm.GetTransform().Position;
        if (!HasPoints())
        {
            if (!_warnedNoPoints)
            {
                _warnedNoPoints = true;
                Log.Warning($"Patrol state '{displayName}' on '{fsm.Owner.Name}' has no patrol points; the agent stands still.", displayName);
            }
            return agentPosition;
        }
        var target = GetCurrentPatrolTarget();
        // Past the end in Once mode (the end test runs next frame) or a point destroyed since: hold the place.
        if (!IsSet(target)) return agentPosition;
        var point = target.Position;
        if (CheckIfWithinThreshold(agentPosition, point, GetSquarePointDistanceThreshold(pointDistanceThreshold))) GetNextPatrolPoint();
        return point;
    }

    private bool HasPoints() => patrolPoints is not null && patrolPoints.Length > 0;

    private int FindNearestPoint(Vector3 agentPosition)
    {
        if (patrolPoints is null) return 0;
        float best = float.PositiveInfinity;
        int index = 0;
        for (int i = 0; i < patrolPoints.Length; i++)
        {
            if (!IsSet(patrolPoints[i])) continue;
            var position = patrolPoints[i].Position;
            if (CheckIfWithinThreshold(agentPosition, position, best))
            {
                index = i;
                best = Vector3.DistanceSquared(agentPosition, position);
            }
        }
        return index;
    }

    private static void CollectActiveBelow(Transform parent, List<Transform> found)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (!child.Owner.ActiveSelf) continue;
            found.Add(child);
            CollectActiveBelow(child, found);
        }
    }
}

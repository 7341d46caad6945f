using System.Numerics;
using Platform;
using Platform.Navigation;
using static Mindloom.EngineRefs;

namespace Mindloom;

/// <summary>
/// True when the navigation path from the agent to its nearest target ends within <see cref="ureachableThreshold"/>
/// of that target: the target can be walked to. When the question cannot be answered (no navigation agent, no target,
/// no usable path) the trigger fires whether or not it is inverted.
/// </summary>
/// <remarks>
/// The path is planned by the navigation agent on the agent's object and kept until the nearest target's position
/// changes, so a target standing still costs one plan per activation. A plan that found no path at all (the agent not
/// yet on the mesh) is tried again at the next evaluation, so the answer does not stay unknown until the target moves.
/// The agent's own moves do not cause a new plan. With <see cref="ignoreYPosition"/> the path's end and the target are
/// compared on the ground plane, so a target above the mesh still counts as reached from the point below it.
/// </remarks>
public class PathReachableTrigger : BaseTrigger
{
    private const float MarkerRadius = 0.5f;
    private static readonly Vector3 NoDestination = new(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity);

    protected NavMeshAgent? navMeshAgent = null;
    protected Vector3 previousDestination = NoDestination;
    protected NavMeshPath? path = null;
    public float ureachableThreshold = 0.1f;
    public bool ignoreYPosition = true;

    // Handed out as the fresh path of each activation, so that entering the state again allocates nothing.
    private NavMeshPath? _pathStore;

    public override string DefaultDisplayName() => "Path Status";

    /// <summary>The path of the last plan in this activation; null until the first plan.</summary>
    public NavMeshPath? Path => path;

    /// <summary>The target position of the last plan; positive infinity in every axis before it.</summary>
    public Vector3 PreviousDestination => previousDestination;

    public override void Init(Zoziruzav fsm)
    {
        if (!IsSet(navMeshAgent)) navMeshAgent = fsm.Owner.GetComponent<NavMeshAgent>();
        path = null;
        previousDestination = NoDestination;
    }

    public override bool Evaluate(Zoziruzav fsm)
    {
        if (!IsSet(navMeshAgent)) return Unjudged();
        var target = fsm.GetClosestPlayer(objectFinder.GetTransforms(), out _);
        if (target is null) return Unjudged();
        var goal = target.Position;
        path ??= EmptyPath();
        if (goal != previousDestination || path.Status == NavMeshPathStatus.Invalid)
        {
            previousDestination = goal;
            navMeshAgent.CalculatePath(goal, path);
        }
        if (path.Status == NavMeshPathStatus.Invalid || path.CornerCount == 0) return Unjudged();
        var end = path.EndPosition;
        if (ignoreYPosition)
        {
            end.Y = 0f;
            goal.Y = 0f;
        }
        return Vector3.DistanceSquared(end, goal) < ureachableThreshold * ureachableThreshold;
    }

    /// <summary>The raw result that the base's inversion turns into a firing either way.</summary>
    private bool Unjudged() => !(CanInvertResult() && invertResult);

    private NavMeshPath EmptyPath()
    {
        _pathStore ??= new NavMeshPath();
        _pathStore.Clear();
        return _pathStore;
    }

    protected override void OnDebugDraw(DebugDraw draw)
    {
        if (path is null) return;
        foreach (var corner in path.Corners) draw.Sphere(corner, MarkerRadius, Color.Cyan);
        draw.Sphere(previousDestination, MarkerRadius, Color.Magenta);
    }
}

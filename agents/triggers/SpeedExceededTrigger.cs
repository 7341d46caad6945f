using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Platform;
using static Mindloom.EngineRefs;

namespace Mindloom;

/// <summary>
/// True when a target within <see cref="maxDistanceFromAI"/> of this trigger's own object moved faster than
/// <see cref="speedThreshold"/> since the previous evaluation. The fast target can be handed to <see cref="seekState"/>
/// as its target.
/// </summary>
/// <remarks>
/// Speed is judged from positions recorded at evaluations, so a target's first evaluation after each entry of the
/// owning state only records it. Targets out of range are recorded too, and are judged over one evaluation interval as
/// soon as they come near. A firing keeps the time of the last check and records nothing for the fast target or those
/// after it, so they are measured from their earlier positions next time. Two evaluations at one game time judge
/// nothing: there is no interval to measure a speed over.
/// </remarks>
public class SpeedExceededTrigger : BaseTrigger
{
    public float speedThreshold = 1f;
    public float maxDistanceFromAI = 10f;
    public bool setTransformAsSeekTarget = false;
    public SeekState? seekState = null;
    protected Dictionary<Transform, Vector3> transformPreviousPositions = new();
    protected float previousCheckTime = 0f;

    private SeekTargetHandOver _handOver;

    public override string DefaultDisplayName() => "Speed Exceeded";

    /// <summary>Each target's position at its last check.</summary>
    public IReadOnlyDictionary<Transform, Vector3> TransformPreviousPositions => transformPreviousPositions;

    /// <summary>Game time of the owning state's entry or of the last evaluation that did not fire, whichever is later.</summary>
    public float PreviousCheckTime => previousCheckTime;

    public override void Init(Zoziruzav fsm)
    {
        // Emptied rather than replaced: the map keeps its room from one activation to the next.
        transformPreviousPositions.Clear();
        previousCheckTime = Now;
        _handOver.Reset();
    }

    public override bool Evaluate(Zoziruzav fsm)
    {
        float time = Now;
        if (SpeedExceededForTarget(out var target, time))
        {
            if (setTransformAsSeekTarget) _handOver.Give(seekState, target, this, nameof(setTransformAsSeekTarget));
            return true;
        }
        previousCheckTime = time;
        return false;
    }

    /// <summary>
    /// Looks for the first target, in the finder's order, that is in range and moved faster than the threshold since
    /// <see cref="previousCheckTime"/>, recording the positions of the targets before it.
    /// </summary>
    public bool SpeedExceededForTarget([NotNullWhen(true)] out Transform? target, float time)
    {
        float interval = time - previousCheckTime;
        bool canJudge = interval > 0f;
        float sqrThreshold = speedThreshold * speedThreshold;
        float sqrRange = maxDistanceFromAI * maxDistanceFromAI;
        float sqrInterval = interval * interval;
        var origin = Transform.Position;
        foreach (var candidate in objectFinder.GetTransforms())
        {
            if (!IsSet(candidate)) continue;
            var position = candidate.Position;
            if (canJudge && transformPreviousPositions.TryGetValue(candidate, out var previous) &&
                Vector3.DistanceSquared(position, origin) < sqrRange &&
                Vector3.DistanceSquared(previous, position) / sqrInterval > sqrThreshold)
            {
                target = candidate;
                return true;
            }
            transformPreviousPositions[candidate] = position;
        }
        target = null;
        return false;
    }
}

using System.Numerics;
using static Mindloom.EngineRefs;

namespace Mindloom;

/// <summary>
/// Compares the squared distance from the agent to each target with <see cref="distanceThreshold"/> squared, and
/// combines the results by <see cref="negotiationMode"/>.
/// </summary>
public abstract class DistanceTrigger : BaseTrigger
{
    public float distanceThreshold = 1f;
    public DistanceNegotiation negotiationMode = DistanceNegotiation.Default;

    public override bool Evaluate(Zoziruzav fsm)
    {
        var targets = objectFinder.GetTransforms();
        if (targets.Length == 0) return ResultForNoTaggedObjectsFound();
        var agentPosition = fsm.GetTransform().Position;
        var mode = GetNegotiationMode();
        float sqrThreshold = distanceThreshold * distanceThreshold;
        bool result = false;
        foreach (var target in targets)
        {
            if (!IsSet(target)) continue;
            float d2 = Vector3.DistanceSquared(agentPosition, target.Position);
            if (Compare(d2, sqrThreshold))
            {
                if (mode == DistanceNegotiation.Any) return true;
                result = true;
            }
            else if (mode == DistanceNegotiation.All)
            {
                return false;
            }
        }
        return result;
    }

    /// <summary>The result when the finder lists no target at all.</summary>
    public abstract bool ResultForNoTaggedObjectsFound();

    /// <summary>The mode that <see cref="DistanceNegotiation.Default"/> stands for.</summary>
    public abstract DistanceNegotiation GetDefaultNegotiationMode();

    /// <summary>The distance test of one target, on squared values; strict, so a target on the threshold fails.</summary>
    public abstract bool Compare(float sqrMagnitude, float sqrThreshold);

    public DistanceNegotiation GetNegotiationMode() =>
        negotiationMode == DistanceNegotiation.Default ? GetDefaultNegotiationMode() : negotiationMode;
}

using System.Numerics;

namespace Mindloom;

/// <summary>
/// The movement-stall test that the seek, wander and step-back states run once per second of game time: the
/// displacement since the previous frame's action, compared with 0.001. A stalled test first records its
/// displacement; a later one no larger than the largest recorded says the agent is stuck.
/// </summary>
internal static class MovementStall
{
    // 0.001 squared, as a single-precision product, so the bound is the float nearest 1e-6 that the product gives.
    private const float Displacement = 0.001f;

    public static bool HasMovement(Vector3 previousPosition, Vector3 currentPosition, ref float previousNoMovementDistance)
    {
        float d2 = Vector3.DistanceSquared(previousPosition, currentPosition);
        if (d2 < Displacement * Displacement)
        {
            if (d2 <= previousNoMovementDistance) return false;
            previousNoMovementDistance = d2;
        }
        return true;
    }
}

using Platform;
using static Mindloom.EngineRefs;

namespace Mindloom;

/// <summary>
/// True when every target nearer than <see cref="maximumCheckDistance"/> to the agent's eyes is hidden behind a
/// collider of the agent's ray-cast layers (the target's own collider counts too). With no target in range it is true.
/// </summary>
public class IsObstructedFromPlayers : BaseTrigger
{
    public float maximumCheckDistance = 100f;

    public override string DefaultDisplayName() => "Is Obstructed From Players";

    public override bool Evaluate(Zoziruzav fsm)
    {
        var eye = fsm.GetSightPosition(fsm.sightTransform);
        float sqrRange = maximumCheckDistance * maximumCheckDistance;
        foreach (var target in objectFinder.GetTransforms())
        {
            if (!IsSet(target)) continue;
            var toTarget = target.Position - eye;
            float d2 = toTarget.LengthSquared();
            if (!(d2 < sqrRange)) continue;
            Engine.DebugDraw.Line(eye, target.Position, Color.Yellow);
            float length = MathF.Sqrt(d2);
            if (length <= 0f) return false;
            if (!Physics.Raycast(eye, toTarget / length, out _, length, fsm.raycastLayers)) return false;
        }
        return true;
    }
}

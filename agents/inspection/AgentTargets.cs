using Platform;
using static Mindloom.EngineRefs;

namespace Mindloom;

/// <summary>What an agent is after right now, as far as its current state says: the object it seeks, flees to,
/// attacks or steps back from, else the object it keeps facing.</summary>
public static class AgentTargets
{
    public static Transform? Of(Zoziruzav agent)
    {
        ArgumentNullException.ThrowIfNull(agent);
        Transform? target = agent.currentState switch
        {
            SeekState seek => seek.seekTarget,
            FleeState flee => flee.CurrentTarget,
            AttackState attack => attack.CurrentTarget,
            StepBackState stepBack => stepBack.player,
            _ => null,
        };
        if (!IsSet(target)) target = agent.lastKnownRotationTarget;
        // The idle state's marker one unit ahead is a heading, not a target.
        return IsSet(target) && !target.IsChildOf(agent.GetTransform()) ? target : null;
    }
}

using static Mindloom.EngineRefs;

namespace Mindloom;

/// <summary>True while the agent's current state is <see cref="checkState"/>; unset, while it has no current state.</summary>
public class CurrentStateTrigger : BaseTrigger
{
    public BaseState? checkState = null;

    public override string DefaultDisplayName() => "Current State";

    public override bool Evaluate(Zoziruzav fsm)
    {
        if (!IsSet(checkState)) return !IsSet(fsm.currentState);
        return ReferenceEquals(fsm.currentState, checkState);
    }
}

using static Mindloom.EngineRefs;

namespace Mindloom;

/// <summary>
/// The hit reaction that the agent's damage operation enters: it lasts <see cref="hitStateDuration"/> while the agent
/// keeps going where it was going, then returns to the interrupted state or goes to <see cref="changeToState"/>.
/// </summary>
/// <remarks>
/// Its end does not start the cool-down, whatever <see cref="CooldownableState.startCooldownOnStateEnd"/> says; the
/// cool-down starts on entry when that flag is off.
/// </remarks>
public class GotHitState : CooldownableState
{
    public float hitStateDuration = 1f;
    public bool returnToPreviousState = false;
    /// <summary>The state after the hit unless <see cref="returnToPreviousState"/>; unset, the agent stays, warning each frame.</summary>
    public BaseState? changeToState = null;
    public float endStateTime;

    public override string DefaultDisplayName() => "Got Hit";

    public override void Init(Zoziruzav fsm)
    {
        fsm.PlayAudio();
        endStateTime = Now + hitStateDuration;
    }

    public override bool Reason(Zoziruzav fsm)
    {
        if (Now <= endStateTime) return true;
        if (returnToPreviousState) fsm.ChangeActiveState(fsm.previousState);
        else if (IsSet(changeToState)) fsm.ChangeActiveState(changeToState);
        else Log.Warning("No state set to change into", displayName);
        return false;
    }

    public override void Action(Zoziruzav fsm) => fsm.MoveAgent(fsm.currentDestination, movementSpeed, rotationSpeed, null);

    public override void StateEnded(Zoziruzav fsm)
    {
    }

    /// <summary>Hits are taken unless the agent is dead.</summary>
    public virtual bool CanGetHit(Zoziruzav fsm) => !(IsSet(fsm.currentState) && fsm.currentState is DeadState);
}

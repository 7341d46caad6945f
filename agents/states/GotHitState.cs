using static Mindloom.EngineRefs;

namespace Mindloom;

/// <summary>
/// The hit reaction that the agent's damage operation enters: it lasts <see cref="hitStateDuration"/> while the agent
/// keeps going where it was going, then returns to the interrupted state or goes to <see cref="changeToState"/>.
/// </summary>
/// <remarks>
/// Its end does not start the cool-down, whatever <see cref="CooldownableState.startCooldownOnStateEnd"/> says; the
/// cool-down starts on entry when that flag is off. A hit taken during the reaction enters it again; with
/// <see cref="returnToPreviousState"/> the agent still goes back to the state the first hit interrupted, not into
/// the reaction once more. With nowhere to go it stays, without acting, and warns once per entry.
/// </remarks>
public class GotHitState : CooldownableState
{
    public float hitStateDuration = 1f;
    public bool returnToPreviousState = false;
    /// <summary>The state after the hit unless <see cref="returnToPreviousState"/>; unset, the agent stays without acting.</summary>
    public BaseState? changeToState = null;
    public float endStateTime;

    private BaseState? _interrupted;
    private bool _warnedNowhereToGo;

    public override string DefaultDisplayName() => "Got Hit";

    public override void Init(Zoziruzav fsm)
    {
        fsm.PlayAudio();
        endStateTime = Now + hitStateDuration;
        _warnedNowhereToGo = false;
        // Re-entered by a further hit, the agent's previous state is this reaction itself.
        if (!ReferenceEquals(fsm.previousState, this)) _interrupted = fsm.previousState;
    }

    /// <summary>The state the hit interrupted; a second hit during the reaction keeps the first one's.</summary>
    public BaseState? InterruptedState => IsSet(_interrupted) ? _interrupted : null;

    public override bool Reason(Zoziruzav fsm)
    {
        if (Now <= endStateTime) return true;
        if (returnToPreviousState) fsm.ChangeActiveState(InterruptedState);
        else if (IsSet(changeToState)) fsm.ChangeActiveState(changeToState);
        else if (!_warnedNowhereToGo)
        {
            _warnedNowhereToGo = true;
            Log.Warning("No state set to change into", displayName);
        }
        return false;
    }

    public override void Action(Zoziruzav fsm) => fsm.MoveAgent(fsm.currentDestination, movementSpeed, rotationSpeed, null);

    public override void StateEnded(Zoziruzav fsm)
    {
    }

    /// <summary>Hits are taken unless the agent is dead (also when it has no current state).</summary>
    public virtual bool CanGetHit(Zoziruzav fsm) => !(IsSet(fsm.currentState) && fsm.currentState is DeadState);
}

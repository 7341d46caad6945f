using static Mindloom.EngineRefs;

namespace Mindloom;

/// <summary>
/// As <see cref="NoPlayerInSightTrigger"/>; when it fires right after an attack state and leads to a seek state, the
/// seek state is given the attack's last known target to chase.
/// </summary>
public class CustomNoPlayerInSightTrigger : NoPlayerInSightTrigger
{
    public override void ChangeToTransitionState(Zoziruzav fsm)
    {
        if (!IsSet(transitionState) || !transitionState.CanSwitchToState()) return;
        if (fsm.previousState is AttackState attack && IsSet(attack) && transitionState is SeekState seek)
        {
            seek.specifySeekTarget = true;
            seek.seekTarget = attack.GetLastKnownTarget();
        }
        fsm.ChangeActiveState(transitionState);
    }
}

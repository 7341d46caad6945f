using static Mindloom.EngineRefs;

namespace Mindloom;

/// <summary>
/// The no-sight timing of <see cref="NoPlayerInSightTrigger"/> (the same <see cref="NoSightTimer"/>, so entry does not
/// reset it either); when it fires right after an attack state and leads to a seek state, the seek state is given the
/// attack's last known target to chase.
/// </summary>
public class CustomNoPlayerInSightTrigger : BaseTrigger
{
    public float triggerAfterTime = 0f;
    private NoSightTimer timer;

    public override bool Evaluate(Zoziruzav fsm) => timer.Evaluate(fsm, objectFinder, Now, triggerAfterTime);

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

    public override string DefaultDisplayName() => "No Player In Sight";
}

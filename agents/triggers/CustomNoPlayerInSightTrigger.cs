using static Mindloom.EngineRefs;

namespace Mindloom;

/// <summary>
/// As <see cref="NoPlayerInSightTrigger"/>; when it fires right after an attack state and leads to a seek state, the
/// seek state is given the attack's last known target to chase.
/// </summary>
public class CustomNoPlayerInSightTrigger : BaseTrigger
{
    public float triggerAfterTime = 0f;
    private float triggerTime = 0f;
    private bool timerStarted = false;

    public override string DefaultDisplayName() => "No Player In Sight";

    public override void Init(Zoziruzav fsm)
    {
    }

    public override bool Evaluate(Zoziruzav fsm) =>
        NoSightTimer.Evaluate(fsm, objectFinder, Now, triggerAfterTime, ref triggerTime, ref timerStarted);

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

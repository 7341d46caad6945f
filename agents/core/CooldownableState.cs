namespace Mindloom;

/// <summary>
/// A state that may not be entered again until <see cref="cooldownTime"/> has passed since it was left (or, with
/// <see cref="startCooldownOnStateEnd"/> off, since it was entered).
/// </summary>
/// <remarks>
/// A concrete state that supplies its own end starts the cool-down only when it calls the base
/// <see cref="StateEnded"/>. Entry is refused while <c>cooledDownTime</c> is not strictly before now, so a fresh
/// state refuses entry while game time is still exactly 0.
/// </remarks>
public abstract class CooldownableState : BaseState
{
    public float cooldownTime = 0f;
    public bool startCooldownOnStateEnd = true;
    public float cooledDownTime = 0f;

    public override void StateEnded(Zoziruzav fsm)
    {
        if (startCooldownOnStateEnd) cooledDownTime = Now + cooldownTime;
    }

    public override void InitState(Zoziruzav fsm)
    {
        base.InitState(fsm);
        if (!startCooldownOnStateEnd) cooledDownTime = Now + cooldownTime;
    }

    public override void HandleAction(Zoziruzav fsm) => base.HandleAction(fsm);

    public override bool CanSwitchToState() => cooledDownTime < Now;

    public void TriggerCooldown() => cooledDownTime = Now + cooldownTime;

    public bool CoolDownFinished() => cooledDownTime < Now;

    /// <summary>Seconds until the state may be entered again; 0 once the cool-down is over.</summary>
    public float GetRemainingCooldownTime()
    {
        float remaining = cooledDownTime - Now;
        return remaining > 0f ? remaining : 0f;
    }
}

using Platform;
using static Mindloom.EngineRefs;

namespace Mindloom;

/// <summary>
/// The agent stands still with <see cref="Zoziruzav.isDefending"/> raised, and tells a receiver when defending starts
/// and stops (by the named messages, with this state as the argument so the receiver can read <see cref="defensiveBonus"/>).
/// </summary>
public class DefendState : CooldownableState
{
    public float defensiveBonus = 0f;
    public Component? defensiveCallScript = null;
    public string startDefendMethodName = "";
    public string endDefendMethodName = "";

    public override string DefaultDisplayName() => "Defend";

    public override void Init(Zoziruzav fsm)
    {
        fsm.isDefending = true;
        Tell(startDefendMethodName);
        fsm.PlayAudio();
    }

    public override bool Reason(Zoziruzav fsm) => true;

    public override void Action(Zoziruzav fsm) => fsm.MoveAgent(fsm.GetTransform().Position, 0f, 0f, null);

    public override void StateEnded(Zoziruzav fsm)
    {
        if (startCooldownOnStateEnd) cooledDownTime = Now + cooldownTime;
        fsm.isDefending = false;
        Tell(endDefendMethodName);
    }

    private void Tell(string message)
    {
        if (IsSet(defensiveCallScript) && !string.IsNullOrEmpty(message))
            defensiveCallScript.Owner.SendMessage(message, this, requireReceiver: true);
    }
}

using Mindloom;

namespace Bench.Agents;

/// <summary>
/// A state that stands still and counts the ticks in which it reasons: the ticks in which none of its triggers fired.
/// Triggers without a transition leave the agent in it, so a harness can tell how often they held.
/// </summary>
internal sealed class QuietTickCounter : BaseState
{
    public long quietTicks;

    public override string DefaultDisplayName() => "Bench Counter";

    public override void Init(Zoziruzav fsm)
    {
    }

    public override bool Reason(Zoziruzav fsm)
    {
        quietTicks++;
        return false;
    }

    public override void Action(Zoziruzav fsm)
    {
    }

    public override void StateEnded(Zoziruzav fsm)
    {
    }
}

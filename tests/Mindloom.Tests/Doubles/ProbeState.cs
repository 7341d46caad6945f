namespace Mindloom.Tests.Doubles;

/// <summary>A state that records its calls and does what the test tells it.</summary>
internal class ProbeState : BaseState
{
    public Journal journal = new();
    public bool reasonResult = true;
    public bool rotates;
    public bool refuses;
    public Action<Zoziruzav>? onReason;
    public Action<Zoziruzav>? onInit;

    public override string DefaultDisplayName() => "Probe";

    public override void Init(Zoziruzav fsm)
    {
        journal.Add(name + ".Init");
        onInit?.Invoke(fsm);
    }

    public override bool Reason(Zoziruzav fsm)
    {
        journal.Add(name + ".Reason");
        onReason?.Invoke(fsm);
        return reasonResult;
    }

    public override void Action(Zoziruzav fsm)
    {
        journal.Add(name + ".Action");
    }

    public override void StateEnded(Zoziruzav fsm) => journal.Add(name + ".Ended");

    public override bool RotatesTowardTarget() => rotates;

    public override bool CanSwitchToState() => !refuses;
}

/// <summary>A probe state of another class, for look-ups by kind.</summary>
internal sealed class OtherProbeState : ProbeState
{
}

/// <summary>A cool-down state that records its calls.</summary>
internal class ProbeCooldownState : CooldownableState
{
    public Journal journal = new();

    public override void Init(Zoziruzav fsm) => journal.Add(name + ".Init");

    public override bool Reason(Zoziruzav fsm) => true;

    public override void Action(Zoziruzav fsm) => journal.Add(name + ".Action");

    public override void StateEnded(Zoziruzav fsm)
    {
        journal.Add(name + ".Ended");
        base.StateEnded(fsm);
    }
}

/// <summary>A further cool-down class, derived from the probe.</summary>
internal sealed class DerivedCooldownState : ProbeCooldownState
{
}

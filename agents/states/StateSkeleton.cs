using Mindloom;

/// <summary>
/// The starting point for a new state: copy it, rename it, put it in your own namespace and fill in the four steps.
/// As it stands it does nothing and lets its action run every tick.
/// </summary>
public class StateSkeleton : BaseState
{
    public override string DefaultDisplayName() => "Skeleton";

    public override void Init(Zoziruzav fsm)
    {
    }

    public override bool Reason(Zoziruzav fsm) => true;

    public override void Action(Zoziruzav fsm)
    {
    }

    public override void StateEnded(Zoziruzav fsm)
    {
    }
}

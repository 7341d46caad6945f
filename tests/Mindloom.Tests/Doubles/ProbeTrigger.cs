namespace Mindloom.Tests.Doubles;

/// <summary>A trigger whose raw condition the test sets; it records evaluations, inits and firings.</summary>
internal sealed class ProbeTrigger : BaseTrigger
{
    public Journal journal = new();
    public string label = "T";
    public bool condition;
    public bool canInvert = true;
    public TaggedObjectFinder? finderAtInit;

    public override string DefaultDisplayName() => "Probe Trigger";

    public override void Init(Zoziruzav fsm)
    {
        finderAtInit = objectFinder;
        journal.Add(label + ".Init");
    }

    public override bool Evaluate(Zoziruzav fsm)
    {
        journal.Add(label + ".Evaluate");
        return condition;
    }

    public override bool CanInvertResult() => canInvert;

    public override void OnTriggered() => journal.Add(label + ".Triggered");
}

/// <summary>A trigger that fires when the agent sees one of its finder's objects.</summary>
internal sealed class SeesTargetTrigger : BaseTrigger
{
    public override bool Evaluate(Zoziruzav fsm) => fsm.GetClosestPlayerWithinSight(objectFinder.GetTransforms()) is not null;
}

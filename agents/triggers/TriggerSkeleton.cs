namespace Mindloom;

/// <summary>
/// The starting point for a new trigger: copy it, rename it and put the condition in <see cref="Evaluate"/>. As it
/// stands it fires on every evaluation.
/// </summary>
public class TriggerSkeleton : BaseTrigger
{
    public override string DefaultDisplayName() => "Skeleton";

    public override bool Evaluate(Zoziruzav fsm) => true;
}

namespace Mindloom;

/// <summary>Compares the agent's health with <see cref="healthThreshold"/>; the subclass says which side fires.</summary>
public abstract class HealthTrigger : BaseTrigger
{
    public float healthThreshold = 50f;

    public override bool Evaluate(Zoziruzav fsm) => IsThresholdCrossed(fsm);

    public abstract bool IsThresholdCrossed(Zoziruzav fsm);
}

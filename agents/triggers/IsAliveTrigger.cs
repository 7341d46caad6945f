namespace Mindloom;

/// <summary>True while the agent's health is above 0.</summary>
public class IsAliveTrigger : BaseTrigger
{
    public override string DefaultDisplayName() => "Is Alive";

    public override bool Evaluate(Zoziruzav fsm) => fsm.health > 0f;
}

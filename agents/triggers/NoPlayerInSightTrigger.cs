namespace Mindloom;

/// <summary>
/// True when no target has been in sight for longer than <see cref="triggerAfterTime"/>. It never fires on the first
/// frame of a no-sight period, even with a delay of 0, and goes on firing while nothing comes into sight.
/// </summary>
/// <remarks>Entry does not reset it: a period being timed when the owning state was left is still timed on return.</remarks>
public class NoPlayerInSightTrigger : BaseTrigger
{
    public float triggerAfterTime = 0f;
    private NoSightTimer timer;

    public override string DefaultDisplayName() => "No Player In Sight";

    public override bool Evaluate(Zoziruzav fsm) => timer.Evaluate(fsm, objectFinder, Now, triggerAfterTime);
}

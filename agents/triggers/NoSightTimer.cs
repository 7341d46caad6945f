using Platform;

namespace Mindloom;

/// <summary>
/// The no-sight timing of the no-player-in-sight triggers, kept by each trigger as a field of its own. The first
/// evaluation without a target in sight starts a period of <c>triggerAfterTime</c>; evaluations after it has run
/// out (strictly) are true until a target comes into sight again, which ends the period.
/// </summary>
internal struct NoSightTimer
{
    /// <summary>Game time after which the period has run out.</summary>
    private float triggerTime;

    /// <summary>A no-sight period is being timed.</summary>
    private bool timerStarted;

    public bool Evaluate(Zoziruzav fsm, TaggedObjectFinder finder, float now, float triggerAfterTime)
    {
        Transform? seen = fsm.GetClosestPlayerWithinSight(finder.GetTransforms(), false, null);
        if (seen is not null)
        {
            timerStarted = false;
            return false;
        }
        if (timerStarted) return now > triggerTime;
        triggerTime = now + triggerAfterTime;
        timerStarted = true;
        return false;
    }
}

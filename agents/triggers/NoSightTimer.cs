using Platform;

namespace Mindloom;

/// <summary>The no-sight timing shared by the two no-player-in-sight triggers.</summary>
internal static class NoSightTimer
{
    public static bool Evaluate(Zoziruzav fsm, TaggedObjectFinder finder, float now, float triggerAfterTime,
        ref float triggerTime, ref bool timerStarted)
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

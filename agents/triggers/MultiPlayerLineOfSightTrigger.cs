using Platform;
using static Mindloom.EngineRefs;

namespace Mindloom;

/// <summary>
/// True when the agent sees one of its targets; the seen target is handed to the transition state, a seek state, so
/// that it chases that target rather than the nearest one.
/// </summary>
/// <remarks>
/// A transition state of another kind has nowhere to put the target: the change is then made without it, and a
/// warning says so the first time.
/// </remarks>
public class MultiPlayerLineOfSightTrigger : BaseTrigger
{
    public Transform? sightTransformOverride = null;
    private Transform? seenPlayer = null;

    private bool _warnedNotSeek;

    public override string DefaultDisplayName() => "Line Of Sight";

    /// <summary>The target seen by the last evaluation, or null.</summary>
    public Transform? SeenPlayer => seenPlayer;

    public override bool Evaluate(Zoziruzav fsm)
    {
        seenPlayer = fsm.GetClosestPlayerWithinSight(objectFinder.GetTransforms(), true, sightTransformOverride);
        return seenPlayer is not null;
    }

    public override void ChangeToTransitionState(Zoziruzav fsm)
    {
        if (!IsSet(transitionState) || !transitionState.CanSwitchToState()) return;
        if (transitionState is SeekState seek)
        {
            seek.specifySeekTarget = true;
            seek.seekTarget = seenPlayer;
        }
        else if (!_warnedNotSeek)
        {
            _warnedNotSeek = true;
            Log.Warning($"'{displayName}' on '{fsm.Owner.Name}' changes to '{transitionState.GetDisplayName()}', which is no seek state; the seen target is not handed over.", displayName);
        }
        fsm.ChangeActiveState(transitionState);
    }
}

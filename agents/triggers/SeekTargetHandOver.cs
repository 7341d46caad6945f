using Platform;
using static Mindloom.EngineRefs;

namespace Mindloom;

/// <summary>
/// Gives what a trigger noticed to a seek state as its target. Triggers with a hand-over flag but no seek state still
/// fire; the missing setting is reported once per entry of the owning state rather than on every firing.
/// </summary>
internal struct SeekTargetHandOver
{
    private bool _warned;

    /// <summary>Call on every entry of the owning state, so that a missing seek state is reported again.</summary>
    public void Reset() => _warned = false;

    public void Give(SeekState? seekState, Transform target, BaseTrigger trigger, string flagName)
    {
        if (IsSet(seekState))
        {
            seekState.specifySeekTarget = true;
            seekState.seekTarget = target;
            return;
        }
        if (_warned) return;
        _warned = true;
        trigger.Log.Warning($"'{trigger.Owner.Name}' has {flagName} on but no seekState; it fires without handing '{target.Owner.Name}' over.",
            trigger.displayName);
    }
}

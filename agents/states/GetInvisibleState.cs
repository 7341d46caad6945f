using System.Collections;
using Platform;
using Platform.Physics;
using Platform.Rendering;
using static Mindloom.EngineRefs;

namespace Mindloom;

/// <summary>
/// Hides the agent for <see cref="duration"/> seconds and hands over at once: to the previous state with
/// <see cref="returnToPreviousState"/> (when there is one), otherwise to <see cref="goToState"/>. Every renderer
/// below the root of the state's hierarchy is switched off, and with <see cref="disableColliders"/> every collider
/// too; they are switched on again when the time is up.
/// </summary>
/// <remarks>
/// The state is current only during its own entry: the rest of the entry (animation, items, variables) runs after
/// the agent has already switched on. The invisibility outlives it, whatever the agent does meanwhile. The end
/// runs twice per use, at the hand-over and when the agent shows again, so the cool-down counts from the end of
/// the invisibility. Entered again while hidden, both timers run and the first to end shows the agent. With no
/// state to hand over to the agent stays here, hidden until the time is up and visible afterwards.
/// </remarks>
public class GetInvisibleState : CooldownableState
{
    public bool returnToPreviousState = false;
    public BaseState? goToState = null;
    public float duration = 1f;
    public bool disableColliders = false;
    protected MeshRenderer[] aiRenderers = Array.Empty<MeshRenderer>();
    protected Collider[] aiColliders = Array.Empty<Collider>();

    public override string DefaultDisplayName() => "Invisible";

    /// <summary>The renderers hidden by the last entry.</summary>
    public IReadOnlyList<MeshRenderer> HiddenRenderers => aiRenderers;

    public override void Init(Zoziruzav fsm)
    {
        fsm.PlayAudio();
        var root = Transform.Root.Owner;
        aiRenderers = root.GetComponentsInChildren<MeshRenderer>();
        aiColliders = root.GetComponentsInChildren<Collider>();
        foreach (var renderer in aiRenderers) renderer.Enabled = false;
        if (disableColliders)
            foreach (var collider in aiColliders) collider.Enabled = false;
        var next = returnToPreviousState && IsSet(fsm.previousState) ? fsm.previousState : goToState;
        fsm.ChangeActiveState(next);
        StartRoutine(EndInvisibility(fsm));
    }

    /// <summary>Waits <see cref="duration"/> seconds of game time, shows the agent again and ends the state once more.</summary>
    public IEnumerator EndInvisibility(Zoziruzav fsm)
    {
        var renderers = aiRenderers;
        var colliders = aiColliders;
        yield return new WaitSeconds(duration);
        foreach (var renderer in renderers)
            if (IsSet(renderer)) renderer.Enabled = true;
        if (disableColliders)
            foreach (var collider in colliders)
                if (IsSet(collider)) collider.Enabled = true;
        StateEnded(fsm);
    }

    public override bool Reason(Zoziruzav fsm) => true;

    public override void Action(Zoziruzav fsm)
    {
    }

    public override void StateEnded(Zoziruzav fsm)
    {
        if (startCooldownOnStateEnd) cooledDownTime = Now + cooldownTime;
    }
}

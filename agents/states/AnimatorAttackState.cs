/*
 * Times attacks by an animator's playback position. While no reload is pending, the inherited
 * HandleAttack calls HandleAnimationAttackMode, which compares the current sample with the stored
 * one and calls Attack on a crossing. The attack that exceeds attacksBeforeReload starts
 * ChangeStateWhenAnimationFinished, which waits out the cycle before switching to reloadState.
 */
using System.Collections;
using Platform;
using Platform.Animation;
using static Mindloom.EngineRefs;

namespace Mindloom;

/// <summary>
/// The attack state for agents animated by a state-machine animator: attacks when the animator's current state is
/// the state's first animation entry and its position crosses <see cref="AttackState.attackPoint"/> strictly.
/// </summary>
public class AnimatorAttackState : AttackState
{
    public Animator? animator = null;
    public int animatorLayerIndex = 0;
    private float prevNormalizedTime = 0f;

    public override string DefaultDisplayName() => "Animator Attack";

    protected override void OnCreated()
    {
        base.OnCreated();
        if (!IsSet(animator))
        {
            // Searching from the parent also reaches an animator on a sibling object.
            var parent = Transform.Parent;
            animator = (parent is null ? Owner : parent.Owner).GetComponentInChildren<Animator>();
            if (!IsSet(animator))
                Log.Warning("An Animator component must be attached when using the " + GetType().FullName, displayName);
        }
    }

    public override void Init(Zoziruzav fsm)
    {
        prevNormalizedTime = 0f;
        base.Init(fsm);
    }

    public override void HandleAnimationAttackMode(Zoziruzav fsm, Transform target)
    {
        if (!IsSet(animator) || !IsSet(scriptWithAttackMethod) || string.IsNullOrEmpty(methodName)) return;
        var info = animator.GetCurrentAnimatorStateInfo(animatorLayerIndex);
        string? name = FirstAnimationName();
        if (name is null) return;
        int hash = Animator.StringToHash(name);
        // Either hash form may match; in other animator states the stored sample stays unchanged.
        if (hash != info.FullPathHash && hash != info.ShortNameHash) return;
        float t = info.NormalizedTime % 1f;
        // With attackPoint 0.5, samples 0.4 then 0.6 attack once; 0.8 does not, and wrapping to
        // 0.1 re-arms it.
        if (t > attackPoint && prevNormalizedTime < attackPoint) Attack(fsm, target);
        prevNormalizedTime = t;
    }

    public override IEnumerator ChangeStateWhenAnimationFinished(Zoziruzav fsm)
    {
        var startedIn = fsm.currentState;
        if (IsSet(animator))
        {
            float t;
            // Waits at least one frame; an attackPoint of 0.97 raises the 0.95 threshold to 0.97.
            do
            {
                yield return null;
                t = animator.GetCurrentAnimatorStateInfo(animatorLayerIndex).NormalizedTime % 1f;
            }
            while (t < 0.95f || t < attackPoint);
        }
        if (ReferenceEquals(fsm.currentState, startedIn)) fsm.ChangeActiveState(reloadState);
    }
}

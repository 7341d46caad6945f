using Platform;
using Platform.Animation;
using static Mindloom.EngineRefs;

namespace Mindloom;

/// <summary>
/// Receives the agent's animation message ("OnAnimationState") for a state-machine animator: cross-fades to the named
/// state when the new entry fades in or the previous one fades out; otherwise leaves the animator to its own transitions.
/// </summary>
public class AnimatorAnimation : Component
{
    public Animator? animator = null;
    public AIAnimationState? prevAnim = null;

    protected override void OnCreated()
    {
        animator = Owner.GetComponentInChildren<Animator>();
        if (!IsSet(animator)) animator = Owner.GetComponentInParent<Animator>();
    }

    public void OnAnimationState(AIAnimationState animData)
    {
        if (!IsSet(animData) || ReferenceEquals(animData, prevAnim)) return;
        bool fade = animData.crossFadeIn || (IsSet(prevAnim) && prevAnim.crossFadeOut);
        if (fade && IsSet(animator)) animator.CrossFade(animData.name, animData.transitionTime);
        prevAnim = animData;
    }
}

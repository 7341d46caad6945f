/*
 * Finds a clip player once at creation, then answers each message by looking up the entry's name
 * on that player, setting up the clip and fading to it; no previous entry is remembered.
 */
using Platform;
using Platform.Animation;
using static Mindloom.EngineRefs;

namespace Mindloom;

/// <summary>
/// Receives the agent's animation message ("OnAnimationState") and plays the named clip on a clip-based player,
/// cross-fading over 0.3 s.
/// </summary>
public class CharacterAnimator : Component
{
    public ClipAnimation? anim = null;
    /// <summary>
    /// Set only at creation; while false, messages are dropped even if a player is assigned later.
    /// </summary>
    public bool hasAnimationComponent;

    protected override void OnCreated()
    {
        if (!IsSet(anim)) anim = Owner.GetComponentInChildren<ClipAnimation>();
        // Reached only when neither a preassigned player nor one among the children was found.
        if (!IsSet(anim)) anim = Owner.GetComponentInParent<ClipAnimation>();
        hasAnimationComponent = IsSet(anim);
        if (!hasAnimationComponent)
            Log.Warning("No animation component found for the '" + Owner.Name + "' object or child objects", nameof(CharacterAnimator));
    }

    public void OnAnimationState(AIAnimationState animState)
    {
        if (!hasAnimationComponent || !IsSet(anim) || !IsSet(animState)) return;
        var clip = anim[animState.name];
        if (clip is null)
        {
            Log.Warning("The animation state \"" + animState.name + "\" couldn't be found.", nameof(CharacterAnimator));
            return;
        }
        // Mode and speed are written to the clip itself, so two entries sharing a name overwrite
        // each other's settings.
        clip.WrapMode = animState.animationWrapMode;
        clip.Speed = animState.speed;
        anim.CrossFade(animState.name);
    }
}

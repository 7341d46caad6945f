using Platform;
using Platform.Animation;

namespace Mindloom;

/// <summary>One named animation request: a clip or animator state to play, with its playback and blend settings.</summary>
public class AIAnimationState : Component
{
    public string name = "Untitled";
    /// <summary>First frame, for frame-based animation; not read by this package.</summary>
    public int startFrame = 0;
    public int endFrame = 0;
    /// <summary>Playback speed for the clip-based receiver.</summary>
    public float speed = 1f;
    public WrapMode animationWrapMode = WrapMode.Loop;
    /// <summary>Blend into this animation (state-machine receiver).</summary>
    public bool crossFadeIn = false;
    /// <summary>Blend out of this animation into the next one (state-machine receiver).</summary>
    public bool crossFadeOut = false;
    /// <summary>Blend length for the state-machine receiver, as a fraction of the target state's length.</summary>
    public float transitionTime = 0.2f;
    public bool foldoutOpen = false;
}

namespace Platform.Animation;

/// <summary>What <see cref="AnimationWorld"/> runs each frame: an animator or a clip animation.</summary>
internal interface IAnimationPlayer
{
    bool IsActiveAndEnabled { get; }
    AnimatorUpdateMode UpdateMode { get; }
    void Evaluate(float deltaSeconds);
}

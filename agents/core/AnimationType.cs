namespace Mindloom;

/// <summary>The animation system chosen for an agent; for editing tools only.</summary>
public enum AnimationType
{
    Auto = 0,
    Animator = 1,
    Legacy = 2,
    TwoD = 3,
}

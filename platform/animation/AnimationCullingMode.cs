namespace Platform.Animation;

public enum AnimationCullingMode
{
    /// <summary>Animates whether or not anything of the object is on screen.</summary>
    AlwaysAnimate,
    /// <summary>Neither advances nor poses while no renderer of the object is visible to a camera.</summary>
    BasedOnRenderers,
}

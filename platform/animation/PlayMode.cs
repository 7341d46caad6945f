namespace Platform.Animation;

/// <summary>Which other clips a clip-based Play or CrossFade stops.</summary>
public enum PlayMode
{
    StopSameLayer,
    StopAll,
}

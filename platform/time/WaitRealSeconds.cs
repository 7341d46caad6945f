namespace Platform;

/// <summary>Yielded by a routine: resume after this many seconds of unscaled time (runs at time scale 0 too).</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

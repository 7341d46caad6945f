namespace Platform;

/// <summary>Yielded by a routine: resume after this many seconds of real time (runs at time scale 0 too, and counts long frames in full).</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

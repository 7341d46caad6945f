namespace Platform.Audio;

/// <summary>How a positioned source gets quieter with distance from the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>Inverse distance: full volume up to the minimum distance, then minDistance / distance, held from the maximum distance on.</summary>
    Logarithmic,
    /// <summary>Full volume up to the minimum distance, falling in a straight line to silence at the maximum distance.</summary>
    Linear,
}

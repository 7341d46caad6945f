/*
 * Computes the stateless distance gain that AudioSource mixes in by its spatial blend.
 */
namespace Platform.Audio;

public static class AudioRolloff
{
    /// <summary>The distance gain, 0..1, of a source <paramref name="distance"/> away from the listener.</summary>
    public static float Gain(AudioRolloffMode mode, float distance, float minDistance, float maxDistance)
    {
        distance = MathF.Max(0f, distance);
        if (distance <= minDistance) return 1f;
        if (mode == AudioRolloffMode.Linear)
        {
            // An empty range drops straight to silence, which also avoids dividing by zero.
            if (maxDistance <= minDistance) return 0f;
            return 1f - Math.Clamp((distance - minDistance) / (maxDistance - minDistance), 0f, 1f);
        }
        // With distances 1 and 500, a source 1000 away gets 1/500 = 0.002; a maximum not above the
        // minimum sets no cap.
        float limited = maxDistance > minDistance ? MathF.Min(distance, maxDistance) : distance;
        return minDistance > 0f ? Math.Clamp(minDistance / limited, 0f, 1f) : 0f;
    }
}

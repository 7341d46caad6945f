namespace Platform.Audio;

/// <summary>
/// Attack, decay, sustain, release: the gain over a sound's life, in seconds and a 0..1 sustain level.
/// Release ends at the end of the sound it shapes.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    public static Envelope Flat => new(0f, 0f, 1f, 0f);

    /// <summary>A click-free blip: fast rise, then a fall to silence over the whole length.</summary>
    public static Envelope Pluck => new(0.005f, 0f, 1f, float.PositiveInfinity);

    /// <summary>Gain at <paramref name="time"/> seconds into a sound <paramref name="duration"/> seconds long.</summary>
    public float GainAt(float time, float duration)
    {
        if (time < 0f || time > duration) return 0f;
        float release = MathF.Min(Release, duration);
        float releaseStart = duration - release;
        float held;
        if (Attack > 0f && time < Attack) held = time / Attack;
        else if (Decay > 0f && time < Attack + Decay) held = 1f + (Sustain - 1f) * ((time - Attack) / Decay);
        else held = Sustain;
        if (release > 0f && time > releaseStart) held *= 1f - (time - releaseStart) / release;
        return held;
    }
}

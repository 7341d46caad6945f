namespace Platform.Audio;

/// <summary>
/// Builds clips in code by mixing layers (tones, sweeps, noise), each with its own envelope, into one
/// buffer. Deterministic: the same calls with the same seeds make the same samples.
/// <code>
/// var blip = new SoundSynth(0.2f).Tone(880f, Waveform.Square, 0.4f, Envelope.Pluck).Build("Click");
/// </code>
/// </summary>
public sealed class SoundSynth
{
    private readonly float[] _mix;
    private readonly float _seconds;

    public SoundSynth(float seconds, int frequency = 22050)
    {
        if (!(seconds > 0f) || seconds > 60f) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A synthesized clip lasts more than 0 and at most 60 seconds.");
        if (frequency is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "Use 1000 to 192000 samples per second.");
        Frequency = frequency;
        _seconds = seconds;
        _mix = new float[Math.Max(1, (int)MathF.Round(seconds * frequency))];
    }

    public int Frequency { get; }

    /// <summary>A steady tone of <paramref name="hertz"/>.</summary>
    public SoundSynth Tone(float hertz, Waveform waveform = Waveform.Sine, float gain = 0.5f, Envelope? envelope = null,
        float startSeconds = 0f, float? durationSeconds = null) =>
        Chirp(hertz, hertz, waveform, gain, envelope, startSeconds, durationSeconds);

    /// <summary>A tone whose pitch slides exponentially from <paramref name="fromHertz"/> to <paramref name="toHertz"/>.</summary>
    public SoundSynth Chirp(float fromHertz, float toHertz, Waveform waveform = Waveform.Sine, float gain = 0.5f, Envelope? envelope = null,
        float startSeconds = 0f, float? durationSeconds = null)
    {
        if (!(fromHertz > 0f) || !(toHertz > 0f)) throw new ArgumentOutOfRangeException(nameof(fromHertz), "Tone frequencies are above 0 Hz.");
        var (first, count, duration) = Span(startSeconds, durationSeconds);
        var shape = envelope ?? Envelope.Flat;
        double phase = 0;
        double ratio = toHertz / fromHertz;
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / Frequency;
            double hertz = fromHertz * Math.Pow(ratio, t / duration);
            phase += hertz / Frequency;
            phase -= Math.Floor(phase);
            _mix[first + i] += gain * shape.GainAt(t, duration) * Oscillate(waveform, (float)phase);
        }
        return this;
    }

    /// <summary>
    /// White noise, softened by a one-pole low-pass at <paramref name="cutoffHertz"/> when given (rain, wind,
    /// rumble).
    /// </summary>
    public SoundSynth Noise(float gain = 0.3f, int seed = 1, float? cutoffHertz = null, Envelope? envelope = null,
        float startSeconds = 0f, float? durationSeconds = null)
    {
        var (first, count, duration) = Span(startSeconds, durationSeconds);
        var shape = envelope ?? Envelope.Flat;
        uint state = (uint)seed * 2654435761u | 1u;
        float smoothing = cutoffHertz is { } cutoff && cutoff > 0f ? 1f - MathF.Exp(-2f * MathF.PI * cutoff / Frequency) : 1f;
        float filtered = 0f;
        for (int i = 0; i < count; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            float white = state / (float)uint.MaxValue * 2f - 1f;
            filtered += smoothing * (white - filtered);
            float t = (float)i / Frequency;
            _mix[first + i] += gain * shape.GainAt(t, duration) * filtered;
        }
        return this;
    }

    /// <summary>Shapes everything mixed so far with one envelope over the whole clip.</summary>
    public SoundSynth Shape(Envelope envelope)
    {
        for (int i = 0; i < _mix.Length; i++) _mix[i] *= envelope.GainAt((float)i / Frequency, _seconds);
        return this;
    }

    /// <summary>
    /// The mono clip. Layers that add up beyond full scale are scaled down together rather than clipped,
    /// so a loud mix keeps its shape.
    /// </summary>
    public AudioClip Build(string name)
    {
        float peak = 0f;
        foreach (float sample in _mix) peak = MathF.Max(peak, MathF.Abs(sample));
        var samples = (float[])_mix.Clone();
        if (peak > 1f)
            for (int i = 0; i < samples.Length; i++) samples[i] /= peak;
        return AudioClip.Create(name, samples, 1, Frequency);
    }

    private (int First, int Count, float Duration) Span(float startSeconds, float? durationSeconds)
    {
        if (!(startSeconds >= 0f) || startSeconds >= _seconds)
            throw new ArgumentOutOfRangeException(nameof(startSeconds), startSeconds, $"A layer starts within the clip's {_seconds} s.");
        int first = (int)MathF.Round(startSeconds * Frequency);
        float duration = durationSeconds ?? (_seconds - startSeconds);
        if (!(duration > 0f)) throw new ArgumentOutOfRangeException(nameof(durationSeconds), durationSeconds, "A layer lasts more than 0 s.");
        int count = Math.Min(_mix.Length - first, (int)MathF.Round(duration * Frequency));
        return (first, count, duration);
    }

    private static float Oscillate(Waveform waveform, float phase) => waveform switch
    {
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        Waveform.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
        Waveform.Sawtooth => 2f * phase - 1f,
        _ => MathF.Sin(2f * MathF.PI * phase),
    };
}

using Platform;
using Platform.Audio;

namespace HawkRun.Art;

/// <summary>
/// The game's sounds, synthesized the first time each is asked for and then shared by every source of the engine.
/// Mixes stay well under full scale so that a catch on top of the rain does not clip.
/// </summary>
public sealed class GameSounds : EngineSystem
{
    /// <summary>Seconds of the rain loop.</summary>
    public const float RainSeconds = 2f;

    // The loop is made this much longer and its tail laid over its head, so the seam is as rough as the rest.
    private const float RainSeamSeconds = 0.25f;

    private AudioClip? _catch, _crash, _dive, _click, _rain;

    public static GameSounds Of(Engine engine) => engine.GetSystem<GameSounds>();

    /// <summary>A bright rising two-note chime with a sparkle on top.</summary>
    public AudioClip Catch => _catch ??= new SoundSynth(0.38f)
        .Tone(880f, Waveform.Triangle, 0.34f, Envelope.Pluck, durationSeconds: 0.16f)
        .Tone(1320f, Waveform.Triangle, 0.34f, Envelope.Pluck, startSeconds: 0.09f, durationSeconds: 0.22f)
        .Tone(2640f, Waveform.Sine, 0.12f, Envelope.Pluck, startSeconds: 0.16f, durationSeconds: 0.2f)
        .Build("PreyCaught");

    /// <summary>A dull thump and a crunch of low noise, falling away.</summary>
    public AudioClip Crash => _crash ??= new SoundSynth(0.7f)
        .Noise(0.55f, seed: 7, cutoffHertz: 900f, envelope: new Envelope(0.004f, 0.25f, 0.25f, 0.4f))
        .Chirp(150f, 45f, Waveform.Triangle, 0.45f, new Envelope(0.004f, 0.1f, 0.6f, 0.45f))
        .Noise(0.25f, seed: 11, cutoffHertz: 3500f, envelope: Envelope.Pluck, durationSeconds: 0.12f)
        .Build("HawkCrash");

    /// <summary>A hawk's falling cry over a rising rush of air.</summary>
    public AudioClip Dive => _dive ??= new SoundSynth(0.9f)
        .Chirp(2300f, 1500f, Waveform.Sawtooth, 0.1f, new Envelope(0.02f, 0.05f, 0.8f, 0.15f), durationSeconds: 0.38f)
        .Chirp(2300f, 1500f, Waveform.Sine, 0.16f, new Envelope(0.02f, 0.05f, 0.8f, 0.15f), durationSeconds: 0.38f)
        .Noise(0.3f, seed: 3, cutoffHertz: 700f, envelope: new Envelope(0.35f, 0.1f, 0.8f, 0.35f), startSeconds: 0.15f)
        .Noise(0.14f, seed: 5, cutoffHertz: 2800f, envelope: new Envelope(0.45f, 0.1f, 0.6f, 0.3f), startSeconds: 0.25f)
        .Build("HawkDive");

    /// <summary>A short soft tick for buttons.</summary>
    public AudioClip Click => _click ??= new SoundSynth(0.05f)
        .Tone(1500f, Waveform.Square, 0.18f, Envelope.Pluck)
        .Noise(0.12f, seed: 9, cutoffHertz: 5000f, envelope: Envelope.Pluck, durationSeconds: 0.02f)
        .Build("Click");

    /// <summary>Steady rain to loop: a hiss over a low patter, without a fade at either end.</summary>
    public AudioClip Rain => _rain ??= BuildRain();

    private static AudioClip BuildRain()
    {
        AudioClip longer = new SoundSynth(RainSeconds + RainSeamSeconds)
            .Noise(0.28f, seed: 21, cutoffHertz: 3000f)
            .Noise(0.3f, seed: 22, cutoffHertz: 350f)
            .Build("RainLong");
        var samples = new float[longer.Samples];
        longer.GetData(samples, 0);
        int seam = (int)MathF.Round(RainSeamSeconds * longer.Frequency);
        int length = samples.Length - seam;
        var loop = new float[length];
        Array.Copy(samples, loop, length);
        // Fade the head in under the tail that follows the loop's end, so playback runs from the last sample
        // into the first as if it had never stopped.
        for (int i = 0; i < seam; i++)
        {
            float t = (i + 0.5f) / seam;
            loop[i] = samples[i] * MathF.Sqrt(t) + samples[length + i] * MathF.Sqrt(1f - t);
        }
        return AudioClip.Create("Rain", loop, 1, longer.Frequency);
    }
}

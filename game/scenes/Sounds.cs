/*
 * Synthesises each effect on demand by chaining layers onto a new SoundSynth; nothing is cached
 * here, so every call builds again.
 */
using Platform.Audio;

namespace HawkRun.Scenes;

/// <summary>The run's sounds, made in code.</summary>
public static class Sounds
{
    public static AudioClip Dive() => new SoundSynth(0.7f).Chirp(1400, 500, Waveform.Sine, 0.35f).Noise(0.12f, seed: 3, cutoffHertz: 2500).Shape(new Envelope(0.02f, 0.2f, 0.7f, 0.3f)).Build("HawkDive");

    /// <summary>
    /// The second tone starts at 0.1 s, just as the first one's 0.1 s ends, so the pitch steps up
    /// from 660 to 990.
    /// </summary>
    public static AudioClip Catch() => new SoundSynth(0.25f).Tone(660, Waveform.Square, 0.3f, Envelope.Pluck, durationSeconds: 0.1f).Tone(990, Waveform.Square, 0.3f, Envelope.Pluck, startSeconds: 0.1f).Build("PreyCaught");

    /// <summary>
    /// Noise cut off at 600 Hz, against the dive's 2500, keeps this sound duller.
    /// </summary>
    public static AudioClip Crash() => new SoundSynth(0.6f).Noise(0.6f, seed: 7, cutoffHertz: 600).Chirp(200, 60, Waveform.Sawtooth, 0.3f).Shape(new Envelope(0.005f, 0.3f, 0.3f, 0.25f)).Build("HawkCrash");

    public static AudioClip Click() => new SoundSynth(0.06f).Tone(1200, Waveform.Square, 0.25f, Envelope.Pluck).Build("Click");
}

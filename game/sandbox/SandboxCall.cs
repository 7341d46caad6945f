using Platform;
using Platform.Audio;

namespace HawkRun.Sandbox;

/// <summary>The marker's call: a key plays a short call from the marker's voice, for the agents to hear.</summary>
public sealed class SandboxCall : Component
{
    public Key key = Key.N;
    public AudioSource? voice;

    /// <summary>A rising then falling two-note call of about half a second.</summary>
    public static AudioClip CreateCallClip() =>
        new SoundSynth(0.55f)
            .Chirp(520f, 880f, Waveform.Triangle, 0.6f, new Envelope(0.02f, 0.05f, 0.8f, 0.05f), 0f, 0.22f)
            .Chirp(880f, 620f, Waveform.Triangle, 0.6f, new Envelope(0.02f, 0.05f, 0.8f, 0.15f), 0.25f, 0.3f)
            .Build("Call");

    protected override void OnFrame()
    {
        if (!Input.GetKeyDown(key) || !voice.IsSet()) return;
        voice.Play();
        Log.Info($"{Owner.Name} calls out", "Sandbox");
    }
}

namespace Platform.Audio;

/// <summary>A voice that plays nothing, for backends without a device or a clip that failed to load.</summary>
public sealed class SilentAudioVoice : IAudioVoice
{
    // Stateless, so one instance serves every engine and backend.
    public static readonly SilentAudioVoice Instance = new();

    private SilentAudioVoice() { }

    public void Start() { }
    public void Stop() { }
    public void Pause() { }
    public void Resume() { }
    public void SetVolume(float volume) { }
    public void SetPitch(float pitch) { }
    public void Dispose() { }
}

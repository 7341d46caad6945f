namespace Platform.Audio;

/// <summary>Plays nothing. The default, so that engines without a sound device (tests, headless runs) behave like the rest.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public bool IsDeviceReady => false;

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return SilentVoice.Instance;
    }

    public void Update() { }

    public void Dispose() { }

    private sealed class SilentVoice : IAudioVoice
    {
        // Stateless, so one instance serves every engine.
        public static readonly SilentVoice Instance = new();
        public void Start() { }
        public void Stop() { }
        public void Pause() { }
        public void Resume() { }
        public void SetVolume(float volume) { }
        public void SetPitch(float pitch) { }
        public void Dispose() { }
    }
}

namespace Platform.Audio;

/// <summary>Plays nothing. The default, so that engines without a sound device (tests, headless runs) behave like the rest.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public bool IsDeviceReady => false;

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return SilentAudioVoice.Instance;
    }

    public void Update() { }

    public void Dispose() { }
}

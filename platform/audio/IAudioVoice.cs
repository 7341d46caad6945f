namespace Platform.Audio;

/// <summary>One playing instance of a clip on a backend.</summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>Starts from the clip's start, cutting off whatever the voice played.</summary>
    void Start();
    void Stop();
    void Pause();
    void Resume();

    /// <summary>Final gain 0..1, listener volume and distance already applied.</summary>
    void SetVolume(float volume);

    /// <summary>Playback rate; 1 is the clip's own pitch.</summary>
    void SetPitch(float pitch);
}

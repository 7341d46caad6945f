namespace Platform.Audio;

/// <summary>
/// Where sound goes: a sound device, or nowhere. The engine keeps every source's playback position itself
/// and tells the backend only what to start, stop and how loud, so a backend that cannot play (no device)
/// changes nothing that game code sees. Calls come from the main thread, once per frame at most per voice.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Whether sound actually reaches a device.</summary>
    bool IsDeviceReady { get; }

    /// <summary>A voice that can play <paramref name="clip"/>; several voices may play one clip at once.</summary>
    IAudioVoice CreateVoice(AudioClip clip);

    /// <summary>Once per frame, after the sources told their voices what to do.</summary>
    void Update();
}

using Platform.Audio;

namespace Mindloom.Tests.Doubles;

/// <summary>A backend that says a sound device is there and plays nothing, to show what agents hear with a device.</summary>
internal sealed class SpeakerBackend : IAudioBackend
{
    private readonly NullAudioBackend _silent = new();

    public bool IsDeviceReady => true;

    public IAudioVoice CreateVoice(AudioClip clip) => _silent.CreateVoice(clip);

    public void Update() { }

    public void Dispose() => _silent.Dispose();
}

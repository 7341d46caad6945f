using Platform.Audio;

namespace Mindloom.Tests.Doubles;

/// <summary>A backend that says a sound device is there and plays nothing, to show what agents hear with a device.</summary>
internal sealed class SpeakerBackend : IAudioBackend
{
    public bool IsDeviceReady => true;

    public IAudioVoice CreateVoice(AudioClip clip) => new Voice();

    public void Update() { }

    public void Dispose() { }

    private sealed class Voice : IAudioVoice
    {
        public void Start() { }
        public void Stop() { }
        public void Pause() { }
        public void Resume() { }
        public void SetVolume(float volume) { }
        public void SetPitch(float pitch) { }
        public void Dispose() { }
    }
}

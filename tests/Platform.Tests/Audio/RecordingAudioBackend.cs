/*
 * Stands in for a sound device: it always reports ready, counts voices not yet disposed, and has
 * each voice append its calls as text to one shared list. Because entries are in call order, a
 * test can compare a whole exchange at once.
 */
using Platform.Audio;

namespace Platform.Tests.Audio;

/// <summary>A backend that writes down what the engine tells its voices, as a device backend would receive it.</summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    public readonly List<string> Calls = new();
    public int LiveVoices;
    public bool IsDeviceReady => true;

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        LiveVoices++;
        return new Voice(this, clip.Name);
    }

    public void Update() { }
    public void Dispose() { }

    private sealed class Voice(RecordingAudioBackend backend, string clip) : IAudioVoice
    {
        private bool _disposed;
        public void Start() => backend.Calls.Add($"{clip} start");
        public void Stop() => backend.Calls.Add($"{clip} stop");
        public void Pause() => backend.Calls.Add($"{clip} pause");
        public void Resume() => backend.Calls.Add($"{clip} resume");
        public void SetVolume(float volume) => backend.Calls.Add($"{clip} volume {volume:0.##}");
        /// <summary>
        /// Leaves no entry, so the exact call lists that tests expect contain no pitch lines.
        /// </summary>
        public void SetPitch(float pitch) { }

        public void Dispose()
        {
            // Disposing twice must lower the live count only once.
            if (_disposed) return;
            _disposed = true;
            backend.LiveVoices--;
        }
    }
}

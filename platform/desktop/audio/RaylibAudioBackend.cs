using System.Runtime.InteropServices;
using Platform.Audio;
using Raylib_cs;

namespace Platform.Desktop.Audio;

/// <summary>
/// Plays sources through Raylib's audio device. Each clip is loaded once as a sound from a 16-bit wave
/// made from its samples; every voice plays an alias of it, so one clip can sound several times at once.
/// Without a usable device (no sound card, as under a virtual screen) it plays nothing and loads nothing,
/// like the silent backend: aliases of a sound that failed to load crash Raylib, so none are ever made.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    // Raylib's audio device belongs to the process, not to an engine: backends share it, and the last
    // one disposed closes it, so that two engines in one process (tests) never pull it from each other.
    private static readonly Lock DeviceLock = new();
    private static int DeviceUsers;

    private readonly EngineLog _log;
    private bool _usesDevice;
    private readonly Dictionary<AudioClip, LoadedClip> _clips = new();
    private bool _disposed;

    public RaylibAudioBackend(EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        lock (DeviceLock)
        {
            if (DeviceUsers == 0 && !Raylib.IsAudioDeviceReady()) Raylib.InitAudioDevice();
            IsDeviceReady = Raylib.IsAudioDeviceReady();
            if (IsDeviceReady)
            {
                DeviceUsers++;
                _usesDevice = true;
            }
        }
        if (IsDeviceReady) _log.Info("Audio: sound device opened.", nameof(RaylibAudioBackend));
        else _log.Warning("Audio: no sound device; sources keep time but stay silent.", nameof(RaylibAudioBackend));
    }

    public bool IsDeviceReady { get; }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsDeviceReady || _disposed) return SilentAudioVoice.Instance;
        if (!_clips.TryGetValue(clip, out var loaded))
        {
            loaded = Load(clip);
            _clips.Add(clip, loaded);
        }
        if (!loaded.IsValid) return SilentAudioVoice.Instance;
        return new RaylibVoice(loaded);
    }

    public void Update() { }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var loaded in _clips.Values) loaded.Unload();
        _clips.Clear();
        if (!_usesDevice) return;
        _usesDevice = false;
        lock (DeviceLock)
        {
            if (--DeviceUsers == 0 && Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
        }
    }

    private LoadedClip Load(AudioClip clip)
    {
        var samples = clip.Data;
        int valueCount = samples.Length;
        if (valueCount == 0)
        {
            _log.Warning($"Audio: clip '{clip.Name}' has no samples; it stays silent.", nameof(RaylibAudioBackend));
            return new LoadedClip(clip, default, isValid: false);
        }
        Sound sound;
        unsafe
        {
            var pcm = (short*)NativeMemory.Alloc((nuint)valueCount, sizeof(short));
            try
            {
                for (int i = 0; i < valueCount; i++) pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
                var wave = new Wave
                {
                    SampleCount = (uint)clip.Samples, // sample frames, one value per channel
                    SampleRate = (uint)clip.Frequency,
                    SampleSize = 16,
                    Channels = (uint)clip.Channels,
                    Data = pcm,
                };
                // The sound copies the wave's data into its own buffer, so the wave's memory is ours to free.
                sound = Raylib.LoadSoundFromWave(wave);
            }
            finally
            {
                NativeMemory.Free(pcm);
            }
        }
        bool valid = Raylib.IsSoundValid(sound);
        if (!valid) _log.Warning($"Audio: clip '{clip.Name}' could not be loaded as a sound; it stays silent.", nameof(RaylibAudioBackend));
        return new LoadedClip(clip, sound, valid);
    }

    /// <summary>A clip loaded as a sound, with the aliases of it that no voice uses right now.</summary>
    private sealed class LoadedClip
    {
        private readonly Stack<Sound> _freeAliases = new();
        private readonly List<Sound> _allAliases = new();

        public LoadedClip(AudioClip clip, Sound sound, bool isValid)
        {
            Clip = clip;
            Sound = sound;
            IsValid = isValid;
        }

        public AudioClip Clip { get; }
        public Sound Sound { get; }
        public bool IsValid { get; private set; }

        public Sound RentAlias()
        {
            if (_freeAliases.TryPop(out var alias)) return alias;
            // Only ever reached with a valid sound: an alias of an invalid one crashes Raylib.
            alias = Raylib.LoadSoundAlias(Sound);
            _allAliases.Add(alias);
            return alias;
        }

        public void ReturnAlias(Sound alias)
        {
            if (!IsValid) return;
            Raylib.StopSound(alias);
            _freeAliases.Push(alias);
        }

        public void Unload()
        {
            if (!IsValid) return;
            IsValid = false;
            foreach (var alias in _allAliases)
            {
                Raylib.StopSound(alias);
                Raylib.UnloadSoundAlias(alias);
            }
            _allAliases.Clear();
            _freeAliases.Clear();
            Raylib.UnloadSound(Sound);
        }
    }

    private sealed class RaylibVoice : IAudioVoice
    {
        private readonly LoadedClip _clip;
        private readonly Sound _alias;
        private float _volume = 1f;
        private float _pitch = 1f;
        private bool _disposed;

        public RaylibVoice(LoadedClip clip)
        {
            _clip = clip;
            _alias = clip.RentAlias();
            Raylib.SetSoundVolume(_alias, _volume);
            Raylib.SetSoundPitch(_alias, _pitch);
        }

        private bool CanPlay => !_disposed && _clip.IsValid;

        public void Start()
        {
            if (!CanPlay) return;
            Raylib.StopSound(_alias);
            Raylib.PlaySound(_alias);
        }

        public void Stop()
        {
            if (CanPlay) Raylib.StopSound(_alias);
        }

        public void Pause()
        {
            if (CanPlay) Raylib.PauseSound(_alias);
        }

        public void Resume()
        {
            if (CanPlay) Raylib.ResumeSound(_alias);
        }

        public void SetVolume(float volume)
        {
            volume = Math.Clamp(volume, 0f, 1f);
            if (!CanPlay || volume == _volume) return;
            _volume = volume;
            Raylib.SetSoundVolume(_alias, volume);
        }

        public void SetPitch(float pitch)
        {
            // Raylib stalls a sound at pitch 0; the engine pauses such sources instead.
            pitch = Math.Clamp(pitch, 0.01f, 8f);
            if (!CanPlay || pitch == _pitch) return;
            _pitch = pitch;
            Raylib.SetSoundPitch(_alias, pitch);
        }

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            _clip.ReturnAlias(_alias);
        }
    }
}

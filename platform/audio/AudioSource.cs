namespace Platform.Audio;

/// <summary>
/// Plays a clip, looped or once, at a volume and pitch. The playback position (<see cref="TimeSamples"/>)
/// is kept by the engine: it advances after the late-frame callbacks by the frame's game time (or real
/// time with <see cref="IgnoreTimeScale"/>) times the pitch, whether or not a sound device plays along,
/// so everything here behaves the same headless. While game time stands still (time scale 0) a source
/// on game time holds its place and its sound pauses.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;
    private float _spatialBlend;
    private double _position;
    private bool _isPlaying;
    private bool _isPaused;
    private bool _heldByTimeScale;
    private int _startFrame = -1;
    private IAudioVoice? _voice;
    private AudioClip? _voiceClip;
    private int _voiceBackend = -1;
    private readonly List<OneShot> _oneShots = new();
    private float _lastVolume = -1f;
    private float _lastPitch = -1f;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip)) return;
            // A new clip starts from its beginning; a playing source goes quiet until played again.
            if (_isPlaying || _isPaused) Stop();
            _clip = value;
            _position = 0;
        }
    }

    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback rate, 0..3: 2 plays an octave higher and twice as fast, 0 holds the sound.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
    }

    public bool Loop { get; set; }
    public bool Mute { get; set; }

    /// <summary>Starts the clip when the component is enabled.</summary>
    public bool PlayOnCreated { get; set; }

    /// <summary>Runs on real frame time, so it keeps playing while the game is paused (menu clicks).</summary>
    public bool IgnoreTimeScale { get; set; }

    /// <summary>0: heard at full volume anywhere; 1: fully subject to distance rolloff from the listener.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = float.IsNaN(value) ? 0f : MathF.Max(0f, value);
    }

    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = float.IsNaN(value) ? 0f : MathF.Max(0f, value);
    }

    /// <summary>The main clip is playing (not paused, not stopped). One-shots do not count.</summary>
    public bool IsPlaying => _isPlaying;

    public bool IsPaused => _isPaused;

    /// <summary>
    /// Sample frame the clip is at, 0..Samples-1. Setting it moves the engine's position only: device sounds
    /// cannot seek, so one that plays carries on where it is until the clip next starts or loops.
    /// </summary>
    public int TimeSamples
    {
        get => (int)_position;
        set
        {
            int limit = _clip == null ? 0 : Math.Max(0, _clip.Samples - 1);
            _position = Math.Clamp(value, 0, limit);
        }
    }

    /// <summary>Seconds into the clip.</summary>
    public float PlaybackSeconds
    {
        get => _clip == null ? 0f : (float)(_position / _clip.Frequency);
        set => TimeSamples = _clip == null ? 0 : (int)(MathF.Max(0f, value) * _clip.Frequency);
    }

    /// <summary>Volume after mute, the listener volume and distance rolloff: what would reach the speakers.</summary>
    public float EffectiveVolume => Mute ? 0f : _volume * Distanced(Engine.GetSystem<AudioWorld>());

    /// <summary>Plays the clip from its start, cutting off what the source played before.</summary>
    public void Play()
    {
        if (_clip == null)
        {
            Log.Warning($"{Owner.Name}/AudioSource has no clip to play.", nameof(AudioSource));
            return;
        }
        if (!Enabled || !Owner.ActiveInHierarchy)
        {
            Log.Warning($"{Owner.Name}/AudioSource cannot play '{_clip.Name}' while it is disabled or its object is hidden.", nameof(AudioSource));
            return;
        }
        // A source played by a neighbour's creation callback may not have had its own enable call yet.
        Engine.GetSystem<AudioWorld>().Register(this);
        _position = 0;
        _isPlaying = true;
        _isPaused = false;
        _heldByTimeScale = false;
        _startFrame = Engine.Time.FrameCount;
        var voice = VoiceFor(_clip);
        PushLevels(voice, force: true);
        voice.Start();
    }

    /// <summary>Stops the clip and any one-shots and rewinds to the start.</summary>
    public void Stop()
    {
        _isPlaying = false;
        _isPaused = false;
        _heldByTimeScale = false;
        _position = 0;
        _voice?.Stop();
        ClearOneShots();
    }

    /// <summary>Holds the clip where it is; <see cref="UnPause"/> or <see cref="Play"/> goes on.</summary>
    public void Pause()
    {
        if (!_isPlaying) return;
        _isPlaying = false;
        _isPaused = true;
        if (!_heldByTimeScale) _voice?.Pause();
    }

    public void UnPause()
    {
        if (!_isPaused) return;
        _isPaused = false;
        _isPlaying = true;
        if (!_heldByTimeScale) _voice?.Resume();
    }

    /// <summary>Plays a clip once over whatever the source plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!Enabled || !Owner.ActiveInHierarchy) return;
        var world = Engine.GetSystem<AudioWorld>();
        world.Register(this);
        var voice = world.Backend.CreateVoice(clip);
        var shot = new OneShot(clip, voice, Math.Clamp(volumeScale, 0f, 1f), world.BackendVersion, Engine.Time.FrameCount);
        voice.SetVolume(LevelOf(world) * shot.VolumeScale);
        voice.SetPitch(_pitch);
        voice.Start();
        _oneShots.Add(shot);
    }

    protected internal override void OnEnabled()
    {
        Engine.GetSystem<AudioWorld>().Register(this);
        if (PlayOnCreated && _clip != null) Play();
    }

    protected internal override void OnDisabled()
    {
        Stop();
        Engine.GetSystem<AudioWorld>().Unregister(this);
    }

    protected internal override void OnDestroyed()
    {
        Stop();
        Engine.GetSystem<AudioWorld>().Unregister(this);
        _voice?.Dispose();
        _voice = null;
    }

    /// <summary>One frame: advance positions on the right clock, end or loop clips, keep the device in step.</summary>
    internal void Tick(AudioWorld world, float gameDelta, float realDelta, int frame)
    {
        float delta = IgnoreTimeScale ? realDelta : gameDelta;
        bool timeStands = !IgnoreTimeScale && gameDelta <= 0f;

        if (_voice != null && _voiceBackend != world.BackendVersion) MoveToBackend();

        if (_isPlaying && _clip != null)
        {
            HoldForTimeScale(timeStands);
            // The frame that started the clip already is its first moment; time counts from the next.
            if (frame != _startFrame) Advance(_clip, delta);
        }
        if (_voice != null && (_isPlaying || _isPaused)) PushLevels(_voice, force: false);
        TickOneShots(world, delta, frame);
    }

    private void Advance(AudioClip clip, float delta)
    {
        _position += delta * clip.Frequency * _pitch;
        if (_position < clip.Samples) return;
        if (Loop && clip.Samples > 0)
        {
            _position %= clip.Samples;
            // The device plays each pass as a fresh start; the engine's position stays the reference.
            _voice?.Start();
            return;
        }
        _isPlaying = false;
        _position = 0;
        _voice?.Stop();
    }

    private void HoldForTimeScale(bool timeStands)
    {
        if (timeStands == _heldByTimeScale) return;
        _heldByTimeScale = timeStands;
        if (timeStands) _voice?.Pause();
        else _voice?.Resume();
    }

    private void TickOneShots(AudioWorld world, float delta, int frame)
    {
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var shot = _oneShots[i];
            if (frame != shot.StartFrame) shot.Position += delta * shot.Clip.Frequency * _pitch;
            // One-shots that were playing on a replaced backend are simply dropped.
            if (shot.Position >= shot.Clip.Samples || shot.BackendVersion != world.BackendVersion)
            {
                shot.Voice.Dispose();
                _oneShots.RemoveAt(i);
                continue;
            }
            shot.Voice.SetVolume(LevelOf(world) * shot.VolumeScale);
            shot.Voice.SetPitch(_pitch);
        }
    }

    private void ClearOneShots()
    {
        foreach (var shot in _oneShots)
        {
            shot.Voice.Stop();
            shot.Voice.Dispose();
        }
        _oneShots.Clear();
    }

    private IAudioVoice VoiceFor(AudioClip clip)
    {
        var world = Engine.GetSystem<AudioWorld>();
        if (_voice != null && ReferenceEquals(_voiceClip, clip) && _voiceBackend == world.BackendVersion) return _voice;
        _voice?.Dispose();
        _voice = world.Backend.CreateVoice(clip);
        _voiceClip = clip;
        _voiceBackend = world.BackendVersion;
        _lastVolume = _lastPitch = -1f;
        return _voice;
    }

    private void MoveToBackend()
    {
        _voice!.Dispose();
        _voice = null;
        if (_clip == null || !(_isPlaying || _isPaused)) return;
        var voice = VoiceFor(_clip);
        PushLevels(voice, force: true);
        voice.Start();
        if (_isPaused || _heldByTimeScale) voice.Pause();
    }

    private void PushLevels(IAudioVoice voice, bool force)
    {
        float level = LevelOf(Engine.GetSystem<AudioWorld>());
        if (force || level != _lastVolume) voice.SetVolume(_lastVolume = level);
        if (force || _pitch != _lastPitch) voice.SetPitch(_lastPitch = _pitch);
    }

    private float LevelOf(AudioWorld world) => Mute ? 0f : _volume * Distanced(world);

    private float Distanced(AudioWorld world)
    {
        float level = world.ListenerVolume;
        if (_spatialBlend <= 0f) return level;
        float gain = AudioRolloff.Gain(RolloffMode, world.DistanceToListener(Transform.Position), _minDistance, _maxDistance);
        return level * (1f - _spatialBlend + _spatialBlend * gain);
    }

    private sealed class OneShot(AudioClip clip, IAudioVoice voice, float volumeScale, int backendVersion, int startFrame)
    {
        public AudioClip Clip { get; } = clip;
        public IAudioVoice Voice { get; } = voice;
        public float VolumeScale { get; } = volumeScale;
        public int BackendVersion { get; } = backendVersion;
        public int StartFrame { get; } = startFrame;
        public double Position;
    }
}

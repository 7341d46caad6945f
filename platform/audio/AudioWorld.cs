using System.Numerics;

namespace Platform.Audio;

/// <summary>
/// The engine's sound: the global listener volume, where the listener is, and the backend that sources
/// play through. Sources keep their own playback positions on the engine's clock, so everything they
/// report is the same with a sound device, without one, and in tests. Runs after the late-frame callbacks,
/// once cameras and listeners have moved.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The backend belongs to whoever set it: the host disposes the sound device it opened.")]
public sealed class AudioWorld : EngineSystem
{
    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioSource> _ticking = new();
    private readonly List<AudioListener> _listeners = new();
    private IAudioBackend _backend = new NullAudioBackend();
    private float _listenerVolume = 1f;
    private int _backendVersion;

    /// <summary>Scales every source, 0..1: the game's master volume.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Where the sources are heard from; the first enabled <see cref="AudioListener"/> unless set.</summary>
    public Transform? Listener
    {
        get
        {
            if (_listener != null && _listener.Owner.IsSet()) return _listener;
            foreach (var listener in _listeners)
                if (listener.IsActiveAndEnabled) return listener.Transform;
            return null;
        }
        set => _listener = value;
    }

    private Transform? _listener;

    public IAudioBackend Backend => _backend;
    public bool IsDeviceReady => _backend.IsDeviceReady;

    /// <summary>
    /// Replaces the backend (the desktop host sets a device backend at start-up). Playing sources move
    /// to the new backend and start their clips over there; the old backend is not disposed, its owner does that.
    /// </summary>
    public void SetBackend(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (ReferenceEquals(backend, _backend)) return;
        _backend = backend;
        _backendVersion++;
        Engine.Log.Info($"Audio: backend {backend.GetType().Name}, device {(backend.IsDeviceReady ? "ready" : "absent")}.", nameof(AudioWorld));
    }

    internal int BackendVersion => _backendVersion;

    internal void Register(AudioSource source)
    {
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    internal void Unregister(AudioSource source) => _sources.Remove(source);

    internal void Register(AudioListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    internal void Unregister(AudioListener listener) => _listeners.Remove(listener);

    /// <summary>The distance from the listener to <paramref name="worldPosition"/>, 0 without a listener.</summary>
    public float DistanceToListener(Vector3 worldPosition)
    {
        var listener = Listener;
        return listener != null ? Vector3.Distance(listener.Position, worldPosition) : 0f;
    }

    protected internal override void AfterLateFrame()
    {
        _ticking.Clear();
        _ticking.AddRange(_sources);
        var time = Engine.Time;
        foreach (var source in _ticking)
        {
            if (source.IsDestroyed) continue;
            source.Tick(this, time.DeltaTime, time.UnscaledDeltaTime, time.FrameCount);
        }
        _backend.Update();
    }
}

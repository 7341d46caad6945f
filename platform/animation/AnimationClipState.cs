namespace Platform.Animation;

/// <summary>
/// A clip inside a clip-based animation component, with its own time, speed, wrap mode and blend weight.
/// <see cref="Time"/> keeps running across loops, so <see cref="NormalizedTime"/> counts passes; take it
/// modulo 1 for the position in the current loop.
/// </summary>
public sealed class AnimationClipState
{
    // Frame times rarely add up exactly to a fade's length; this much short of it counts as done.
    private const float FadeTolerance = 1e-4f;
    private float _fadeFrom;
    private float _fadeTarget;
    private float _fadeSeconds;
    private float _fadeElapsed;
    private bool _isFading;
    private bool _stopWhenFadedOut;

    internal AnimationClipState(string name, AnimationClip clip, WrapMode wrapMode)
    {
        Name = name;
        Clip = clip;
        WrapMode = wrapMode;
    }

    public string Name { get; }
    public AnimationClip Clip { get; }
    public float Length => Clip.Length;

    /// <summary>Running seconds since the clip started.</summary>
    public float Time { get; set; }

    public float NormalizedTime
    {
        get => Length > 0f ? Time / Length : 0f;
        set => Time = value * Length;
    }

    public float Speed { get; set; } = 1f;

    /// <summary>Starts as the clip's own wrap mode, or the component's when the clip leaves it at Default.</summary>
    public WrapMode WrapMode { get; set; }

    public float Weight { get; set; }

    /// <summary>Playing: its time runs and it contributes to the pose.</summary>
    public bool Enabled { get; set; }

    /// <summary>Clips on one layer replace each other on Play and cross-fade.</summary>
    public int Layer { get; set; }

    internal bool IsFading => _isFading;
    // A clip that played once to its end is sampled at its end in that frame, then stopped.
    internal bool FinishedThisFrame { get; private set; }

    internal float SampleTime => ClipTime.Wrap(Time, Length, WrapMode);

    internal void Start(float weight)
    {
        Enabled = true;
        Weight = weight;
        _isFading = false;
        _stopWhenFadedOut = false;
        FinishedThisFrame = false;
    }

    internal void Stop()
    {
        Enabled = false;
        Weight = 0f;
        Time = 0f;
        _isFading = false;
        _stopWhenFadedOut = false;
        FinishedThisFrame = false;
    }

    internal void FadeTo(float target, float seconds, bool stopWhenFadedOut)
    {
        _fadeFrom = Weight;
        _fadeTarget = target;
        _fadeSeconds = seconds;
        _fadeElapsed = 0f;
        _isFading = true;
        _stopWhenFadedOut = stopWhenFadedOut;
    }

    internal void Advance(float deltaSeconds)
    {
        if (!Enabled) return;
        Time += deltaSeconds * Speed;
        if (_isFading)
        {
            _fadeElapsed += MathF.Abs(deltaSeconds);
            if (_fadeElapsed >= _fadeSeconds - FadeTolerance)
            {
                Weight = _fadeTarget;
                _isFading = false;
            }
            else
            {
                Weight = _fadeFrom + (_fadeTarget - _fadeFrom) * (_fadeElapsed / _fadeSeconds);
            }
        }
        bool once = WrapMode is WrapMode.Once or WrapMode.Default;
        if (once && Length >= 0f && (Speed >= 0f ? Time >= Length : Time <= 0f)) FinishedThisFrame = true;
    }

    /// <summary>Stops clips that ended or faded out this frame, after the frame's pose was sampled.</summary>
    internal void Retire()
    {
        if (!Enabled) return;
        if (FinishedThisFrame || (_stopWhenFadedOut && Weight <= 0f)) Stop();
    }

    public override string ToString() => $"{Name} t={Time:0.###} w={Weight:0.##}{(Enabled ? "" : " stopped")}";
}

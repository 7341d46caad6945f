namespace Platform;

/// <summary>
/// Frame and game time of one engine. Game time is scaled by <see cref="TimeScale"/> and stands still at 0;
/// unscaled and real time always run. Sums are kept in double so long sessions don't drift.
/// </summary>
public sealed class GameClock
{
    private float _timeScale = 1f;
    private double _time;
    private double _unscaledTime;
    private double _realTime;
    private float _frameDeltaTime;

    internal GameClock(float fixedDeltaTime, float maximumDeltaTime)
    {
        FixedDeltaTime = fixedDeltaTime;
        MaximumDeltaTime = maximumDeltaTime;
    }

    /// <summary>Scaled seconds of this frame; inside a physics step, the fixed step time.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime * (_timeScale > 0f ? 1f : 0f) : _frameDeltaTime;

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since start-up (scaled).</summary>
    public float Time => (float)_time;

    public double TimeAsDouble => _time;

    public float UnscaledTime => (float)_unscaledTime;

    /// <summary>Seconds of frames stepped since start-up, neither scaled nor capped.</summary>
    public float RealTimeSinceStartup => (float)_realTime;

    public double RealTimeAsDouble => _realTime;

    /// <summary>Scale of game time: 0 pauses game time, delayed calls, timed waits and physics steps.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be 0 or more.");
            _timeScale = value;
        }
    }

    public float FixedDeltaTime { get; set; }

    /// <summary>A single frame never advances game time by more than this (after a stall, a debugger break).</summary>
    public float MaximumDeltaTime { get; set; }

    /// <summary>Frames stepped so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    public bool InPhysicsStep { get; internal set; }

    internal void Advance(float realDeltaSeconds)
    {
        if (float.IsNaN(realDeltaSeconds) || realDeltaSeconds < 0f) realDeltaSeconds = 0f;
        _realTime += realDeltaSeconds;
        UnscaledDeltaTime = MathF.Min(realDeltaSeconds, MaximumDeltaTime);
        _unscaledTime += UnscaledDeltaTime;
        _frameDeltaTime = UnscaledDeltaTime * _timeScale;
        _time += _frameDeltaTime;
        FrameCount++;
    }
}

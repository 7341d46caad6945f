using System.Numerics;
using Platform.Audio;
using static Mindloom.EngineRefs;

namespace Mindloom;

/// <summary>
/// True when a target plays a sound that reaches the agent louder than <see cref="volumeTriggerLevel"/>. The nearest
/// source heard can be handed to <see cref="seekState"/> as its target.
/// </summary>
/// <remarks>
/// What is heard is the playing clip's own sample data at the source's playback position, which the engine keeps
/// whether or not a sound device plays along: the listener's volume, a source's mute and a missing sound card change
/// nothing, and a quiet stretch of a playing clip is not heard. The sources are those on the targets and their
/// children, inactive ones included, gathered at <see cref="audioCachePoint"/>; a source added to a target later is
/// heard from the next gathering on.
/// </remarks>
public class AudioTrigger : BaseTrigger
{
    /// <summary>Values read per check: one frame of a stereo clip, two frames of a mono one.</summary>
    private const int SamplesPerCheck = 2;

    public CachePoint audioCachePoint = CachePoint.StateChanged;
    public float volumeTriggerLevel = 0.01f;
    public bool setAudioTransformAsSeekTarget = false;
    public SeekState? seekState = null;
    protected AudioSource[] audioSources = Array.Empty<AudioSource>();

    // Reused by every check and gathering, so that listening each frame allocates nothing.
    private readonly float[] _samples = new float[SamplesPerCheck];
    private readonly List<AudioSource> _gathered = new();
    private readonly List<AudioSource> _onOneTarget = new();
    private SeekTargetHandOver _handOver;

    public override string DefaultDisplayName() => "Audio Trigger";

    /// <summary>The sources listened to, in gathering order.</summary>
    public IReadOnlyList<AudioSource> AudioSources => audioSources;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (audioCachePoint == CachePoint.Awake) UpdateAudioSources();
    }

    public override void Init(Zoziruzav fsm)
    {
        _handOver.Reset();
        if (audioCachePoint == CachePoint.StateChanged) UpdateAudioSources();
    }

    public override bool Evaluate(Zoziruzav fsm)
    {
        if (audioCachePoint == CachePoint.EveryFrame) UpdateAudioSources();
        var agentPosition = fsm.GetTransform().Position;
        float nearestHeard = float.PositiveInfinity;
        AudioSource? heard = null;
        foreach (var source in audioSources)
        {
            if (!IsSet(source) || !source.IsPlaying || source.Clip is null) continue;
            float sqrDistance = Vector3.DistanceSquared(source.Transform.Position, agentPosition);
            // Only a source nearer than the nearest one heard so far is read, so of equally near ones the first wins.
            if (!(sqrDistance < nearestHeard) || !CheckAudioSource(source, sqrDistance)) continue;
            if (setAudioTransformAsSeekTarget) _handOver.Give(seekState, source.Transform, this, nameof(setAudioTransformAsSeekTarget));
            nearestHeard = sqrDistance;
            heard = source;
        }
        return heard is not null;
    }

    /// <summary>Gathers the audio sources of every target and of the target's children, inactive ones included.</summary>
    public void UpdateAudioSources()
    {
        _gathered.Clear();
        foreach (var target in objectFinder.GetTransforms())
        {
            if (!IsSet(target)) continue;
            target.Owner.GetComponentsInChildren(_onOneTarget, includeInactive: true);
            _gathered.AddRange(_onOneTarget);
        }
        _onOneTarget.Clear();
        if (audioSources.Length != _gathered.Count) audioSources = new AudioSource[_gathered.Count];
        _gathered.CopyTo(audioSources);
        _gathered.Clear();
    }

    /// <summary>
    /// Reads two values of the source's clip at its current sample position (interleaved by channel, as the clip
    /// holds them) and asks <see cref="CheckSample"/> about each one louder than <see cref="volumeTriggerLevel"/>.
    /// A position less than two frames before the clip's end is not heard.
    /// </summary>
    public bool CheckAudioSource(AudioSource audioSource, float sqrDistance)
    {
        var clip = audioSource.Clip;
        if (clip is null) return false;
        int position = audioSource.TimeSamples;
        if (position + SamplesPerCheck > clip.Samples) return false;
        clip.GetData(_samples, position);
        float distance = -1f;
        foreach (float value in _samples)
        {
            float sample = MathF.Abs(value);
            if (!(sample > volumeTriggerLevel)) continue;
            if (distance < 0f) distance = MathF.Sqrt(sqrDistance);
            if (CheckSample(sample, distance, audioSource)) return true;
        }
        return false;
    }

    /// <summary>
    /// Whether one sample (an absolute value, 0..1) is still louder than <see cref="volumeTriggerLevel"/> after the
    /// source's rolloff over <paramref name="distance"/>. Linear rolloff falls from full at the source's minimum
    /// distance to nothing at its maximum; any other rolloff keeps full up to 2 units, then 1 / (distance - 1).
    /// </summary>
    public virtual bool CheckSample(float sample, float distance, AudioSource audioSource)
    {
        float gain;
        if (audioSource.RolloffMode == AudioRolloffMode.Linear)
        {
            float min = audioSource.MinDistance;
            float max = audioSource.MaxDistance;
            float along = max == min ? 0f : Math.Clamp((distance - min) / (max - min), 0f, 1f);
            gain = 1f - along;
        }
        else
        {
            gain = distance - 1f > 1f ? 1f / (distance - 1f) : 1f;
        }
        return gain * sample > volumeTriggerLevel;
    }
}

namespace Platform.Animation;

/// <summary>
/// The clip-based player without its scene object: named clip states, play, cross-fade, stop, time and
/// weights. The component binds each state's tracks to slots of a <see cref="PoseMixer"/>.
/// </summary>
internal sealed class ClipPlayer
{
    private readonly List<AnimationClipState> _states = new();
    private readonly List<int> _layerOrder = new();

    public IReadOnlyList<AnimationClipState> States => _states;

    /// <summary>Wrap mode for clips that leave theirs at Default.</summary>
    public WrapMode DefaultWrapMode { get; set; } = WrapMode.Once;

    public AnimationClipState? this[string name]
    {
        get
        {
            foreach (var state in _states)
                if (state.Name == name) return state;
            return null;
        }
    }

    public AnimationClipState Add(AnimationClip clip, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (this[name] != null) throw new InvalidOperationException($"A clip named '{name}' is already added; remove it first or pick another name.");
        var state = new AnimationClipState(name, clip, clip.WrapMode == WrapMode.Default ? DefaultWrapMode : clip.WrapMode);
        _states.Add(state);
        return state;
    }

    public bool Remove(string name)
    {
        var state = this[name];
        return state != null && _states.Remove(state);
    }

    public bool Play(string name, PlayMode mode = PlayMode.StopSameLayer)
    {
        var target = this[name];
        if (target == null) return false;
        foreach (var other in _states)
            if (other != target && (mode == PlayMode.StopAll || other.Layer == target.Layer)) other.Stop();
        // Playing a clip that already plays keeps its time; a stopped clip starts from its start.
        target.Start(1f);
        return true;
    }

    public bool CrossFade(string name, float fadeLength = 0.3f, PlayMode mode = PlayMode.StopSameLayer)
    {
        var target = this[name];
        if (target == null) return false;
        if (!(fadeLength > 0f)) return Play(name, mode);
        if (!target.Enabled) target.Start(0f);
        target.FadeTo(1f, fadeLength, stopWhenFadedOut: false);
        foreach (var other in _states)
            if (other != target && other.Enabled && (mode == PlayMode.StopAll || other.Layer == target.Layer))
                other.FadeTo(0f, fadeLength, stopWhenFadedOut: true);
        return true;
    }

    public void Stop(string name) => this[name]?.Stop();

    public void StopAll()
    {
        foreach (var state in _states) state.Stop();
    }

    public bool IsPlaying(string name) => this[name] is { Enabled: true };

    public bool IsPlayingAny
    {
        get
        {
            foreach (var state in _states)
                if (state.Enabled) return true;
            return false;
        }
    }

    public void Update(float deltaSeconds)
    {
        foreach (var state in _states) state.Advance(deltaSeconds);
    }

    /// <summary>Adds every playing clip's bound tracks to the mixer, layer by layer, lowest first.</summary>
    public void Sample(PoseMixer mixer, Func<AnimationClipState, int[]> slotsOf)
    {
        _layerOrder.Clear();
        foreach (var state in _states)
            if (state.Enabled && !_layerOrder.Contains(state.Layer)) _layerOrder.Add(state.Layer);
        _layerOrder.Sort();
        foreach (int layer in _layerOrder)
        {
            float layerWeight = 0f;
            foreach (var state in _states)
            {
                if (!state.Enabled || state.Layer != layer || !(state.Weight > 0f)) continue;
                layerWeight += state.Weight;
                var slots = slotsOf(state);
                var tracks = state.Clip.Tracks;
                float time = state.SampleTime;
                for (int i = 0; i < slots.Length; i++)
                    if (slots[i] >= 0) mixer.Add(slots[i], tracks[i].Sample(time), state.Weight);
            }
            mixer.EndLayer(MathF.Min(1f, layerWeight));
        }
    }

    /// <summary>Stops what ended or faded out; call after the frame's pose was applied.</summary>
    public void Retire()
    {
        foreach (var state in _states) state.Retire();
    }
}

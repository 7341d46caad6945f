namespace Platform.Animation;

/// <summary>
/// Plays named clips on its object directly, without a state machine: play, cross-fade, stop, each clip
/// with its own wrap mode, speed and time. Advances once per frame after the per-frame callbacks (see
/// <see cref="AnimationWorld"/>).
/// </summary>
public sealed class ClipAnimation : Component, IAnimationPlayer
{
    public const float DefaultFadeLength = 0.3f;

    private readonly ClipPlayer _player = new();
    private TrackBinder? _binder;
    private Func<AnimationClipState, int[]>? _slotsOf;

    /// <summary>The clip that <see cref="Play()"/> and <see cref="PlayAutomatically"/> play.</summary>
    public AnimationClip? Clip { get; set; }

    /// <summary>Plays <see cref="Clip"/> when the component is first enabled.</summary>
    public bool PlayAutomatically { get; set; } = true;

    /// <summary>Wrap mode of clips added while their own is Default.</summary>
    public WrapMode WrapMode
    {
        get => _player.DefaultWrapMode;
        set => _player.DefaultWrapMode = value;
    }

    public AnimationCullingMode CullingMode { get; set; } = AnimationCullingMode.BasedOnRenderers;
    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.GameTime;

    /// <summary>The clip's state by name, or null.</summary>
    public AnimationClipState? this[string name] => _player[name];

    public IReadOnlyList<AnimationClipState> States => _player.States;
    public int GetClipCount() => _player.States.Count;

    public bool IsPlayingAny => _player.IsPlayingAny;
    public bool IsPlaying(string name) => _player.IsPlaying(name);

    /// <summary>Adds a clip under its own name or <paramref name="name"/>.</summary>
    public AnimationClipState AddClip(AnimationClip clip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var state = _player.Add(clip, name ?? clip.Name);
        Clip ??= clip;
        return state;
    }

    public bool RemoveClip(string name) => _player.Remove(name);

    /// <summary>Plays the default clip.</summary>
    public bool Play()
    {
        if (Clip == null)
        {
            Log.Warning($"{Owner.Name}/ClipAnimation has no default clip to play.", nameof(ClipAnimation));
            return false;
        }
        return Play(NameOf(Clip));
    }

    /// <summary>Plays a clip at full weight, stopping the others its mode names. A clip that already plays keeps its time.</summary>
    public bool Play(string name, PlayMode mode = PlayMode.StopSameLayer) => Found(name) && _player.Play(name, mode);

    /// <summary>Fades a clip in over <paramref name="fadeLength"/> seconds while the others its mode names fade out and stop.</summary>
    public bool CrossFade(string name, float fadeLength = DefaultFadeLength, PlayMode mode = PlayMode.StopSameLayer) =>
        Found(name) && _player.CrossFade(name, fadeLength, mode);

    public void Stop() => _player.StopAll();
    public void Stop(string name) => _player.Stop(name);

    /// <summary>
    /// Binds the clips' tracks again on the next frame. Bindings are made once per clip, the first time it
    /// plays; call this after adding children that a clip animates.
    /// </summary>
    public void Rebind() => _binder?.Reset();

    protected internal override void OnEnabled()
    {
        Engine.GetSystem<AnimationWorld>().Register(this);
        if (PlayAutomatically && Clip != null && !_player.IsPlayingAny)
        {
            if (_player[NameOf(Clip)] == null) _player.Add(Clip, Clip.Name);
            _player.Play(NameOf(Clip));
        }
    }

    protected internal override void OnDisabled() => Engine.GetSystem<AnimationWorld>().Unregister(this);
    protected internal override void OnDestroyed() => Engine.GetSystem<AnimationWorld>().Unregister(this);

    void IAnimationPlayer.Evaluate(float deltaSeconds)
    {
        if (!_player.IsPlayingAny) return;
        if (CullingMode == AnimationCullingMode.BasedOnRenderers && !Engine.GetSystem<AnimationWorld>().IsVisible(Owner)) return;
        _player.Update(deltaSeconds);
        var binder = _binder ??= new TrackBinder(this);
        // Reads the field rather than the local: a lambda over the local would allocate its closure every call.
        _slotsOf ??= state => _binder!.SlotsOf(state.Clip);
        binder.Mixer.BeginFrame();
        _player.Sample(binder.Mixer, _slotsOf);
        binder.Mixer.Apply();
        _player.Retire();
    }

    private string NameOf(AnimationClip clip)
    {
        foreach (var state in _player.States)
            if (ReferenceEquals(state.Clip, clip)) return state.Name;
        return clip.Name;
    }

    private bool Found(string name)
    {
        if (_player[name] != null) return true;
        Log.Warning($"{Owner.Name}/ClipAnimation has no clip named '{name}'.", nameof(ClipAnimation));
        return false;
    }
}

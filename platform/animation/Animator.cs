namespace Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: parameters drive transitions between states,
/// and the states' clips pose the object and its children. Advances once per frame after the per-frame
/// callbacks (see <see cref="AnimationWorld"/>), on game time or, with <see cref="UpdateMode"/>
/// UnscaledTime, on real frame time so that it keeps moving while the game is paused.
/// Unknown parameters and states are logged once each as warnings and otherwise ignored.
/// </summary>
public sealed class Animator : Component, IAnimationPlayer
{
    private AnimatorController? _controller;
    private AnimatorPlayback? _playback;
    private TrackBinder? _binder;
    private readonly HashSet<string> _reported = new();

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _playback = value == null ? null : new AnimatorPlayback(value);
            _binder?.Reset();
            _reported.Clear();
        }
    }

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.GameTime;

    /// <summary>Multiplies the time of every layer; 0 freezes the animator.</summary>
    public float Speed { get; set; } = 1f;

    public int LayerCount => _playback?.LayerCount ?? 0;

    public static int StringToHash(string name) => AnimatorHash.StringToHash(name);

    // ---- parameters ----

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1f : 0f);
    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0f;
    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);
    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);
    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);
    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1f);
    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0f);
    public bool GetTrigger(string name) => Get(name, AnimatorParameterType.Trigger) != 0f;

    public bool HasParameter(string name) => _controller != null && _controller.FindParameter(name) >= 0;

    // ---- states ----

    /// <summary>
    /// Jumps to a state at once. <paramref name="stateName"/> is a short name, looked up in
    /// <paramref name="layer"/> (or the first layer that has it when -1), or a full path "Layer.State".
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (TryFindState(stateName, layer, out int layerIndex, out var state)) _playback!.Play(layerIndex, state, normalizedTime);
    }

    /// <summary>Fades to a state over <paramref name="normalizedDuration"/> of that state's length.</summary>
    public void CrossFade(string stateName, float normalizedDuration, int layer = -1, float normalizedTimeOffset = 0f)
    {
        if (TryFindState(stateName, layer, out int layerIndex, out var state))
            _playback!.CrossFade(layerIndex, state, MathF.Max(0f, normalizedDuration) * state.Length, normalizedTimeOffset);
    }

    /// <summary>Fades to a state over <paramref name="seconds"/>.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1, float normalizedTimeOffset = 0f)
    {
        if (TryFindState(stateName, layer, out int layerIndex, out var state))
            _playback!.CrossFade(layerIndex, state, MathF.Max(0f, seconds), normalizedTimeOffset);
    }

    /// <summary>The layer's current state; during a fade, the state being left. Default when there is no controller.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer) => ValidLayer(layer) ? _playback!.CurrentStateInfo(layer) : default;

    /// <summary>The state a fade leads to; default (zero hashes) outside fades.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer) => ValidLayer(layer) ? _playback!.NextStateInfo(layer) : default;

    public bool IsInTransition(int layer) => ValidLayer(layer) && _playback!.IsInTransition(layer);

    public bool HasState(int layer, int stateHash)
    {
        if (!ValidLayer(layer)) return false;
        var l = _controller!.Layers[layer];
        foreach (var state in l.States)
            if (state.ShortNameHash == stateHash || AnimatorHash.StringToHash(l.Name + "." + state.Name) == stateHash) return true;
        return false;
    }

    public int GetLayerIndex(string layerName)
    {
        if (_controller == null) return -1;
        for (int i = 0; i < _controller.Layers.Count; i++)
            if (_controller.Layers[i].Name == layerName) return i;
        return -1;
    }

    // ---- frame ----

    /// <summary>
    /// Binds the clips' tracks again on the next frame. Bindings are made once per clip, the first time it
    /// plays; call this after adding children that a clip animates.
    /// </summary>
    public void Rebind() => _binder?.Reset();

    protected internal override void OnEnabled() => Engine.GetSystem<AnimationWorld>().Register(this);
    protected internal override void OnDisabled() => Engine.GetSystem<AnimationWorld>().Unregister(this);
    protected internal override void OnDestroyed() => Engine.GetSystem<AnimationWorld>().Unregister(this);

    void IAnimationPlayer.Evaluate(float deltaSeconds)
    {
        if (_playback == null) return;
        _playback.Update(deltaSeconds * Speed);
        var binder = _binder ??= new TrackBinder(this);
        var mixer = binder.Mixer;
        mixer.BeginFrame();
        for (int layerIndex = 0; layerIndex < _playback.LayerCount; layerIndex++)
        {
            var layer = _playback.Layer(layerIndex);
            float progress = layer.TransitionProgress;
            AddState(binder, layer.Current, 1f - progress);
            if (layer.Next is { } next) AddState(binder, next, progress);
            mixer.EndLayer(layerIndex == 0 ? 1f : Math.Clamp(layer.Layer.Weight, 0f, 1f));
        }
        mixer.Apply();
    }

    private static void AddState(TrackBinder binder, in AnimatorPlayback.StatePlayback playback, float weight)
    {
        var clip = playback.State.Clip;
        if (clip == null || !(weight > 0f)) return;
        var slots = binder.SlotsOf(clip);
        float time = playback.ClipTime;
        var tracks = clip.Tracks;
        for (int i = 0; i < slots.Length; i++)
            if (slots[i] >= 0) binder.Mixer.Add(slots[i], tracks[i].Sample(time), weight);
    }

    // ---- helpers ----

    private void Set(string name, AnimatorParameterType type, float value)
    {
        if (_playback == null)
        {
            ReportOnce("", $"{Owner.Name}/Animator has no controller; parameter '{name}' is ignored.");
            return;
        }
        Report(_playback.TrySet(name, type, value), name, type);
    }

    private float Get(string name, AnimatorParameterType type)
    {
        if (_playback == null) return 0f;
        Report(_playback.TryGet(name, type, out float value), name, type);
        return value;
    }

    private void Report(ParameterAccess access, string name, AnimatorParameterType type)
    {
        if (access == ParameterAccess.Missing)
            ReportOnce("p:" + name, $"{Owner.Name}/Animator: controller '{_controller!.Name}' has no parameter '{name}'.");
        else if (access == ParameterAccess.WrongType)
            ReportOnce("t:" + name, $"{Owner.Name}/Animator: parameter '{name}' of controller '{_controller!.Name}' is not a {type}.");
    }

    private bool TryFindState(string stateName, int layer, out int layerIndex, out AnimatorState state)
    {
        layerIndex = -1;
        state = null!;
        if (_playback == null)
        {
            ReportOnce("", $"{Owner.Name}/Animator has no controller; state '{stateName}' is ignored.");
            return false;
        }
        var layers = _controller!.Layers;
        int dot = stateName.LastIndexOf('.');
        if (dot > 0)
        {
            string layerName = stateName[..dot];
            layer = GetLayerIndex(layerName);
            stateName = stateName[(dot + 1)..];
        }
        for (int i = 0; i < layers.Count; i++)
        {
            if ((layer >= 0 && i != layer) || (dot > 0 && layer < 0)) continue;
            if (layers[i].FindState(stateName) is { } found)
            {
                layerIndex = i;
                state = found;
                return true;
            }
        }
        ReportOnce("s:" + stateName + "@" + layer, $"{Owner.Name}/Animator: controller '{_controller.Name}' has no state '{stateName}'{(layer >= 0 && layer < layers.Count ? $" in layer '{layers[layer].Name}'" : "")}.");
        return false;
    }

    private bool ValidLayer(int layer) => _playback != null && layer >= 0 && layer < _playback.LayerCount;

    // Parameters are often set every frame; one line per unknown name keeps the log readable.
    private void ReportOnce(string key, string message)
    {
        if (_reported.Add(key)) Log.Warning(message, nameof(Animator));
    }
}

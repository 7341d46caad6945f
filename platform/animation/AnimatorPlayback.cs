/*
 * Runs a controller's state machines: Update moves each layer's state times forward, then either
 * continues a running fade or looks for a transition that fires. Parameter values live in one
 * float array shared by all layers, so a trigger consumed by one layer is already cleared for the
 * layers after it. Play and CrossFade change a layer directly, without testing any conditions. The
 * constructor validates the controller first, and later code relies on each layer having a valid
 * starting state. StatePlayback holds the time arithmetic and LayerPlayback the fade bookkeeping.
 */
namespace Platform.Animation;

/// <summary>
/// The running state of one controller: parameter values and, per layer, the current state, the state
/// being faded to and their normalized times. Knows nothing of scene objects; the animator component
/// samples clips from what this reports.
/// </summary>
internal sealed class AnimatorPlayback
{
    private readonly AnimatorController _controller;
    /// <summary>
    /// Parallel to the controller's Parameters by index. ParameterIndex may replace the array with
    /// a longer one, so look the index up before reading or writing a slot.
    /// </summary>
    private float[] _values;
    private readonly LayerPlayback[] _layers;

    public AnimatorPlayback(AnimatorController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        // Must run before the layers are built, since LayerPlayback takes its default state
        // without a null check.
        Validate(controller);
        _controller = controller;
        _values = controller.Parameters.Select(p => p.DefaultValue).ToArray();
        // A snapshot: layers added to the controller afterwards are not played or counted here.
        _layers = controller.Layers.Select(l => new LayerPlayback(l)).ToArray();
    }

    public AnimatorController Controller => _controller;
    public int LayerCount => _layers.Length;

    internal LayerPlayback Layer(int index)
    {
        // The unsigned cast covers negative indexes with the same comparison, as -1 becomes
        // 4294967295.
        if ((uint)index >= (uint)_layers.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Controller '{_controller.Name}' has {_layers.Length} layers.");
        return _layers[index];
    }

    // ---- parameters ----

    public ParameterAccess TrySet(string name, AnimatorParameterType type, float value)
    {
        int index = ParameterIndex(name);
        if (index < 0) return ParameterAccess.Missing;
        var declared = _controller.Parameters[index].Type;
        if (declared != type) return ParameterAccess.WrongType;
        // Normalizes by type so that conditions can compare exactly: Int values become whole
        // numbers (2.5 rounds to 2, midpoints going to even) and any non-zero Bool or Trigger
        // becomes 1.
        _values[index] = type switch
        {
            AnimatorParameterType.Int => MathF.Round(value),
            AnimatorParameterType.Bool or AnimatorParameterType.Trigger => value != 0f ? 1f : 0f,
            _ => value,
        };
        return ParameterAccess.Ok;
    }

    public ParameterAccess TryGet(string name, AnimatorParameterType type, out float value)
    {
        int index = ParameterIndex(name);
        // Set before the checks so that a missing or wrongly typed parameter reads as 0.
        value = 0f;
        if (index < 0) return ParameterAccess.Missing;
        if (_controller.Parameters[index].Type != type) return ParameterAccess.WrongType;
        value = _values[index];
        return ParameterAccess.Ok;
    }

    // ---- direct control ----

    public AnimatorState? FindState(int layerIndex, string stateName) => Layer(layerIndex).Layer.FindState(stateName);

    public void Play(int layerIndex, AnimatorState state, float normalizedTime)
    {
        var layer = Layer(layerIndex);
        // The new playback counts as freshly entered, even when the state was already current;
        // ending the transition drops any fade in progress.
        layer.Current = new StatePlayback(state, normalizedTime);
        layer.EndTransition();
    }

    /// <summary>Fades to <paramref name="state"/> over <paramref name="seconds"/>, starting it at <paramref name="normalizedOffset"/>.</summary>
    public void CrossFade(int layerIndex, AnimatorState state, float seconds, float normalizedOffset)
    {
        var layer = Layer(layerIndex);
        // A fade that interrupts a fade carries on from whichever side dominates the pose right now.
        if (layer.Next is { } next && layer.TransitionProgress >= 0.5f) layer.Current = next;
        // Has to follow the swap above, because it overwrites Next. For example, 0.3 s into a 0.5
        // s fade the progress is 0.6, so the incoming state becomes the source of the new fade.
        layer.StartTransition(state, seconds, normalizedOffset);
    }

    // ---- time ----

    /// <summary>Advances every layer by <paramref name="deltaSeconds"/> (already scaled by the animator's speed).</summary>
    public void Update(float deltaSeconds)
    {
        foreach (var layer in _layers)
        {
            // Advances before any rule is tested, so exit times are checked against the span
            // covered in this very update.
            layer.Current.Advance(deltaSeconds, StateSpeed(layer.Current.State));
            if (layer.Next is { } next)
            {
                next.Advance(deltaSeconds, StateSpeed(next.State));
                // The pattern variable is a copy of the struct, so the advanced time would be lost
                // without writing it back.
                layer.Next = next;
                // Fade time runs on the animator's scaled delta and ignores the speeds of both
                // states.
                layer.TransitionElapsed += deltaSeconds;
                if (layer.TransitionElapsed >= layer.TransitionDuration)
                {
                    // The destination carries on from the time it reached during the fade instead
                    // of restarting.
                    layer.Current = next;
                    layer.EndTransition();
                }
                // A running fade is not interrupted by the transition rules; a new one starts after it.
                continue;
            }
            var transition = FindFiringTransition(layer);
            if (transition == null) continue;
            // Runs before the next layer is tested, so one trigger starts a transition in only the
            // first layer that reacts to it.
            ConsumeTriggers(transition);
            var destination = layer.Layer.FindState(transition.Destination);
            if (destination == null) continue;
            // A relative duration is a fraction of the destination's length: 0.25 into a 2 s state
            // fades for 0.5 s.
            float seconds = transition.FixedDuration ? transition.Duration : transition.Duration * destination.Length;
            layer.StartTransition(destination, seconds, transition.Offset);
        }
    }

    /// <summary>
    /// Multiplies the state's own speed by its speed parameter, read anew on each call, so 1.5 with
    /// a parameter at 2 gives 3. A negative result plays the state backwards.
    /// </summary>
    public float StateSpeed(AnimatorState state)
    {
        float speed = state.Speed;
        if (state.SpeedParameter != null)
        {
            int index = ParameterIndex(state.SpeedParameter);
            if (index >= 0) speed *= _values[index];
        }
        return speed;
    }

    public AnimatorStateInfo CurrentStateInfo(int layerIndex)
    {
        var layer = Layer(layerIndex);
        return layer.Info(layer.Current, StateSpeed(layer.Current.State));
    }

    /// <summary>The state being faded to, or a default (zero hashes) when the layer is not in a transition.</summary>
    public AnimatorStateInfo NextStateInfo(int layerIndex)
    {
        var layer = Layer(layerIndex);
        return layer.Next is { } next ? layer.Info(next, StateSpeed(next.State)) : default;
    }

    public bool IsInTransition(int layerIndex) => Layer(layerIndex).Next != null;

    /// <summary>
    /// The first match wins: any-state transitions in list order, then the current state's own. The
    /// order of adding is therefore the priority when several could fire at once.
    /// </summary>
    private AnimatorTransition? FindFiringTransition(LayerPlayback layer)
    {
        var current = layer.Current;
        foreach (var transition in layer.Layer.AnyStateTransitions)
        {
            // Keeps a rule whose conditions stay true from restarting the state it has already led
            // to.
            if (!transition.CanTransitionToSelf && transition.Destination == current.State.Name) continue;
            if (CanFire(transition, current)) return transition;
        }
        foreach (var transition in current.State.Transitions)
            if (CanFire(transition, current)) return transition;
        return null;
    }

    /// <summary>
    /// Exit time and conditions must all be met. A transition with neither fires on the first
    /// update that tests it.
    /// </summary>
    private bool CanFire(AnimatorTransition transition, StatePlayback source)
    {
        if (transition.HasExitTime && !source.HasReached(transition.ExitTime)) return false;
        foreach (var condition in transition.Conditions)
            if (!Holds(condition)) return false;
        return true;
    }

    /// <summary>
    /// Every parameter type is compared as a float, with bools and triggers as 0 or 1. Equals and
    /// NotEqual are exact, with no tolerance.
    /// </summary>
    private bool Holds(AnimatorCondition condition)
    {
        int index = ParameterIndex(condition.Parameter);
        if (index < 0) return false;
        float value = _values[index];
        return condition.Mode switch
        {
            AnimatorConditionMode.If => value != 0f,
            AnimatorConditionMode.IfNot => value == 0f,
            AnimatorConditionMode.Greater => value > condition.Threshold,
            AnimatorConditionMode.Less => value < condition.Threshold,
            AnimatorConditionMode.Equals => value == condition.Threshold,
            AnimatorConditionMode.NotEqual => value != condition.Threshold,
            _ => false,
        };
    }

    /// <summary>
    /// Clears each trigger the fired transition tests, whatever the comparison mode; other
    /// parameter types keep their values.
    /// </summary>
    private void ConsumeTriggers(AnimatorTransition transition)
    {
        foreach (var condition in transition.Conditions)
        {
            int index = ParameterIndex(condition.Parameter);
            if (index >= 0 && _controller.Parameters[index].Type == AnimatorParameterType.Trigger) _values[index] = 0f;
        }
    }

    // Controllers are built in code and may gain parameters after an animator took them; new ones start
    // at their defaults, and transitions that name missing parameters or states simply never fire.
    private int ParameterIndex(string name)
    {
        int index = _controller.FindParameter(name);
        // An index past the array means parameters were appended since the last lookup. With 2
        // values held and 5 now declared, looking up index 3 grows the array to 5 and fills slots
        // 2 to 4, leaving the running values alone.
        if (index >= _values.Length)
        {
            int known = _values.Length;
            Array.Resize(ref _values, _controller.Parameters.Count);
            for (int i = known; i < _values.Length; i++) _values[i] = _controller.Parameters[i].DefaultValue;
        }
        return index;
    }

    /// <summary>
    /// Checks names once, at construction, and throws on the first problem. Later edits to the
    /// controller are not checked again, which is why lookups while running still handle a missing
    /// name.
    /// </summary>
    private static void Validate(AnimatorController controller)
    {
        if (controller.Layers.Count == 0)
            throw new ArgumentException($"Controller '{controller.Name}' has no layers; add one with AddLayer before giving it to an animator.", nameof(controller));
        foreach (var layer in controller.Layers)
        {
            if (layer.States.Count == 0)
                throw new ArgumentException($"Layer '{layer.Name}' of controller '{controller.Name}' has no states.", nameof(controller));
            // DefaultState can be assigned freely, so it may name a state that was never added.
            if (layer.FindState(layer.DefaultState!) == null)
                throw new ArgumentException($"Layer '{layer.Name}' starts in '{layer.DefaultState}', which it does not have.", nameof(controller));
            // Pairs each transition with the name of its source, used only in the error messages.
            var transitions = layer.AnyStateTransitions.Select(t => ("any state", t))
                .Concat(layer.States.SelectMany(s => s.Transitions.Select(t => (s.Name, t))));
            foreach (var (source, transition) in transitions)
            {
                if (layer.FindState(transition.Destination) == null)
                    throw new ArgumentException($"Transition from '{source}' in layer '{layer.Name}' leads to '{transition.Destination}', which the layer does not have.", nameof(controller));
                foreach (var condition in transition.Conditions)
                    if (controller.FindParameter(condition.Parameter) < 0)
                        throw new ArgumentException($"Transition from '{source}' to '{transition.Destination}' tests parameter '{condition.Parameter}'; add it to controller '{controller.Name}'.", nameof(controller));
            }
            foreach (var state in layer.States)
            {
                if (state.SpeedParameter is not { } speedParameter) continue;
                int index = controller.FindParameter(speedParameter);
                // StateSpeed multiplies by the raw value, so a bool here would stop the state
                // whenever it was false.
                if (index < 0 || controller.Parameters[index].Type != AnimatorParameterType.Float)
                    throw new ArgumentException($"State '{state.Name}' takes its speed from '{speedParameter}', which is not a float parameter of controller '{controller.Name}'.", nameof(controller));
            }
        }
    }

    /// <summary>A state with its running normalized time.</summary>
    internal struct StatePlayback
    {
        public StatePlayback(AnimatorState state, float normalizedTime)
        {
            State = state;
            NormalizedTime = normalizedTime;
            // Equal times make an empty span, so no exit time below 1 counts as reached until the
            // state has moved.
            PreviousNormalizedTime = normalizedTime;
            _isFresh = true;
            _startsInclusive = false;
        }

        public AnimatorState State;
        public float NormalizedTime;
        public float PreviousNormalizedTime;
        // The first step after entering a state covers its start time too, so an exit time equal to the
        // start (0 for a state entered at the beginning) is met on that step.
        private bool _isFresh;
        /// <summary>
        /// Whether the span of the latest Advance includes its own starting point; HasReached reads
        /// it.
        /// </summary>
        private bool _startsInclusive;

        public void Advance(float deltaSeconds, float speed)
        {
            PreviousNormalizedTime = NormalizedTime;
            // Counted in state lengths and not wrapped: 0.5 s at speed 1 in a 2 s state adds 0.25,
            // and 2.25 means a quarter into the third pass.
            NormalizedTime += deltaSeconds * speed / State.Length;
            _startsInclusive = _isFresh;
            // A step of zero, as when time is paused, leaves the state fresh, so its start time
            // still counts on the first step that moves. The flag is copied above before it is
            // cleared here.
            if (NormalizedTime != PreviousNormalizedTime) _isFresh = false;
        }

        public readonly bool HasReached(float exitTime)
        {
            // From 1 upwards the exit time is a total, not a point in each loop: 1.5 is reached
            // after one and a half passes and stays reached from then on.
            if (exitTime >= 1f) return NormalizedTime >= exitTime;
            // Ordering the two ends lets the same test serve backward play.
            float low = MathF.Min(PreviousNormalizedTime, NormalizedTime);
            float high = MathF.Max(PreviousNormalizedTime, NormalizedTime);
            if (low == high) return false;
            // Met once per loop: some whole k puts k + exitTime inside the span stepped over.
            float lastPassed = MathF.Floor(high - exitTime);
            // The low end is normally excluded, so a point landed on is not met twice. With exit
            // time 0.75, a step from 1.7 to 1.8 gives floor(1.05) = 1 above floor(0.95) = 0, so it
            // is met. With exit time 0, a first step from 0 to 0.1 gives 0 >= 0 and is met only
            // through the inclusive form.
            return _startsInclusive ? lastPassed >= MathF.Ceiling(low - exitTime) : lastPassed > MathF.Floor(low - exitTime);
        }

        /// <summary>Seconds into the clip, wrapped as the state samples it.</summary>
        public readonly float ClipTime => Animation.ClipTime.Wrap(NormalizedTime * State.Length, State.Length, State.SamplingWrapMode);
    }

    internal sealed class LayerPlayback
    {
        /// <summary>
        /// Filled once so that state queries need not build and hash the path each time; a state
        /// added later is missing here and Info hashes it on demand.
        /// </summary>
        private readonly Dictionary<AnimatorState, int> _fullPathHashes = new();

        public LayerPlayback(AnimatorLayer layer)
        {
            Layer = layer;
            foreach (var state in layer.States) _fullPathHashes[state] = AnimatorHash.StringToHash(layer.Name + "." + state.Name);
            Current = new StatePlayback(layer.FindState(layer.DefaultState!)!, 0f);
        }

        public AnimatorLayer Layer { get; }
        /// <summary>
        /// A field rather than a property, so that Advance changes the stored struct and not a
        /// copy.
        /// </summary>
        public StatePlayback Current;
        public StatePlayback? Next;
        public float TransitionElapsed;
        public float TransitionDuration;

        /// <summary>0 at the start of a fade, 1 at its end; 0 outside fades.</summary>
        public float TransitionProgress => Next == null ? 0f : TransitionDuration <= 0f ? 1f : Math.Clamp(TransitionElapsed / TransitionDuration, 0f, 1f);

        public void StartTransition(AnimatorState destination, float seconds, float normalizedOffset)
        {
            var next = new StatePlayback(destination, normalizedOffset);
            // Zero, negative and NaN durations all switch at once, so a stored fade always has a
            // positive duration to divide by.
            if (!(seconds > 0f))
            {
                Current = next;
                EndTransition();
                return;
            }
            // Current stays in place as the state being left and keeps advancing until the fade
            // completes.
            Next = next;
            TransitionElapsed = 0f;
            TransitionDuration = seconds;
        }

        public void EndTransition()
        {
            // With Next empty the progress reads 0, which gives Current the full weight in the
            // pose.
            Next = null;
            TransitionElapsed = 0f;
            TransitionDuration = 0f;
        }

        public AnimatorStateInfo Info(in StatePlayback playback, float speed) => new(
            _fullPathHashes.TryGetValue(playback.State, out int fullPathHash) ? fullPathHash : AnimatorHash.StringToHash(Layer.Name + "." + playback.State.Name),
            playback.State.ShortNameHash,
            playback.NormalizedTime,
            playback.State.Length,
            speed,
            AnimatorHash.StringToHash(playback.State.Tag),
            playback.State.SamplingWrapMode != WrapMode.ClampForever);
    }
}

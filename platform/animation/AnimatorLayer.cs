namespace Platform.Animation;

/// <summary>
/// One state machine of a controller. Layers after the first override the ones before them on the
/// properties they animate, by <see cref="Weight"/>.
/// </summary>
public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> _states = new();

    public AnimatorLayer(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }
    public float Weight { get; set; } = 1f;
    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>The state the layer starts in; the first state added unless set.</summary>
    public string? DefaultState { get; set; }

    /// <summary>Transitions tested from whichever state is current, before that state's own.</summary>
    public List<AnimatorTransition> AnyStateTransitions { get; } = new();

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        if (FindState(name) != null) throw new InvalidOperationException($"Layer '{Name}' already has a state '{name}'.");
        var state = new AnimatorState(name, clip);
        _states.Add(state);
        DefaultState ??= name;
        return state;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var state in _states)
            if (state.Name == name) return state;
        return null;
    }

    public AnimatorTransition AddAnyStateTransition(string destination, float duration = 0.25f)
    {
        var transition = new AnimatorTransition(destination) { Duration = duration };
        AnyStateTransitions.Add(transition);
        return transition;
    }

    public override string ToString() => Name;
}

namespace Platform.Animation;

/// <summary>A state of a layer: a clip (or none), a playback speed and the transitions that leave it.</summary>
public sealed class AnimatorState
{
    // A state without a clip still has a time line so that exit times and cross-fades mean something.
    internal const float EmptyStateLength = 1f;

    public AnimatorState(string name, AnimationClip? clip = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (name.Contains('.')) throw new ArgumentException($"State name '{name}' may not contain '.'; it separates layer and state in full paths.", nameof(name));
        Name = name;
        Clip = clip;
        ShortNameHash = AnimatorHash.StringToHash(name);
    }

    public string Name { get; }
    public int ShortNameHash { get; }
    public AnimationClip? Clip { get; set; }
    public float Speed { get; set; } = 1f;

    /// <summary>A float parameter that multiplies <see cref="Speed"/>, or null.</summary>
    public string? SpeedParameter { get; set; }

    public string Tag { get; set; } = "";

    /// <summary>Whether the clip repeats in this state; by default when the clip's wrap mode loops or ping-pongs.</summary>
    public bool? Loop { get; set; }

    public List<AnimatorTransition> Transitions { get; } = new();

    /// <summary>Seconds of one pass through the state at speed 1.</summary>
    public float Length => Clip is { Length: > 0f } clip ? clip.Length : EmptyStateLength;

    internal WrapMode SamplingWrapMode
    {
        get
        {
            bool loops = Loop ?? (Clip is { } clip && ClipTime.Repeats(clip.WrapMode));
            if (!loops) return WrapMode.ClampForever;
            return Clip is { WrapMode: WrapMode.PingPong } ? WrapMode.PingPong : WrapMode.Loop;
        }
    }

    public AnimatorTransition AddTransition(string destination, float duration = 0.25f)
    {
        var transition = new AnimatorTransition(destination) { Duration = duration };
        Transitions.Add(transition);
        return transition;
    }

    public override string ToString() => Name;
}

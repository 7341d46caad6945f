namespace Platform.Animation;

/// <summary>
/// A way out of a state (or out of any state of the layer). It fires when all conditions hold and, with
/// <see cref="HasExitTime"/>, once the source state's normalized time reaches <see cref="ExitTime"/>.
/// </summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string destination)
    {
        ArgumentException.ThrowIfNullOrEmpty(destination);
        Destination = destination;
    }

    /// <summary>Short name of the target state in the same layer.</summary>
    public string Destination { get; }
    public List<AnimatorCondition> Conditions { get; } = new();

    /// <summary>Cross-fade length as a fraction of the destination state's length, or seconds with <see cref="FixedDuration"/>.</summary>
    public float Duration { get; set; } = 0.25f;
    public bool FixedDuration { get; set; }

    /// <summary>Normalized time at which the destination starts.</summary>
    public float Offset { get; set; }

    public bool HasExitTime { get; set; }

    /// <summary>
    /// Normalized time of the source state. Below 1 it is met once in every loop of the source (the
    /// transition fires the first time the time passes it while the conditions hold); at 1 or above it is
    /// met from then on.
    /// </summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>For transitions from any state: whether it may restart the state that is already current.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(AnimatorCondition condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        Conditions.Add(condition);
        return this;
    }

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f) =>
        When(new AnimatorCondition(parameter, mode, threshold));

    public override string ToString() => $"-> {Destination} ({Conditions.Count} conditions)";
}

namespace Platform.Animation;

/// <summary>
/// A property that tracks can animate: a name (two tracks with the same property and path animate the same
/// value, so clips blend into it), the kind of value, and how to reach it on a scene object.
/// </summary>
public sealed partial class TrackProperty
{
    // Properties that no scene object can hold; enough for sampling clips in isolation.
    internal TrackProperty(string name, TrackValueKind kind)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Kind = kind;
    }

    public string Name { get; }
    public TrackValueKind Kind { get; }

    public override string ToString() => $"{Name} ({Kind})";
}

namespace Platform.Animation;

/// <summary>
/// A property that tracks can animate: a name, the kind of value, and how to reach it on a scene object.
/// The name identifies the property: tracks with the same path and property name animate the same value,
/// so clips blend into it. Name component properties "Type.Property" ("MeshRenderer.Color").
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

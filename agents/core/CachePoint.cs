namespace Mindloom;

/// <summary>The one moment at which a <see cref="TaggedObjectFinder"/> rebuilds its list.</summary>
public enum CachePoint
{
    /// <summary>When the owner is created.</summary>
    Awake = 0,
    /// <summary>When the owning state is entered; for the agent's own finder, on every change of state.</summary>
    StateChanged = 1,
    /// <summary>Every tick.</summary>
    EveryFrame = 2,
}

namespace Mindloom;

/// <summary>How a distance trigger combines the results of several targets.</summary>
public enum DistanceNegotiation
{
    /// <summary>Use the trigger's own default.</summary>
    Default = 0,
    /// <summary>One target passing is enough.</summary>
    Any = 1,
    /// <summary>Every target must pass.</summary>
    All = 2,
}

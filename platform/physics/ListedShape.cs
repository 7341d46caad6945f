namespace Platform.Physics;

/// <summary>What a collider's listed box in the grid says of its shape.</summary>
internal enum ListedShape : byte
{
    /// <summary>Only a bound: ask the collider.</summary>
    Other,

    /// <summary>The box's inscribed sphere, exactly (a resting sphere collider).</summary>
    Sphere,

    /// <summary>The box itself (a resting unturned box collider).</summary>
    AlignedBox,
}

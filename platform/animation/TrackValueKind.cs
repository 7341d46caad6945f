namespace Platform.Animation;

/// <summary>What a track animates, which decides its curve count and how clips blend it.</summary>
public enum TrackValueKind
{
    /// <summary>One curve.</summary>
    Float,
    /// <summary>Three curves: x, y, z.</summary>
    Vector3,
    /// <summary>Four curves: r, g, b, a.</summary>
    Color,
    /// <summary>Three curves of Euler angles in degrees (applied z, x, y), blended as quaternions.</summary>
    Rotation,
}

internal static class TrackValueKinds
{
    public static int CurveCount(this TrackValueKind kind) => kind switch
    {
        TrackValueKind.Float => 1,
        TrackValueKind.Color => 4,
        _ => 3,
    };
}

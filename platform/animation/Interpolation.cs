namespace Platform.Animation;

/// <summary>How the curve factories set tangents between keys.</summary>
public enum Interpolation
{
    /// <summary>Straight lines between keys.</summary>
    Linear,
    /// <summary>Flat at the first and last key, Catmull-Rom slopes in between: eases in and out.</summary>
    Smooth,
    /// <summary>Holds each key's value until the next key.</summary>
    Step,
}

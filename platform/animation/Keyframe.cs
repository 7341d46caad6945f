namespace Platform.Animation;

/// <summary>
/// One key of a curve. Tangents are slopes (value per second) on each side of the key; an infinite
/// tangent on either side of a segment makes it hold the left key's value until the next key.
/// </summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

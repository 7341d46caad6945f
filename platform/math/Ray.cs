/*
 * Scales the direction to unit length, so GetPoint's distance counts in world units; a direction
 * of length 1E-05 or less becomes zero, leaving GetPoint at the origin.
 */
using System.Numerics;

namespace Platform;

/// <summary>A half-line; the direction is stored normalised.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = Vec3.NormalizedOrZero(direction);
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"Ray(origin {Origin}, direction {Direction})";
}

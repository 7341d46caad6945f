using System.Numerics;

namespace Platform.Animation;

/// <summary>Curves for one property of the clip's object or of a descendant named by <see cref="Path"/>.</summary>
public sealed class AnimationTrack
{
    private readonly AnimationCurve[] _curves;

    public AnimationTrack(string path, TrackProperty property, params AnimationCurve[] curves)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(property);
        ArgumentNullException.ThrowIfNull(curves);
        int needed = property.Kind.CurveCount();
        if (curves.Length != needed)
            throw new ArgumentException($"Property '{property.Name}' is a {property.Kind} and needs {needed} curves, not {curves.Length}.", nameof(curves));
        foreach (var curve in curves) ArgumentNullException.ThrowIfNull(curve, nameof(curves));
        Path = path;
        Property = property;
        _curves = (AnimationCurve[])curves.Clone();
        EndTime = _curves.Max(c => c.EndTime);
    }

    /// <summary>"" for the animated object itself, else a child path such as "Body/Wing".</summary>
    public string Path { get; }
    public TrackProperty Property { get; }
    public ReadOnlySpan<AnimationCurve> Curves => _curves;
    public float EndTime { get; }

    /// <summary>
    /// The value at a clip time: x for floats, xyz for vectors, rgba for colours, and a unit quaternion
    /// (x, y, z, w) for rotations.
    /// </summary>
    public Vector4 Sample(float time)
    {
        switch (Property.Kind)
        {
            case TrackValueKind.Float:
                return new Vector4(_curves[0].Evaluate(time), 0f, 0f, 0f);
            case TrackValueKind.Color:
                return new Vector4(_curves[0].Evaluate(time), _curves[1].Evaluate(time), _curves[2].Evaluate(time), _curves[3].Evaluate(time));
            case TrackValueKind.Rotation:
                var q = EulerToQuaternion(_curves[0].Evaluate(time), _curves[1].Evaluate(time), _curves[2].Evaluate(time));
                return new Vector4(q.X, q.Y, q.Z, q.W);
            default:
                return new Vector4(_curves[0].Evaluate(time), _curves[1].Evaluate(time), _curves[2].Evaluate(time), 0f);
        }
    }

    // The engine's own Euler order (z, then x, then y), so keyed angles read like a transform's Euler angles.
    internal static Quaternion EulerToQuaternion(float xDegrees, float yDegrees, float zDegrees) => Quat.Euler(xDegrees, yDegrees, zDegrees);
}

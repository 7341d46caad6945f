using System.Numerics;
using Platform;
using Platform.Physics;

namespace Mindloom;

/// <summary>
/// The capsule that a flyer sweeps along each segment of its path, and the object whose colliders (on it and below
/// it) are the flyer's own and never block it. A segment is flown facing its end with the world's up as up, so the
/// capsule's <see cref="Center"/> and <see cref="Axis"/> are taken in that facing.
/// </summary>
public readonly record struct FlightBody(Vector3 Center, float Height, float Radius, FlightNavigator.Axis Axis, Transform? Owner)
{
    /// <summary>How far the capsule reaches from the path point it is placed at, in any facing.</summary>
    public float Reach => Center.Length() + MathF.Abs(Height) * 0.5f + MathF.Max(0f, Radius);

    /// <summary>The direction of the capsule's long axis for a flyer turned by <paramref name="rotation"/>.</summary>
    public static Vector3 AxisDirection(FlightNavigator.Axis axis, Quaternion rotation) => axis switch
    {
        FlightNavigator.Axis.x => Vector3.Transform(Vector3.UnitX, rotation),
        FlightNavigator.Axis.z => Vector3.Transform(Vector3.UnitZ, rotation),
        _ => Vector3.Transform(Vector3.UnitY, rotation),
    };

    /// <summary>The centre of one end sphere: half the height from the capsule's middle, backward on the reverse side.</summary>
    public static Vector3 Cap(Vector3 worldCenter, Vector3 axisDirection, float height, bool reverseSide) =>
        worldCenter + axisDirection * (height * 0.5f) * (reverseSide ? -1f : 1f);

    /// <summary>
    /// Sweeps the capsule with end-sphere centres <paramref name="cap1"/> and <paramref name="cap2"/> over
    /// <paramref name="length"/> along <paramref name="direction"/>, against the layers that queries see by default;
    /// true when it meets anything that is not the flyer's own.
    /// </summary>
    public bool Sweep(PhysicsWorld physics, Vector3 cap1, Vector3 cap2, Vector3 direction, float length) =>
        physics.CapsuleCast(cap1, cap2, Radius, direction, out _, length, LayerMask.DefaultRaycastLayers, QueryTriggers.Ignore, Owner);

    /// <summary>Whether the capsule, placed at <paramref name="from"/> facing <paramref name="to"/>, meets anything on the way there.</summary>
    public bool IsSegmentBlocked(PhysicsWorld physics, Vector3 from, Vector3 to)
    {
        var offset = to - from;
        float length = offset.Length();
        var facing = Quat.LookRotation(offset, Vector3.UnitY);
        var middle = from + Vector3.Transform(Center, facing);
        var along = AxisDirection(Axis, facing);
        return Sweep(physics, Cap(middle, along, Height, false), Cap(middle, along, Height, true), Quat.Forward(facing), length);
    }
}

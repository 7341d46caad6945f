/*
 * Holds stateless helpers that test for zero or tiny lengths before dividing, so that degenerate
 * vectors give a defined result instead of NaN. SignedAngle takes its size from Angle, and
 * ProjectOnPlane subtracts what Project returns, so both inherit those fallbacks. SmoothDamp alone
 * carries something from call to call: the velocity, which the caller owns.
 */
using System.Numerics;

namespace Platform;

/// <summary>Vector helpers over System.Numerics. Angles in degrees.</summary>
public static class Vec3
{
    public static readonly Vector3 Forward = Vector3.UnitZ;
    public static readonly Vector3 Back = -Vector3.UnitZ;
    public static readonly Vector3 Up = Vector3.UnitY;
    public static readonly Vector3 Down = -Vector3.UnitY;
    public static readonly Vector3 Right = Vector3.UnitX;
    public static readonly Vector3 Left = -Vector3.UnitX;

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var delta = target - current;
        float sqr = delta.LengthSquared();
        // Equal points must return here, or the division below would be 0/0. Squaring loses the
        // sign, so a negative step skips this test and moves away: from x = 0 toward 10, a step of
        // -3 gives -3.
        if (sqr == 0f || (maxDistanceDelta >= 0f && sqr <= maxDistanceDelta * maxDistanceDelta)) return target;
        return current + delta / MathF.Sqrt(sqr) * maxDistanceDelta;
    }

    /// <summary>Unsigned angle between two directions, in [0, 180]; 0 when either is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1E-15f) return 0f;
        // Rounding can push the cosine of parallel vectors just past 1, where Acos returns NaN.
        float dot = MathX.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * MathX.Rad2Deg;
    }

    /// <summary>The angle from <paramref name="from"/> to <paramref name="to"/>, positive when it turns about
    /// <paramref name="axis"/> the way a positive rotation does (about +y: from +z toward +x).</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        // A zero dot product keeps the angle positive, so exactly opposite directions give +180.
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
    }

    public static Vector3 Project(Vector3 vector, Vector3 onNormal)
    {
        float sqr = onNormal.LengthSquared();
        // Dividing by the squared length lets onNormal have any length: (3, 4, 0) on (2, 0, 0)
        // gives 6 / 4 = 1.5, hence (3, 0, 0). A nearly zero normal yields zero, so ProjectOnPlane
        // then returns its vector unchanged.
        return sqr < 1E-15f ? Vector3.Zero : onNormal * (Vector3.Dot(vector, onNormal) / sqr);
    }

    public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal) => vector - Project(vector, planeNormal);

    public static Vector3 ClampMagnitude(Vector3 vector, float maxLength)
    {
        float sqr = vector.LengthSquared();
        return sqr > maxLength * maxLength ? vector / MathF.Sqrt(sqr) * maxLength : vector;
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, MathX.Clamp01(t));
    /// <summary>
    /// A t outside [0, 1] extrapolates: 1.5 between 0 and 10 gives 15.
    /// </summary>
    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, t);

    /// <summary>The vector with its height dropped (y = 0).</summary>
    public static Vector3 Flat(Vector3 vector) => new(vector.X, 0f, vector.Z);

    public static float SqrDistance(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b);

    /// <summary>The unit vector, or zero for a (nearly) zero vector, instead of NaNs.</summary>
    public static Vector3 NormalizedOrZero(Vector3 vector)
    {
        float length = vector.Length();
        return length > 1E-05f ? vector / length : Vector3.Zero;
    }

    /// <summary>
    /// Damps each axis separately, so maxSpeed is applied per axis, not to the vector's length.
    /// Pass the same velocity variable back on the next call.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime,
        float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var result = new Vector3(
            MathX.SmoothDamp(current.X, target.X, ref vx, smoothTime, deltaTime, maxSpeed),
            MathX.SmoothDamp(current.Y, target.Y, ref vy, smoothTime, deltaTime, maxSpeed),
            MathX.SmoothDamp(current.Z, target.Z, ref vz, smoothTime, deltaTime, maxSpeed));
        velocity = new Vector3(vx, vy, vz);
        return result;
    }
}

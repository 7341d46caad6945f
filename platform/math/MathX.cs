/*
 * Stateless float helpers for clamping, blending, wrapping and easing. Repeat is the base of the
 * periodic ones: PingPong folds its result back, and DeltaAngle uses it to find the short way
 * round, which LerpAngle and MoveTowardsAngle then follow. SmoothDamp keeps its state in the
 * caller's velocity variable, so use one variable per animated value and pass it back unchanged.
 */
namespace Platform;

/// <summary>Scalar helpers. Angles in degrees; Lerp clamps its parameter, LerpUnclamped does not.</summary>
public static class MathX
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Epsilon = 1.401298E-45f;

    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;
    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;
    public static float Clamp01(float value) => Clamp(value, 0f, 1f);

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// Works for descending ranges too: from 10 to 0, the value 2.5 gives 0.75. Equal ends give 0
    /// rather than a division by zero.
    /// </summary>
    public static float InverseLerp(float a, float b, float value) => a != b ? Clamp01((value - a) / (b - a)) : 0f;

    /// <summary>
    /// Lands exactly on the target once it is within maxDelta, so it can't overshoot; a negative
    /// maxDelta moves away from it.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>Wraps <paramref name="t"/> into [0, length).</summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    public static float PingPong(float t, float length)
    {
        // Wraps to a full there-and-back cycle, then mirrors the second half: t 4 with length 3
        // gives 2.
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>The shortest signed difference from <paramref name="current"/> to <paramref name="target"/>, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        float delta = Repeat(target - current, 360f);
        // From 10 to 350 the wrapped difference is 340, which becomes -20, the shorter way.
        if (delta > 180f) delta -= 360f;
        return delta;
    }

    /// <summary>
    /// The result isn't wrapped: going from 350 to 10 ends at 370.
    /// </summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float delta = DeltaAngle(current, target);
        if (-maxDelta < delta && delta < maxDelta) return target;
        // Steps towards the nearest equivalent of the target, so 350 towards 10 by 5 gives 355
        // rather than turning back through 180.
        return MoveTowards(current, current + delta, maxDelta);
    }

    /// <summary>
    /// The tolerance grows with the larger magnitude; the Epsilon term keeps it above zero when
    /// both values are 0.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1E-06f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), Epsilon * 8f);

    /// <summary>
    /// Critically damped approach to <paramref name="target"/> that reaches it in about
    /// <paramref name="smoothTime"/> seconds; <paramref name="velocity"/> carries state between calls.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime,
        float maxSpeed = float.PositiveInfinity)
    {
        // The floor keeps the division below finite when smoothTime is zero or negative.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // A polynomial approximation of exp(-x), the decay over this step.
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float originalTarget = target;
        float maxChange = maxSpeed * smoothTime;
        change = Clamp(change, -maxChange, maxChange);
        // Limits speed by aiming at a nearer target when the gap exceeds maxChange; the real one
        // is kept for the overshoot test.
        target = current - change;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        float output = target + (change + temp) * decay;
        // True when the step passed the real target, from either side; the value then stops there.
        if (originalTarget - current > 0f == output > originalTarget)
        {
            output = originalTarget;
            // Output now equals the target, so velocity becomes 0; the check avoids 0 / 0, which
            // is NaN.
            velocity = deltaTime > 0f ? (output - originalTarget) / deltaTime : 0f;
        }
        return output;
    }

    /// <summary>
    /// Gives 1 for zero, unlike MathF.Sign, which returns 0 and which MoveTowards uses.
    /// </summary>
    public static float Sign(float value) => value >= 0f ? 1f : -1f;
}

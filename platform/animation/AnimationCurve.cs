/*
 * Evaluates a value at any time from a fixed set of keys. The factories work out tangents from
 * neighbouring points and hand the keys to the constructor, which copies and checks them. Evaluate
 * relies on those checks: there is at least one key and times rise strictly, so its search is
 * valid and no segment has zero width. An infinite tangent marks a segment that holds its value
 * instead of blending.
 */
namespace Platform.Animation;

/// <summary>
/// A float over time made of keys joined by cubic Hermite segments. Before the first key and after the
/// last one the curve holds the end values; repeating is the clip's business, not the curve's.
/// </summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        // Cloned before the checks, so a caller who changes the array later can't upset the order
        // Evaluate searches by.
        _keys = (Keyframe[])keys.Clone();
        for (int i = 0; i < _keys.Length; i++)
        {
            // Tangents are left out of this check because infinity is a legal value there: it
            // marks a step.
            if (!float.IsFinite(_keys[i].Time) || !float.IsFinite(_keys[i].Value))
                throw new ArgumentException($"Key {i} has a time or value that is not a finite number.", nameof(keys));
            // Equal times are refused too, since Evaluate divides by the distance between two
            // keys.
            if (i > 0 && _keys[i].Time <= _keys[i - 1].Time)
                throw new ArgumentException($"Key times must rise strictly; key {i} at {_keys[i].Time} s follows {_keys[i - 1].Time} s.", nameof(keys));
        }
    }

    public ReadOnlySpan<Keyframe> Keys => _keys;
    public float StartTime => _keys[0].Time;
    public float EndTime => _keys[^1].Time;

    public static AnimationCurve Constant(float value) => new(new Keyframe(0f, value));

    public static AnimationCurve Linear(float startTime, float startValue, float endTime, float endValue) =>
        FromKeys(Interpolation.Linear, (startTime, startValue), (endTime, endValue));

    /// <summary>
    /// Both tangents are flat, so the curve starts and ends gently: from (0, 0) to (1, 1) it gives
    /// 0.156 at 0.25 and 0.5 at 0.5.
    /// </summary>
    public static AnimationCurve EaseInOut(float startTime, float startValue, float endTime, float endValue) =>
        FromKeys(Interpolation.Smooth, (startTime, startValue), (endTime, endValue));

    /// <summary>Builds a curve through the given points with tangents chosen by <paramref name="interpolation"/>.</summary>
    public static AnimationCurve FromKeys(Interpolation interpolation, params (float Time, float Value)[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(points));
        var keys = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            float inTangent, outTangent;
            switch (interpolation)
            {
                case Interpolation.Step:
                    inTangent = outTangent = float.PositiveInfinity;
                    break;
                case Interpolation.Smooth:
                    bool isEnd = i == 0 || i == points.Length - 1;
                    // An inner key takes the slope between its two neighbours: for (0, 0), (1, 3),
                    // (2, 4) the middle tangent is (4 - 0) / (2 - 0) = 2. End keys, or a lone key,
                    // lie flat.
                    inTangent = outTangent = isEnd ? 0f : Slope(points[i - 1], points[i + 1]);
                    break;
                default:
                    // Each side gets the slope of its own segment, which makes the Hermite formula
                    // a straight line. With the points (0, 0), (1, 3), (2, 4) the middle key has 3
                    // coming in and 1 going out.
                    inTangent = i > 0 ? Slope(points[i - 1], points[i]) : 0f;
                    outTangent = i < points.Length - 1 ? Slope(points[i], points[i + 1]) : 0f;
                    break;
            }
            keys[i] = new Keyframe(points[i].Time, points[i].Value, inTangent, outTangent);
        }
        // Slopes of points with equal times are infinite or NaN, but the constructor rejects such
        // times, so they never reach Evaluate.
        return new AnimationCurve(keys);
    }

    public float Evaluate(float time)
    {
        var keys = _keys;
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;

        // Clips have a handful of keys per curve; a binary search is cheap and keeps long curves fast too.
        int lo = 0, hi = keys.Length - 1;
        // Keeps keys[lo].Time <= time < keys[hi].Time until the two are adjacent. A time exactly
        // on a key picks the segment that starts there, so a step changes at its key's time, not
        // after it.
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        var a = keys[lo];
        var b = keys[hi];
        // Infinity on either side of the segment is enough to hold the earlier value; it must
        // return before the formula, which would give infinity or NaN.
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;

        float span = b.Time - a.Time;
        float s = (time - a.Time) / span;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        // Tangents are per second while s runs from 0 to 1, hence the factor span. From (0, 0) to
        // (2, 10) with tangents of 5, time 1 gives 1.25 + 5 - 1.25 = 5.
        return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
    }

    private static float Slope((float Time, float Value) from, (float Time, float Value) to) =>
        (to.Value - from.Value) / (to.Time - from.Time);
}

/*
 * Evaluates curves at times before, on, between and after their keys, compares an eased curve with
 * a straight line, and checks that badly ordered keys are refused.
 */
using Platform.Animation;

namespace Platform.Tests.Animation;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(Interpolation.Linear, -1f, 0f)]   // before the first key: holds it
    [InlineData(Interpolation.Linear, 0.5f, 5f)]
    [InlineData(Interpolation.Linear, 1.5f, 7.5f)] // second segment falls back toward 5
    [InlineData(Interpolation.Linear, 9f, 5f)]     // after the last key: holds it
    [InlineData(Interpolation.Step, 0.99f, 0f)]
    [InlineData(Interpolation.Step, 1f, 10f)]
    [InlineData(Interpolation.Step, 1.5f, 10f)]
    [InlineData(Interpolation.Smooth, 1f, 10f)]    // passes through its keys
    public void Evaluate_FollowsItsInterpolation(Interpolation interpolation, float time, float expected)
    {
        // Linear at 1.5 lies halfway between 10 and 5, giving 7.5. Step keeps the earlier key's
        // value until the next key's time is reached, so 0.99 still gives 0 and 1 gives 10.
        var curve = AnimationCurve.FromKeys(interpolation, (0f, 0f), (1f, 10f), (2f, 5f));

        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void EaseInOut_StartsAndEndsSlowerThanALine()
    {
        var eased = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

        Assert.True(eased.Evaluate(0.1f) < 0.1f);
        Assert.True(eased.Evaluate(0.9f) > 0.9f);
        Assert.Equal(0.5f, eased.Evaluate(0.5f), 4);
    }

    [Fact]
    public void Keys_ThatDoNotRiseInTime_AreRejected()
    {
        // Equal times are enough to be refused; the second key need not lie earlier.
        var error = Assert.Throws<ArgumentException>(() => new AnimationCurve(new Keyframe(1f, 0f), new Keyframe(1f, 2f)));
        Assert.Contains("rise strictly", error.Message);
    }
}

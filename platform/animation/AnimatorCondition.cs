/*
 * Ties a parameter name to a comparison, with the static factories choosing the mode;
 * AnimatorPlayback looks the name up and compares its stored float whenever it tests a transition.
 */
namespace Platform.Animation;

/// <summary>One test on a parameter; a transition fires only when all of its conditions hold.</summary>
public sealed record AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f)
{
    public static AnimatorCondition IsTrue(string parameter) => new(parameter, AnimatorConditionMode.If);
    public static AnimatorCondition IsFalse(string parameter) => new(parameter, AnimatorConditionMode.IfNot);
    /// <summary>
    /// Builds the same test as IsTrue. The reset after firing comes from the parameter being
    /// declared as a Trigger, not from this condition.
    /// </summary>
    public static AnimatorCondition Triggered(string parameter) => new(parameter, AnimatorConditionMode.If);
    public static AnimatorCondition Above(string parameter, float threshold) => new(parameter, AnimatorConditionMode.Greater, threshold);
    public static AnimatorCondition Below(string parameter, float threshold) => new(parameter, AnimatorConditionMode.Less, threshold);
    /// <summary>
    /// The integer is held as a float, exact up to 16777216 in size.
    /// </summary>
    public static AnimatorCondition EqualTo(string parameter, int value) => new(parameter, AnimatorConditionMode.Equals, value);
    public static AnimatorCondition NotEqualTo(string parameter, int value) => new(parameter, AnimatorConditionMode.NotEqual, value);
}

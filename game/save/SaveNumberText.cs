using System.Globalization;

namespace HawkRun.Save;

/// <summary>
/// Number texts of the store. They are written in the device's number format; reading tries that format, then the
/// invariant one, then a decimal comma, so that a file moved between devices with different formats still reads.
/// </summary>
internal static class SaveNumberText
{
    // Thousands separators are never allowed: with them "1,5" would read as 15 under the invariant format.
    private const NumberStyles FloatStyle = NumberStyles.Float;
    private const NumberStyles IntegerStyle = NumberStyles.Integer;

    private static readonly NumberFormatInfo DecimalComma = new() { NumberDecimalSeparator = ",", NumberGroupSeparator = "." };

    public static string FormatFloat(float value) => value.ToString("G7", CultureInfo.CurrentCulture);

    public static string FormatInt(int value) => value.ToString(CultureInfo.CurrentCulture);

    /// <summary>
    /// Only finite numbers parse: "NaN", "Infinity" or a text beyond the float range would stick forever, since no
    /// score ever compares above them.
    /// </summary>
    public static bool TryParseFloat(string? text, out float value)
    {
        bool parsed = float.TryParse(text, FloatStyle, CultureInfo.CurrentCulture, out value)
                      || float.TryParse(text, FloatStyle, CultureInfo.InvariantCulture, out value)
                      || float.TryParse(text, FloatStyle, DecimalComma, out value);
        if (parsed && float.IsFinite(value)) return true;
        value = 0f;
        return false;
    }

    public static bool TryParseInt(string? text, out int value) =>
        int.TryParse(text, IntegerStyle, CultureInfo.CurrentCulture, out value)
        || int.TryParse(text, IntegerStyle, CultureInfo.InvariantCulture, out value);
}

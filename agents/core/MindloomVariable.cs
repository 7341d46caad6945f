using System.Globalization;

/// <summary>
/// A named user variable of an agent. The value is kept as text and read as a number or a truth value on demand;
/// <see cref="varType"/> only tells readers how to read it.
/// </summary>
/// <remarks>Numbers are written with at most 7 significant digits in the current culture, and read leniently in it.</remarks>
[Serializable]
public class MindloomVariable
{
    public enum VarType
    {
        Float = 0,
        Integer = 1,
        Boolean = 2,
    }

    public string name;
    public VarType varType;
    public string value;

    public MindloomVariable()
        : this("MyVar", VarType.Boolean, "True")
    {
    }

    public MindloomVariable(string name, VarType varType, string value)
    {
        this.name = name;
        this.varType = varType;
        this.value = value;
    }

    public bool IsFloat() => varType == VarType.Float;

    public bool IsInteger() => varType == VarType.Integer;

    public bool IsBoolean() => varType == VarType.Boolean;

    /// <summary>The value as a decimal number; 0 when the text does not read as one.</summary>
    public float GetFloatValue() =>
        float.TryParse(value, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out float number) ? number : 0f;

    /// <summary>The value as a whole number (digits and an optional sign only); 0 otherwise, so "2.5" reads as 0.</summary>
    public int GetIntValue() =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.CurrentCulture, out int number) ? number : 0;

    /// <summary>True only for the texts "true" and "True".</summary>
    public bool GetBoolValue() => value is "true" or "True";

    internal static string FormatNumber(float number) => number.ToString("G7", CultureInfo.CurrentCulture);

    internal static string FormatBool(bool truth) => truth ? "True" : "False";
}

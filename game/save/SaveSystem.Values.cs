/*
 * Turns bools, numbers, strings, vectors and colours into text and back, so that the store only
 * has to hold one string per name. A setter formats its value and hands it to ReplaceItem; a
 * getter fetches the text through ReadText, parses it, and falls back to the caller's default when
 * there is none. Vectors and colours travel as several floats in one string, built by JoinParts
 * and taken apart by ReadParts, so both must agree on separator, part count and order. No kind is
 * recorded with the value, so a name has to be read with the kind it was written with.
 */
using System.Numerics;
using Platform;

namespace HawkRun.Save;

// Typed values over the text store. Each kind has three read forms: GetX(name) with the kind's zero,
// GetX(name, default), and iX(name, default), the lookup both use, which skips the empty-name check.
// A present value whose number does not parse reads as 0; a vector or colour with the wrong part count reads as
// the default.
public static partial class SaveSystem
{
    /// <summary>Joins the parts of vectors and colours.</summary>
    public const string Separator = "|";

    public static void SetBool(string name, bool value)
    {
        // A null or empty name is dropped silently, here and in the other setters; the caller gets
        // no sign that nothing was stored.
        if (string.IsNullOrEmpty(name)) return;
        ReplaceItem(name, value ? "1" : "0");
    }

    public static void SetInt(string name, int value)
    {
        if (string.IsNullOrEmpty(name)) return;
        ReplaceItem(name, SaveNumberText.FormatInt(value));
    }

    public static void SetFloat(string name, float value)
    {
        if (string.IsNullOrEmpty(name)) return;
        ReplaceItem(name, SaveNumberText.FormatFloat(value));
    }

    public static void SetString(string name, string value)
    {
        if (string.IsNullOrEmpty(name)) return;
        // Null is stored as empty text, so a later GetString finds a value and returns "" instead
        // of its default.
        ReplaceItem(name, value ?? string.Empty);
    }

    public static void SetVector2(string name, Vector2 value)
    {
        if (string.IsNullOrEmpty(name)) return;
        ReplaceItem(name, JoinParts(value.X, value.Y));
    }

    public static void SetVector3(string name, Vector3 value)
    {
        if (string.IsNullOrEmpty(name)) return;
        ReplaceItem(name, JoinParts(value.X, value.Y, value.Z));
    }

    public static void SetColor(string name, Color value)
    {
        if (string.IsNullOrEmpty(name)) return;
        // The order R, G, B, A is part of the saved format; iColor reads the parts back by
        // position.
        ReplaceItem(name, JoinParts(value.R, value.G, value.B, value.A));
    }

    public static bool GetBool(string name) => GetBool(name, false);

    public static bool GetBool(string name, bool defaultValue) => string.IsNullOrEmpty(name) ? defaultValue : iBool(name, defaultValue);

    /// <summary>
    /// Only the exact text "1" is true. Any other stored text, such as "true" or "7", reads as
    /// false even when the default is true.
    /// </summary>
    public static bool iBool(string name, bool defaultValue) => ReadText(name) is { } text ? text == "1" : defaultValue;

    public static int GetInt(string name) => GetInt(name, 0);

    public static int GetInt(string name, int defaultValue) => string.IsNullOrEmpty(name) ? defaultValue : iInt(name, defaultValue);

    /// <summary>
    /// The default covers a missing value only: with a default of 5, stored text that is not an
    /// integer still gives 0.
    /// </summary>
    public static int iInt(string name, int defaultValue) => ReadText(name) is { } text ? intParse(text) : defaultValue;

    public static float GetFloat(string name) => GetFloat(name, 0f);

    public static float GetFloat(string name, float defaultValue) => string.IsNullOrEmpty(name) ? defaultValue : iFloat(name, defaultValue);

    public static float iFloat(string name, float defaultValue) => ReadText(name) is { } text ? floatParse(text) : defaultValue;

    public static string GetString(string name) => GetString(name, string.Empty);

    public static string GetString(string name, string defaultValue) => string.IsNullOrEmpty(name) ? defaultValue : iString(name, defaultValue);

    /// <summary>
    /// Stored empty text is returned as it is, since only null leads to the default.
    /// </summary>
    public static string iString(string name, string defaultValue) => ReadText(name) ?? defaultValue;

    public static Vector2 GetVector2(string name) => GetVector2(name, Vector2.Zero);

    public static Vector2 GetVector2(string name, Vector2 defaultValue) =>
        string.IsNullOrEmpty(name) ? defaultValue : iVector2(name, defaultValue);

    /// <summary>
    /// Text saved by SetVector3 has three parts, so reading it here gives the default, not the
    /// first two numbers.
    /// </summary>
    public static Vector2 iVector2(string name, Vector2 defaultValue) =>
        ReadParts(name, 2) is { } parts ? new Vector2(parts[0], parts[1]) : defaultValue;

    public static Vector3 GetVector3(string name) => GetVector3(name, Vector3.Zero);

    public static Vector3 GetVector3(string name, Vector3 defaultValue) =>
        string.IsNullOrEmpty(name) ? defaultValue : iVector3(name, defaultValue);

    public static Vector3 iVector3(string name, Vector3 defaultValue) =>
        ReadParts(name, 3) is { } parts ? new Vector3(parts[0], parts[1], parts[2]) : defaultValue;

    /// <summary>
    /// A missing colour reads as white, not as all zeros like the vectors.
    /// </summary>
    public static Color GetColor(string name) => GetColor(name, Color.White);

    public static Color GetColor(string name, Color defaultValue) =>
        string.IsNullOrEmpty(name) ? defaultValue : iColor(name, defaultValue);

    public static Color iColor(string name, Color defaultValue) =>
        ReadParts(name, 4) is { } parts ? new Color(parts[0], parts[1], parts[2], parts[3]) : defaultValue;

    /// <summary>The integer in <paramref name="text"/>, or 0.</summary>
    public static int intParse(string text) => SaveNumberText.TryParseInt(text, out int value) ? value : 0;

    /// <summary>The float in <paramref name="text"/>, or 0.</summary>
    public static float floatParse(string text) => SaveNumberText.TryParseFloat(text, out float value) ? value : 0f;

    /// <summary>
    /// Three parts give two separators with none at the end, so Split returns exactly as many
    /// pieces as were joined.
    /// </summary>
    private static string JoinParts(params ReadOnlySpan<float> parts)
    {
        var texts = new string[parts.Length];
        for (int i = 0; i < parts.Length; i++) texts[i] = SaveNumberText.FormatFloat(parts[i]);
        return string.Join(Separator, texts);
    }

    /// <returns>The parsed parts, or null when the key is missing or the text has another number of parts.</returns>
    private static float[]? ReadParts(string name, int partCount)
    {
        if (ReadText(name) is not { } text) return null;
        var parts = text.Split(Separator);
        // Empty text splits into one empty piece, so it fails this check too and the caller's
        // default is used.
        if (parts.Length != partCount) return null;
        var values = new float[partCount];
        // A part that does not parse becomes 0 while the others keep their values; it does not
        // reject the whole vector or colour.
        for (int i = 0; i < partCount; i++) values[i] = floatParse(parts[i]);
        return values;
    }
}

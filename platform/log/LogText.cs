using System.Text;

namespace Platform;

/// <summary>Values from files and settings as they may stand in a log line.</summary>
public static class LogText
{
    public const int DefaultLength = 120;

    /// <summary>
    /// <paramref name="text"/> on one line and at most <paramref name="length"/> characters, with the whole length
    /// said when it was cut: a value read from a file can be megabytes long, or hold line breaks that would forge
    /// further log lines.
    /// </summary>
    public static string Shorten(string? text, int length = DefaultLength)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        if (text == null) return "(none)";
        bool cut = text.Length > length;
        // A cut between the two halves of a surrogate pair would leave half a character.
        if (cut && char.IsHighSurrogate(text[length - 1])) length--;
        var span = cut ? text.AsSpan(0, length) : text.AsSpan();
        var line = new StringBuilder(span.Length + 24);
        foreach (char c in span) line.Append(char.IsControl(c) ? '\uFFFD' : c);
        if (cut) line.Append("… (").Append(text.Length).Append(" characters)");
        return line.ToString();
    }
}

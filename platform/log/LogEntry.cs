namespace Platform;

/// <summary>
/// One log line, or a run of identical ones (same level, source and text) that a sink has folded together.
/// <see cref="Time"/> is real seconds since the engine started, of the first of them.
/// </summary>
public readonly record struct LogEntry(double Time, LogLevel Level, string Source, string Message)
{
    /// <summary>How many identical lines this entry stands for; 1 for a line as it was written.</summary>
    public int Repeats { get; init; } = 1;

    /// <summary>When the latest of them was written.</summary>
    public double LastTime { get; init; } = Time;

    /// <summary>Whether <paramref name="other"/> says the same thing at the same level from the same source.</summary>
    public bool IsSameLineAs(in LogEntry other) =>
        Level == other.Level && SameText(Message, other.Message) && SameText(Source, other.Source);

    public override string ToString()
    {
        string head = $"[{LastTime,8:F2}] {Level.ToString().ToUpperInvariant()} ";
        string body = Source.Length == 0 ? Message : $"{Source}: {Message}";
        return Repeats > 1 ? $"{head}{body} (repeated {Repeats} times)" : head + body;
    }

    // Most lines are literals, so the reference test settles nearly every comparison.
    private static bool SameText(string a, string b) => ReferenceEquals(a, b) || (a.Length == b.Length && string.Equals(a, b, StringComparison.Ordinal));
}

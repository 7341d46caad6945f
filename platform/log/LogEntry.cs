namespace Platform;

/// <summary>One log line. <see cref="Time"/> is real seconds since the engine started.</summary>
public readonly record struct LogEntry(double Time, LogLevel Level, string Source, string Message)
{
    public override string ToString() =>
        Source.Length == 0
            ? $"[{Time,8:F2}] {Level.ToString().ToUpperInvariant()} {Message}"
            : $"[{Time,8:F2}] {Level.ToString().ToUpperInvariant()} {Source}: {Message}";
}

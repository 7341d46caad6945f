namespace Platform;

/// <summary>
/// Keeps a stream of log lines readable when something repeats: a line identical to one written a moment ago (same
/// level, source and text) is held back and counted. The count goes out as one "(repeated N times)" line when another
/// line is about to be written, every <see cref="SummarySeconds"/> while the repeats go on, and at
/// <see cref="Flush"/>. Times are the lines' own, so the log's clock decides, not the wall clock.
/// </summary>
public sealed class RepeatedLineCollapser
{
    /// <summary>How many different recent lines are watched for repeats; the longest idle one gives way first.</summary>
    public const int TrackedLines = 64;

    private readonly Action<LogEntry> _write;
    private readonly List<Tracked> _tracked = new();

    /// <param name="write">Receives every line that goes out, summaries as entries with <see cref="LogEntry.Repeats"/> set.</param>
    /// <param name="summarySeconds">Longest wait before held-back repeats are reported.</param>
    public RepeatedLineCollapser(Action<LogEntry> write, double summarySeconds = 5)
    {
        ArgumentNullException.ThrowIfNull(write);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(summarySeconds);
        _write = write;
        SummarySeconds = summarySeconds;
    }

    public double SummarySeconds { get; }

    public void Write(in LogEntry entry)
    {
        for (int i = 0; i < _tracked.Count; i++)
        {
            Tracked line = _tracked[i];
            if (!line.Entry.IsSameLineAs(entry)) continue;
            line.Held += entry.Repeats;
            line.LastSeen = entry.LastTime;
            if (line.LastSeen - line.ReportedAt >= SummarySeconds) Report(line);
            return;
        }

        // Something else is said: first what was held back, so the output keeps its order.
        ReportHeld();
        double now = entry.Time;
        _tracked.RemoveAll(line => now - line.LastSeen >= SummarySeconds);
        if (_tracked.Count == TrackedLines) _tracked.Remove(_tracked.MinBy(line => line.LastSeen)!);
        _tracked.Add(new Tracked { Entry = entry, LastSeen = entry.LastTime, ReportedAt = entry.LastTime });
        _write(entry);
    }

    /// <summary>Writes out every count still held back (at the end of a run, say).</summary>
    public void Flush() => ReportHeld();

    private void ReportHeld()
    {
        foreach (Tracked line in _tracked)
        {
            if (line.Held > 0) Report(line);
        }
    }

    private void Report(Tracked line)
    {
        _write(line.Entry with { Repeats = line.Held, LastTime = line.LastSeen });
        line.Held = 0;
        line.ReportedAt = line.LastSeen;
    }

    private sealed class Tracked
    {
        public LogEntry Entry;
        public int Held;
        public double LastSeen;
        public double ReportedAt;
    }
}

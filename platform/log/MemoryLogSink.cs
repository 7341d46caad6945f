namespace Platform;

/// <summary>
/// A bounded ring of the latest lines for overlays and tests. Storing a line copies a struct into the ring;
/// nothing is formatted, so per-frame information lines stay cheap.
/// </summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly LogEntry[] _ring;
    private int _next;
    private int _count;

    public MemoryLogSink(int capacity = 2000, LogLevel minimumLevel = LogLevel.Info)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _ring = new LogEntry[capacity];
        MinimumLevel = minimumLevel;
    }

    public LogLevel MinimumLevel { get; set; }
    public int Capacity => _ring.Length;

    /// <summary>The stored lines, oldest first (a copy).</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            var result = new LogEntry[_count];
            int start = (_next - _count + _ring.Length) % _ring.Length;
            for (int i = 0; i < _count; i++) result[i] = _ring[(start + i) % _ring.Length];
            return result;
        }
    }

    public void Write(in LogEntry entry) => Store(entry);

    internal void Store(in LogEntry entry)
    {
        _ring[_next] = entry;
        if (++_next == _ring.Length) _next = 0;
        if (_count < _ring.Length) _count++;
    }

    public int Count(LogLevel level)
    {
        int n = 0;
        foreach (var e in Stored()) if (e.Level == level) n++;
        return n;
    }

    /// <summary>Whether a stored line's message contains <paramref name="text"/> (ordinal).</summary>
    public bool Contains(string text)
    {
        foreach (var e in Stored()) if (e.Message.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    public void Clear()
    {
        Array.Clear(_ring);
        _next = 0;
        _count = 0;
    }

    private IEnumerable<LogEntry> Stored()
    {
        int start = (_next - _count + _ring.Length) % _ring.Length;
        for (int i = 0; i < _count; i++) yield return _ring[(start + i) % _ring.Length];
    }
}

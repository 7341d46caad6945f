namespace Platform;

/// <summary>
/// A bounded ring of the latest lines for overlays and tests. A line identical to one of the last
/// <see cref="FoldWindow"/> entries (same level, source and text) is folded into that entry, which counts it in
/// <see cref="LogEntry.Repeats"/>: lines written every frame, even interleaved with a few others, then take one
/// entry each instead of pushing everything else out of the ring. Storing copies a struct; nothing is formatted,
/// so per-frame information lines stay cheap.
/// </summary>
public sealed class MemoryLogSink : ILogSink
{
    /// <summary>How many of the latest entries a new line is compared with before it takes an entry of its own.</summary>
    public const int FoldWindow = 32;

    private readonly LogEntry[] _ring;
    // A cheap fingerprint of each entry's text (its length and its last two characters, where numbers built into a
    // message usually differ): most comparisons while folding then end on one integer.
    private readonly int[] _prints;
    private int _next;
    private int _count;

    public MemoryLogSink(int capacity = 2000, LogLevel minimumLevel = LogLevel.Info)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _ring = new LogEntry[capacity];
        _prints = new int[capacity];
        MinimumLevel = minimumLevel;
    }

    public LogLevel MinimumLevel { get; set; }
    public int Capacity => _ring.Length;

    /// <summary>Grows with every line stored, folded or not: a reader can tell whether anything is new.</summary>
    public long Revision { get; private set; }

    /// <summary>The stored entries, oldest first (a copy); a folded entry sits where its first line came.</summary>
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
        Revision++;
        int print = Fingerprint(entry.Message);
        int index = _next;
        int look = Math.Min(_count, FoldWindow);
        for (int i = 0; i < look; i++)
        {
            index = index == 0 ? _ring.Length - 1 : index - 1;
            if (_prints[index] != print) continue;
            ref LogEntry held = ref _ring[index];
            if (!held.IsSameLineAs(entry)) continue;
            held = held with { Repeats = held.Repeats + entry.Repeats, LastTime = entry.LastTime };
            return;
        }
        _ring[_next] = entry;
        _prints[_next] = print;
        if (++_next == _ring.Length) _next = 0;
        if (_count < _ring.Length) _count++;
    }

    private static int Fingerprint(string text) =>
        text.Length == 0 ? 0 : (text.Length << 16) ^ (text[^1] << 8) ^ (text.Length > 1 ? text[^2] : 0);

    /// <summary>Lines of this level still held, each folded repeat counted.</summary>
    public int Count(LogLevel level)
    {
        int n = 0;
        foreach (var e in Stored()) if (e.Level == level) n += e.Repeats;
        return n;
    }

    /// <summary>Lines with exactly this text still held, each folded repeat counted.</summary>
    public int CountLines(string message)
    {
        int n = 0;
        foreach (var e in Stored()) if (e.Message == message) n += e.Repeats;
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
        Revision++;
    }

    private IEnumerable<LogEntry> Stored()
    {
        int start = (_next - _count + _ring.Length) % _ring.Length;
        for (int i = 0; i < _count; i++) yield return _ring[(start + i) % _ring.Length];
    }
}

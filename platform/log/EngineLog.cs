namespace Platform;

/// <summary>
/// The engine's log: lines go to every sink whose level they reach. The memory sink is always there; the console
/// sink is added by the engine at Warning unless its options say otherwise. Both fold repeated identical lines
/// (same level, source and text) into counts, so a line written every frame never floods either.
/// </summary>
public sealed class EngineLog
{
    private readonly List<ILogSink> _sinks = new();
    private readonly Func<double> _clock;

    public EngineLog(Func<double>? clock = null, int memoryCapacity = 2000)
    {
        _clock = clock ?? (() => 0);
        Memory = new MemoryLogSink(memoryCapacity);
    }

    public MemoryLogSink Memory { get; }

    /// <summary>Lines below this level are dropped before any sink sees them. Debug is off by default.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Adds a sink besides <see cref="Memory"/>, which is always there.</summary>
    public void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        if (!ReferenceEquals(sink, Memory)) _sinks.Add(sink);
    }

    public bool RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    /// <summary>Has every sink write out what it holds back (counts of repeated lines); the engine calls it at quit.</summary>
    public void Flush()
    {
        for (int i = 0; i < _sinks.Count; i++) _sinks[i].Flush();
    }

    /// <summary>Whether a line of this level would reach any sink (to skip building expensive messages).</summary>
    public bool IsEnabled(LogLevel level)
    {
        if (level < MinimumLevel || level == LogLevel.None) return false;
        if (level >= Memory.MinimumLevel) return true;
        foreach (var sink in _sinks) if (level >= sink.MinimumLevel) return true;
        return false;
    }

    public void Debug(string message, string? source = null) => Write(LogLevel.Debug, message, source);
    public void Info(string message, string? source = null) => Write(LogLevel.Info, message, source);
    public void Warning(string message, string? source = null) => Write(LogLevel.Warning, message, source);
    public void Error(string message, string? source = null) => Write(LogLevel.Error, message, source);
    public void Exception(Exception exception, string? source = null) =>
        Write(LogLevel.Error, exception.ToString(), source);

    public void Write(LogLevel level, string message, string? source = null)
    {
        if (level < MinimumLevel || level == LogLevel.None) return;
        var entry = new LogEntry(_clock(), level, source ?? string.Empty, message ?? string.Empty);
        if (level >= Memory.MinimumLevel) Memory.Store(entry);
        for (int i = 0; i < _sinks.Count; i++)
        {
            var sink = _sinks[i];
            if (level >= sink.MinimumLevel) sink.Write(entry);
        }
    }
}

namespace Platform;

/// <summary>
/// Writes lines to standard error (or the given writer), so that standard output stays free for the program's own
/// use. A line that repeats one written a moment ago is held back and counted (<see cref="RepeatedLineCollapser"/>),
/// so a failure in every frame shows up as a few lines, not a flood.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter? _output;
    private readonly RepeatedLineCollapser _collapser;

    public ConsoleLogSink(LogLevel minimumLevel = LogLevel.Warning, TextWriter? output = null)
    {
        MinimumLevel = minimumLevel;
        _output = output;
        _collapser = new RepeatedLineCollapser(WriteLine);
    }

    public LogLevel MinimumLevel { get; set; }

    public void Write(in LogEntry entry) => _collapser.Write(entry);

    public void Flush() => _collapser.Flush();

    // Looked up on every line: a test (or a host) may point the console elsewhere after the sink was made.
    private void WriteLine(LogEntry entry) => (_output ?? Console.Error).WriteLine(entry.ToString());
}

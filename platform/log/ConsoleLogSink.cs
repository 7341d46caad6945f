namespace Platform;

/// <summary>Writes lines to standard error, so that standard output stays free for the program's own use.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public ConsoleLogSink(LogLevel minimumLevel = LogLevel.Warning) => MinimumLevel = minimumLevel;

    public LogLevel MinimumLevel { get; set; }

    public void Write(in LogEntry entry) => Console.Error.WriteLine(entry.ToString());
}

namespace Platform;

/// <summary>Receives the lines at or above its own level. Called on the main thread, inside the logging call.</summary>
public interface ILogSink
{
    LogLevel MinimumLevel { get; }
    void Write(in LogEntry entry);

    /// <summary>Writes out anything the sink holds back (counts of repeated lines); called when the engine quits.</summary>
    void Flush() { }
}

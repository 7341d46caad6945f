namespace Platform;

/// <summary>Receives the lines at or above its own level. Called on the main thread, inside the logging call.</summary>
public interface ILogSink
{
    LogLevel MinimumLevel { get; }
    void Write(in LogEntry entry);
}

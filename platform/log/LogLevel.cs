namespace Platform;

public enum LogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
    /// <summary>Above every level: a sink or log set to it lets nothing through.</summary>
    None = 100,
}

namespace Platform;

public sealed class EngineOptions
{
    /// <summary>Seed of <see cref="Engine.Random"/>; null draws one from the clock.</summary>
    public int? Seed { get; set; }

    public string ApplicationName { get; set; } = "App";

    /// <summary>Persistent data folder; null: the environment variable &lt;APPNAME&gt;_DATA_DIR, else the per-user data folder.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>Replaces the console sink; null keeps the standard one.</summary>
    public ILogSink? ConsoleSink { get; set; }

    public LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;
    public int MemoryLogCapacity { get; set; } = 2000;
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Catch-up cap: after a long frame, at most this many physics steps run and the rest is dropped.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;

    public float MaximumDeltaTime { get; set; } = 0.333f;

    /// <summary>Takes <c>--data-dir PATH</c> (or <c>--data-dir=PATH</c>) from command-line arguments.</summary>
    public EngineOptions ApplyCommandLine(IReadOnlyList<string> args)
    {
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == "--data-dir" && i + 1 < args.Count) DataDirectory = args[++i];
            else if (args[i].StartsWith("--data-dir=", StringComparison.Ordinal)) DataDirectory = args[i]["--data-dir=".Length..];
        }
        return this;
    }
}

namespace Platform.Tests.Core;

internal static class TestEngines
{
    /// <summary>A seeded engine whose log stays off the console; tests read <see cref="EngineLog.Memory"/>.</summary>
    public static Engine Create(int seed = 1) => new(new EngineOptions { Seed = seed, ConsoleLevel = LogLevel.None });
}

/// <summary>Writes every callback it receives into a shared journal as "name:callback".</summary>
internal sealed class Recorder : Component
{
    public List<string> Journal { get; set; } = new();
    public string Label { get; set; } = "r";
    public Action<Recorder>? WhenCreated { get; set; }
    public Action<Recorder>? EachFrame { get; set; }

    private void Note(string callback) => Journal.Add($"{Label}:{callback}");

    protected internal override void OnCreated()
    {
        Note("created");
        WhenCreated?.Invoke(this);
    }

    protected internal override void OnEnabled() => Note("enabled");
    protected internal override void OnDisabled() => Note("disabled");
    protected internal override void OnBeforeFirstFrame() => Note("first");

    protected internal override void OnFrame()
    {
        Note("frame");
        EachFrame?.Invoke(this);
    }

    protected internal override void OnDestroyed() => Note("destroyed");
}

namespace Platform.Tests.Ads;

/// <summary>A headless engine with a data folder of its own and scripted input, for the service layers.</summary>
internal static class AdTestEngine
{
    public static Engine Create(string dataDirectory, ScriptedInput input)
    {
        var engine = new Engine(new EngineOptions { DataDirectory = dataDirectory, Seed = 1 });
        engine.Input.Source = input;
        return engine;
    }
}

internal sealed class TemporaryFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("service-tests-").FullName;

    public void Dispose() => Directory.Delete(Path, recursive: true);
}

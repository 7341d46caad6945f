namespace HawkRun.Tests.Save;

/// <summary>
/// The store is process-wide, so every test class that touches it joins this collection and runs one test at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SaveStoreCollection
{
    public const string Name = "Process-wide save store";
}

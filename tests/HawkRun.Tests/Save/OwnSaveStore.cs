using HawkRun.Save;
using Platform;

namespace HawkRun.Tests.Save;

/// <summary>
/// A store of the test's own, current in its flow from construction to disposal: what a newly started process has, so
/// that tests which save run side by side.
/// </summary>
internal sealed class OwnSaveStore : IDisposable
{
    private AmbientInstance<SaveStore>.Scope _scope = SaveStore.Use(new SaveStore());

    public SaveStore Store => _scope.Instance!;

    /// <summary>What a new process would see: the store forgotten.</summary>
    public void Restart()
    {
        _scope.Dispose();
        _scope = SaveStore.Use(new SaveStore());
    }

    public void Dispose() => _scope.Dispose();
}

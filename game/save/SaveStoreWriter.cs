using Platform;

namespace HawkRun.Save;

/// <summary>
/// Writes the store to its file once per pause, resume and quit, after every component has had the event: values
/// that components put into the store during the event reach the file whatever order the engine called them in,
/// and the file is written once, not once per component that cares.
/// </summary>
public sealed class SaveStoreWriter : EngineSystem
{
    private readonly HashSet<SaveSystemSetup> _liveSetups = new();

    internal void Add(SaveSystemSetup setup) => _liveSetups.Add(setup);

    internal void Remove(SaveSystemSetup setup) => _liveSetups.Remove(setup);

    // Only while a setup component is live, as if it wrote the file itself on these events.
    protected override void AfterApplicationPause(bool paused)
    {
        if (_liveSetups.Count > 0) SaveSystem.SaveToDisk();
    }

    protected override void AfterApplicationQuit()
    {
        if (_liveSetups.Count > 0) SaveSystem.SaveToDisk();
    }
}

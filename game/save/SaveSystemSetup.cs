using Platform;

namespace HawkRun.Save;

/// <summary>
/// Starts the store when the first scene is created, and has it written on pause, resume and quit (by
/// <see cref="SaveStoreWriter"/>, once every component has had the event).
/// </summary>
public sealed class SaveSystemSetup : Component
{
    /// <summary>The save file's name inside the persistent data folder; a plain name, no folders.</summary>
    public string fileName = "Profile.bin";

    /// <summary>If set, the setup object survives the loading of another scene.</summary>
    public bool dontDestroyOnLoad = false;

    /// <summary>The store's scrambling key. Changing it makes files written with the old key unreadable as values.</summary>
    public byte cryptKey = SaveSystem.DefaultCryptKey;

    protected override void OnCreated()
    {
        // Only the first setup for the current store counts (one per process in the game); the store keeps that
        // engine's folder and log from then on.
        SaveSystem.Initialize(fileName, new SaveStoreSettings
        {
            DataFolder = Engine.Application.PersistentDataPath,
            Log = Log,
            CryptKey = cryptKey,
        });
        if (dontDestroyOnLoad) Owner.KeepAcrossSceneLoads();
    }

    // Both directions of a pause are written: a phone may kill the process while it is in the background, or right
    // after it comes back.
    protected override void OnEnabled() => Engine.GetSystem<SaveStoreWriter>().Add(this);

    protected override void OnDisabled() => Engine.GetSystem<SaveStoreWriter>().Remove(this);
}

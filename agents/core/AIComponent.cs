using Platform;

namespace Mindloom;

/// <summary>
/// Common base of the agent, its states and its triggers: a display name for tools and log lines, and a save id.
/// </summary>
/// <remarks>
/// The display name is taken from the most derived class during construction; values from scene data are applied
/// afterwards and win.
/// </remarks>
public abstract class AIComponent : Component
{
    public string displayName;
    public int saveId;

    protected AIComponent()
    {
        saveId = -1;
        displayName = DefaultDisplayName();
    }

    /// <summary>The class's name for editing tools; concrete states and triggers return a short one ("Seek").</summary>
    public virtual string DefaultDisplayName() => GetType().FullName ?? GetType().Name;

    public virtual string GetDisplayName() => displayName;

    public virtual void SetDisplayName(string text) => displayName = text;

    /// <summary>Gives the component a fresh id on the first call; later calls return the same id.</summary>
    public int GetSaveID()
    {
        saveId = SaveIdDistributor.GetId(saveId);
        return saveId;
    }

    /// <summary>Sets the id and raises the counter so that ids handed out later lie above it.</summary>
    public void SetSaveID(int id)
    {
        saveId = id;
        SaveIdDistributor.SetId(id);
    }

    /// <summary>Game time in seconds, the clock every cool-down and action time of the package counts in.</summary>
    protected internal float Now => (float)Time.Time;
}

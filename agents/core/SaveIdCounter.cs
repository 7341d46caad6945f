namespace Mindloom;

/// <summary>
/// One save-id counter: ids start at 1; -1 means "no id yet". <see cref="SaveIdDistributor"/> forwards to the current
/// one. Main thread only, unsynchronised.
/// </summary>
public sealed class SaveIdCounter
{
    /// <summary>The last id handed out or set; 0 at start.</summary>
    public int CurrentId { get; set; }

    /// <summary>A fresh id when <paramref name="id"/> is -1; any other id comes back unchanged.</summary>
    public int GetId(int id)
    {
        if (id != -1) return id;
        CurrentId++;
        return CurrentId;
    }

    /// <summary>Keeps later fresh ids above <paramref name="id"/>.</summary>
    public void SetId(int id)
    {
        if (CurrentId < id) CurrentId = id;
    }
}

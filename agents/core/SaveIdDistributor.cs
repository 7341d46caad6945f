namespace Mindloom;

/// <summary>
/// The process-wide save-id counter. Ids start at 1; -1 means "no id yet". Main thread only, unsynchronised.
/// </summary>
public static class SaveIdDistributor
{
    public static int currentId;

    /// <summary>A fresh id when <paramref name="id"/> is -1; any other id comes back unchanged.</summary>
    public static int GetId(int id)
    {
        if (id != -1) return id;
        currentId++;
        return currentId;
    }

    /// <summary>Keeps later fresh ids above <paramref name="id"/>.</summary>
    public static void SetId(int id)
    {
        if (currentId < id) currentId = id;
    }

    /// <summary>Back to the start-up value, for tests that need a fresh process's counter.</summary>
    internal static void Reset() => currentId = 0;
}

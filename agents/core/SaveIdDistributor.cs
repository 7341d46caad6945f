using Platform;

namespace Mindloom;

/// <summary>
/// The save-id counter every agent component draws from: the process's <see cref="SaveIdCounter"/>, or the one a
/// scope opened with <see cref="Use"/> makes current in its flow (a test's own engine). Ids start at 1; -1 means
/// "no id yet". Main thread only, unsynchronised.
/// </summary>
public static class SaveIdDistributor
{
    private static readonly AmbientInstance<SaveIdCounter> Counter = new(() => new SaveIdCounter());

    /// <summary>The last id handed out or set by the current counter; 0 at start.</summary>
    public static int currentId
    {
        get => Counter.Current.CurrentId;
        set => Counter.Current.CurrentId = value;
    }

    /// <summary>The counter ids come from here: the scope's, or the process's.</summary>
    public static SaveIdCounter Current => Counter.Current;

    /// <summary>A fresh id when <paramref name="id"/> is -1; any other id comes back unchanged.</summary>
    public static int GetId(int id) => Counter.Current.GetId(id);

    /// <summary>Keeps later fresh ids above <paramref name="id"/>.</summary>
    public static void SetId(int id) => Counter.Current.SetId(id);

    /// <summary>Makes <paramref name="counter"/> the one ids come from in this flow until the scope is disposed.</summary>
    public static AmbientInstance<SaveIdCounter>.Scope Use(SaveIdCounter counter) => Counter.Use(counter);
}

namespace Mindloom;

/// <summary>
/// The last <see cref="Capacity"/> changes of state of one agent, newest first, kept in a ring so that recording a
/// change allocates nothing. A change made during another one's entry (a state that hands over at once) is recorded
/// after it, in the order the changes began.
/// </summary>
public sealed class StateHistory
{
    public const int Capacity = 10;

    private readonly StateChangeRecord[] _records = new StateChangeRecord[Capacity];
    private int _next;

    public int Count { get; private set; }

    /// <summary>Changes seen since the agent was made, beyond those still held.</summary>
    public long TotalChanges { get; private set; }

    /// <summary>The change <paramref name="index"/> steps back from the newest (0 is the newest).</summary>
    public StateChangeRecord this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The history holds {Count} changes.");
            return _records[(_next - 1 - index + Capacity) % Capacity];
        }
    }

    public void Record(StateChangeRecord change)
    {
        _records[_next] = change;
        _next = (_next + 1) % Capacity;
        if (Count < Capacity) Count++;
        TotalChanges++;
    }

    public void Clear()
    {
        Array.Clear(_records);
        _next = 0;
        Count = 0;
    }
}

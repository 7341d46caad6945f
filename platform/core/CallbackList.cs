namespace Platform;

/// <summary>
/// The live components that override one callback, in the order they went live. Removal leaves a hole that
/// the next compaction closes; additions during a pass wait until the pass ends, so a pass sees a stable list
/// and a component added mid-pass first runs in the next one.
/// </summary>
internal sealed class CallbackList
{
    private const int PendingSlot = -2;
    private readonly int _slot;
    private Component?[] _items = new Component?[16];
    private readonly List<Component> _pending = new();
    private int _holes;
    private int _passDepth;

    public CallbackList(CallbackKind kind) => _slot = (int)kind;

    public int Count { get; private set; }

    public int LiveCount => Count - _holes + _pending.Count;

    public Component? this[int index] => _items[index];

    public void Add(Component component)
    {
        if (component.Slots[_slot] != -1) return;
        if (_passDepth > 0)
        {
            component.Slots[_slot] = PendingSlot;
            _pending.Add(component);
            return;
        }
        Append(component);
    }

    public void Remove(Component component)
    {
        int slot = component.Slots[_slot];
        if (slot == -1) return;
        component.Slots[_slot] = -1;
        if (slot == PendingSlot)
        {
            _pending.Remove(component);
            return;
        }
        _items[slot] = null;
        _holes++;
        if (_passDepth == 0 && _holes > 32 && _holes * 2 > Count) Compact();
    }

    public void BeginPass() => _passDepth++;

    public void EndPass()
    {
        if (--_passDepth > 0) return;
        if (_holes > 0) Compact();
        if (_pending.Count > 0)
        {
            foreach (var component in _pending)
            {
                component.Slots[_slot] = -1;
                Append(component);
            }
            _pending.Clear();
        }
    }

    private void Append(Component component)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        component.Slots[_slot] = Count;
        _items[Count++] = component;
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < Count; read++)
        {
            var component = _items[read];
            if (component is null) continue;
            component.Slots[_slot] = write;
            _items[write++] = component;
        }
        Array.Clear(_items, write, Count - write);
        Count = write;
        _holes = 0;
    }
}

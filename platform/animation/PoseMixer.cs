using System.Numerics;

namespace Platform.Animation;

/// <summary>
/// Blends the values that several clips give one property in a frame. Within a layer the weighted values
/// are averaged over the clips that animate the property, so a property that only one side of a
/// cross-fade animates is not pulled toward zero. Each further layer overrides the result by its weight.
/// Rotations blend as quaternions. Allocation-free once every slot exists.
/// </summary>
internal sealed class PoseMixer
{
    private readonly List<Slot> _slots = new();
    private readonly Dictionary<(object Owner, string Property), int> _slotByTarget = new();

    public int SlotCount => _slots.Count;

    /// <summary>
    /// The slot of a property on an object, made on first use. <paramref name="owner"/> identifies the object;
    /// properties are told apart by name, so two property instances of the same name share a slot.
    /// </summary>
    public int SlotFor(object owner, TrackProperty property, ITrackTarget target)
    {
        if (_slotByTarget.TryGetValue((owner, property.Name), out int index)) return index;
        index = _slots.Count;
        _slots.Add(new Slot { Target = target, Kind = property.Kind });
        _slotByTarget.Add((owner, property.Name), index);
        return index;
    }

    public void Clear()
    {
        _slots.Clear();
        _slotByTarget.Clear();
    }

    /// <summary>Starts a frame: nothing is animated yet.</summary>
    public void BeginFrame()
    {
        var slots = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_slots);
        for (int i = 0; i < slots.Length; i++)
        {
            slots[i].HasFrameValue = false;
            slots[i].LayerWeight = 0f;
            slots[i].LayerSum = Vector4.Zero;
        }
    }

    public void Add(int slot, Vector4 value, float weight)
    {
        if (slot < 0 || !(weight > 0f)) return;
        var slots = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_slots);
        ref var s = ref slots[slot];
        if (s.Kind == TrackValueKind.Rotation && s.LayerWeight > 0f && Vector4.Dot(s.LayerSum, value) < 0f) value = -value;
        s.LayerSum += value * weight;
        s.LayerWeight += weight;
    }

    /// <summary>Folds the values added since the last call into the frame's pose, by the layer's weight.</summary>
    public void EndLayer(float layerWeight)
    {
        var slots = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_slots);
        for (int i = 0; i < slots.Length; i++)
        {
            ref var s = ref slots[i];
            if (s.LayerWeight <= 0f) continue;
            var layerValue = Normalize(s.Kind, s.LayerSum / s.LayerWeight);
            s.LayerSum = Vector4.Zero;
            s.LayerWeight = 0f;
            if (layerWeight >= 1f)
            {
                s.FrameValue = layerValue;
            }
            else if (layerWeight > 0f)
            {
                var below = s.HasFrameValue ? s.FrameValue : s.Target.IsAlive ? s.Target.Read() : layerValue;
                s.FrameValue = Blend(s.Kind, below, layerValue, layerWeight);
            }
            else
            {
                continue;
            }
            s.HasFrameValue = true;
        }
    }

    /// <summary>Writes every value animated this frame to its property.</summary>
    public void Apply()
    {
        var slots = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_slots);
        for (int i = 0; i < slots.Length; i++)
            if (slots[i].HasFrameValue && slots[i].Target.IsAlive) slots[i].Target.Write(slots[i].FrameValue);
    }

    private static Vector4 Blend(TrackValueKind kind, Vector4 from, Vector4 to, float t)
    {
        if (kind == TrackValueKind.Rotation && Vector4.Dot(from, to) < 0f) to = -to;
        return Normalize(kind, Vector4.Lerp(from, to, t));
    }

    private static Vector4 Normalize(TrackValueKind kind, Vector4 value)
    {
        if (kind != TrackValueKind.Rotation) return value;
        float length = value.Length();
        return length > 1e-6f ? value / length : new Vector4(0f, 0f, 0f, 1f);
    }

    private struct Slot
    {
        public ITrackTarget Target;
        public TrackValueKind Kind;
        public Vector4 LayerSum;
        public float LayerWeight;
        public Vector4 FrameValue;
        public bool HasFrameValue;
    }
}

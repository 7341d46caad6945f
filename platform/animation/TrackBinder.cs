namespace Platform.Animation;

/// <summary>
/// Binds clips' tracks to the values they animate below one root object, once per clip, and keeps the
/// mixer those values blend in. A track whose path or property the hierarchy lacks is skipped with one
/// warning.
/// </summary>
internal sealed class TrackBinder
{
    private static readonly int[] NoSlots = Array.Empty<int>();
    private readonly Dictionary<AnimationClip, int[]> _slotsByClip = new();
    private readonly Component _owner;

    public TrackBinder(Component owner)
    {
        _owner = owner;
    }

    public PoseMixer Mixer { get; } = new();

    public int[] SlotsOf(AnimationClip? clip)
    {
        if (clip == null) return NoSlots;
        if (_slotsByClip.TryGetValue(clip, out var slots)) return slots;
        slots = Bind(clip);
        _slotsByClip.Add(clip, slots);
        return slots;
    }

    /// <summary>Forgets bindings, for when the hierarchy below the root changed.</summary>
    public void Reset()
    {
        _slotsByClip.Clear();
        Mixer.Clear();
    }

    private int[] Bind(AnimationClip clip)
    {
        var tracks = clip.Tracks;
        var slots = new int[tracks.Count];
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            slots[i] = -1;
            var target = track.Path.Length == 0 ? _owner.Transform : _owner.Transform.Find(track.Path);
            if (target == null)
            {
                _owner.Log.Warning($"{_owner.Owner.Name}/{_owner.GetType().Name}: clip '{clip.Name}' animates '{track.Path}', which has no such child; that track is skipped.", nameof(TrackBinder));
                continue;
            }
            var value = track.Property.Resolve(target.Owner);
            if (value == null)
            {
                _owner.Log.Warning($"{_owner.Owner.Name}/{_owner.GetType().Name}: clip '{clip.Name}' animates {track.Property.Name} on '{DisplayPath(track.Path)}', which that object does not have; that track is skipped.", nameof(TrackBinder));
                continue;
            }
            slots[i] = Mixer.SlotFor(target.Owner, track.Property, value);
        }
        return slots;
    }

    private string DisplayPath(string path) => path.Length == 0 ? _owner.Owner.Name : path;
}

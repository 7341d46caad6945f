/*
 * Collects property tracks and reports how long they run. The AddKeys overloads split their keys
 * into one curve per component (colours go by way of the Vector4 overload), and each path ends in
 * the AddTrack that takes a finished track, the one place where the list grows. Adders return the
 * clip itself, so calls can be chained. Length is worked out from the tracks on each read until a
 * value is set explicitly.
 */
using System.Numerics;

namespace Platform.Animation;

/// <summary>
/// A named set of property tracks over time. Clips are shared data: many players may sample one clip, so
/// a clip keeps no playback state.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();
    /// <summary>
    /// Null means the length follows the tracks. The setter takes no null, so once a length is set,
    /// tracks added later no longer change it.
    /// </summary>
    private float? _explicitLength;

    public AnimationClip(string name, WrapMode wrapMode = WrapMode.Default)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        WrapMode = wrapMode;
    }

    public string Name { get; }
    public WrapMode WrapMode { get; set; }
    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>Seconds; the last key of any track unless set. A clip without keys is 0 s long.</summary>
    public float Length
    {
        get => _explicitLength ?? LastKeyTime();
        set
        {
            // The negated comparison also catches NaN, for which `value < 0f` would be false;
            // IsFinite then rules out positive infinity. Zero is accepted.
            if (!(value >= 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A clip length is a finite number of seconds >= 0.");
            _explicitLength = value;
        }
    }

    public AnimationClip AddTrack(AnimationTrack track)
    {
        ArgumentNullException.ThrowIfNull(track);
        // One path may carry many tracks as long as their property names differ. The check comes
        // before the add, so a refused track leaves the clip as it was.
        if (_tracks.Any(t => t.Path == track.Path && t.Property.Name == track.Property.Name))
            throw new InvalidOperationException($"Clip '{Name}' already animates {track.Property.Name} on '{track.Path}'.");
        _tracks.Add(track);
        return this;
    }

    public AnimationClip AddTrack(string path, TrackProperty property, params AnimationCurve[] curves) =>
        AddTrack(new AnimationTrack(path, property, curves));

    public AnimationClip AddKeys(string path, TrackProperty property, params (float Time, float Value)[] keys) =>
        AddKeys(path, property, Interpolation.Linear, keys);

    public AnimationClip AddKeys(string path, TrackProperty property, Interpolation interpolation, params (float Time, float Value)[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        return AddTrack(path, property, AnimationCurve.FromKeys(interpolation, keys));
    }

    public AnimationClip AddKeys(string path, TrackProperty property, params (float Time, Vector3 Value)[] keys) =>
        AddKeys(path, property, Interpolation.Linear, keys);

    public AnimationClip AddKeys(string path, TrackProperty property, Interpolation interpolation, params (float Time, Vector3 Value)[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        // Every component curve gets the same key times: a key (1 s, (2, 3, 4)) becomes (1, 2),
        // (1, 3) and (1, 4) in three curves. Their order, X then Y then Z, is the order the track
        // receives them in.
        return AddTrack(path, property,
            Channel(interpolation, keys, v => v.X),
            Channel(interpolation, keys, v => v.Y),
            Channel(interpolation, keys, v => v.Z));
    }

    public AnimationClip AddKeys(string path, TrackProperty property, params (float Time, Vector4 Value)[] keys) =>
        AddKeys(path, property, Interpolation.Linear, keys);

    public AnimationClip AddKeys(string path, TrackProperty property, Interpolation interpolation, params (float Time, Vector4 Value)[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        return AddTrack(path, property,
            Channel(interpolation, keys, v => v.X),
            Channel(interpolation, keys, v => v.Y),
            Channel(interpolation, keys, v => v.Z),
            Channel(interpolation, keys, v => v.W));
    }

    public AnimationClip AddKeys(string path, TrackProperty property, params (float Time, Color Value)[] keys) =>
        AddKeys(path, property, Interpolation.Linear, keys);

    public AnimationClip AddKeys(string path, TrackProperty property, Interpolation interpolation, params (float Time, Color Value)[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        // R, G, B, A travel as X, Y, Z, W, so the track's curves come out in that order.
        return AddKeys(path, property, interpolation, keys.Select(k => (k.Time, new Vector4(k.Value.R, k.Value.G, k.Value.B, k.Value.A))).ToArray());
    }

    // Read every frame by each state playing the clip, so a plain loop rather than a query.
    private float LastKeyTime()
    {
        // Starting from 0 gives an empty clip its zero length and keeps the result from going
        // negative when all keys lie before 0. Only end times count: keys from 1 s to 3 s make a
        // length of 3, not 2.
        float longest = 0f;
        foreach (var track in _tracks) longest = MathF.Max(longest, track.EndTime);
        return longest;
    }

    /// <summary>One component of vector keys as a curve of its own.</summary>
    private static AnimationCurve Channel<T>(Interpolation interpolation, (float Time, T Value)[] keys, Func<T, float> component) =>
        AnimationCurve.FromKeys(interpolation, keys.Select(k => (k.Time, component(k.Value))).ToArray());

    public override string ToString() => $"{Name} ({Length:0.###} s, {_tracks.Count} tracks)";
}

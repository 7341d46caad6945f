namespace Platform.Animation;

/// <summary>
/// A snapshot of a layer's current (or next) state. <see cref="NormalizedTime"/> counts passes through
/// the state: its whole part is the number of completed loops, so take it modulo 1 for the position in
/// the current loop.
/// </summary>
public readonly record struct AnimatorStateInfo(
    int FullPathHash,
    int ShortNameHash,
    float NormalizedTime,
    float Length,
    float Speed,
    int TagHash,
    bool Loop)
{
    public bool IsName(string name) => AnimatorHash.StringToHash(name) is var hash && (hash == FullPathHash || hash == ShortNameHash);
    public bool IsTag(string tag) => AnimatorHash.StringToHash(tag) == TagHash;
}

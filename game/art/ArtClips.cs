using Platform;
using Platform.Animation;

namespace HawkRun.Art;

/// <summary>The engine's one copy of each looping model clip, shared by every player that samples it.</summary>
public sealed class ArtClips : EngineSystem
{
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);

    public AnimationClip Get(string name, Func<AnimationClip> build)
    {
        if (_clips.TryGetValue(name, out var clip)) return clip;
        clip = build();
        _clips.Add(name, clip);
        return clip;
    }
}

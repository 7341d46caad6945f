using System.Numerics;

namespace Platform.Animation;

/// <summary>
/// One animated value reached through a bound track: read for blending with what is not animated,
/// written once per frame with the blended result. Values are packed as <see cref="AnimationTrack.Sample"/> packs them.
/// </summary>
internal interface ITrackTarget
{
    /// <summary>False once the object behind the value is gone; the mixer then skips it.</summary>
    bool IsAlive { get; }
    Vector4 Read();
    void Write(Vector4 value);
}

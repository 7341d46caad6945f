/*
 * Stateless arithmetic that folds a running time, negative ones included, into the range from 0 to
 * the clip's length.
 */
namespace Platform.Animation;

/// <summary>Maps a running time onto a clip's own time line according to a wrap mode.</summary>
public static class ClipTime
{
    public static float Wrap(float time, float length, WrapMode mode)
    {
        if (length <= 0f) return 0f;
        switch (mode)
        {
            case WrapMode.Loop:
                float repeated = time - MathF.Floor(time / length) * length;
                // Rounding can lift a tiny negative time to exactly length, which counts as the
                // start.
                return repeated >= length ? 0f : repeated;
            case WrapMode.PingPong:
                float doubled = time - MathF.Floor(time / (2f * length)) * 2f * length;
                // With length 2, time 3 runs backward and gives 1.
                return doubled <= length ? doubled : 2f * length - doubled;
            default:
                return Math.Clamp(time, 0f, length);
        }
    }

    public static bool Repeats(WrapMode mode) => mode is WrapMode.Loop or WrapMode.PingPong;
}

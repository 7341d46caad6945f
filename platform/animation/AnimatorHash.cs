using System.Text;

namespace Platform.Animation;

/// <summary>
/// Stable 32-bit hashes of state and parameter names (FNV-1a over UTF-8). Stable across runs and
/// machines, so hashes may be stored or compared with constants.
/// </summary>
public static class AnimatorHash
{
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Span<byte> stackBuffer = stackalloc byte[256];
        int byteCount = Encoding.UTF8.GetByteCount(name);
        Span<byte> bytes = byteCount <= stackBuffer.Length ? stackBuffer[..byteCount] : new byte[byteCount];
        Encoding.UTF8.GetBytes(name, bytes);
        uint hash = 2166136261u;
        foreach (byte b in bytes)
        {
            hash ^= b;
            hash *= 16777619u;
        }
        return unchecked((int)hash);
    }
}

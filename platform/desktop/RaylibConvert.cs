using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Platform.Desktop;

/// <summary>Conversions between engine values and Raylib's.</summary>
internal static class RaylibConvert
{
    public static RColor ToRaylib(this Color color) => new(
        ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    private static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);

    /// <summary>
    /// An engine rect (bottom-left origin, y up) as Raylib's (top-left origin, y down), for a window
    /// <paramref name="screenHeight"/> pixels tall.
    /// </summary>
    public static Raylib_cs.Rectangle ToRaylibRect(Rect rect, int screenHeight) =>
        new(rect.X, screenHeight - rect.Y - rect.Height, rect.Width, rect.Height);

    public static Vector2 ToRaylibPoint(Vector2 engineScreenPoint, int screenHeight) =>
        new(engineScreenPoint.X, screenHeight - engineScreenPoint.Y);

    /// <summary>Raylib's window coordinates (top-left, y down) as engine screen pixels (bottom-left, y up).</summary>
    public static Vector2 ToEnginePoint(Vector2 raylibPoint, int screenHeight) =>
        new(raylibPoint.X, screenHeight - raylibPoint.Y);
}

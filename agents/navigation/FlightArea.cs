using System.Numerics;
using Platform;

namespace Mindloom;

/// <summary>
/// A box of flyable space of <see cref="size"/>, centred on the area's position and lined up with the world's axes.
/// A searching provider keeps its flyers' paths inside the scene's areas.
/// </summary>
public class FlightArea : Component
{
    public const float defaultSize = 10f;

    /// <summary>The cyan of the area's marker, at a quarter opacity.</summary>
    public static readonly Color MarkerColor = new(0f, 1f, 1f, 0.25f);

    public Vector3 size = new(defaultSize, defaultSize, defaultSize);

    /// <summary>The box in world space.</summary>
    public Bounds Box => new(Transform.Position, size);

    /// <summary>The area's marker: a translucent cyan box of <see cref="size"/> at its position.</summary>
    public void DrawMarker(DebugDraw draw) => draw.Box(Transform.Position, size, MarkerColor);

    protected override void OnDebugDraw(DebugDraw draw) => DrawMarker(draw);
}

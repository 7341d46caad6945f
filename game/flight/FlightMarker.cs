using System.Numerics;
using HawkRun.Sandbox;
using Platform;

namespace HawkRun.Flight;

/// <summary>
/// The player's marker in the flight scene, hovering at <see cref="hoverHeight"/>: a press or drag puts it over the
/// ground point under the pointer, the arrow keys fly it along the world axes. It stays over <see cref="ground"/>.
/// A small shadow on the ground shows where it is.
/// </summary>
public sealed class FlightMarker : Component
{
    public float hoverHeight = 6f;
    public float keySpeed = 8f;
    /// <summary>The stretch of ground (x and z) the marker may hover over.</summary>
    public Rect ground = new(-22f, -16f, 44f, 32f);
    public Transform? shadow;

    protected override void OnFrame()
    {
        var step = MarkerInput.ArrowStep(Input);
        var position = Transform.Position;
        if (step != Vector3.Zero) position += step * (keySpeed * Time.DeltaTime);
        else if (Input.IsPointerHeld && MarkerInput.TryGroundPointUnderPointer(Engine, out var point)) position = point;
        position = new Vector3(
            Math.Clamp(position.X, ground.X, ground.X + ground.Width), hoverHeight,
            Math.Clamp(position.Z, ground.Y, ground.Y + ground.Height));
        if (position != Transform.Position) Transform.Position = position;
        if (shadow.IsSet()) shadow.Position = new Vector3(position.X, 0.03f, position.Z);
    }
}

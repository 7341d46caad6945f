using System.Numerics;
using Platform;
using Platform.Physics;

namespace HawkRun.Hawk;

/// <summary>Flies the camera rig forward and keeps the hawk inside a flight box that travels with the rig.</summary>
public sealed class ForceMove : Component
{
    /// <summary>The box is this much wider on each side than its x limits say, so the hawk can reach the field's edge.</summary>
    public const float SideMargin = 4f;

    public float speed = 6;
    public Rigidbody rb = null!;
    public SceneObject player = null!;
    public Vector3 minimumBoundary;
    public Vector3 maximumBoundary;
    public float minimumZposBoundary;
    public float maximumZposBoundary;

    protected override void OnFrame()
    {
        rb.Velocity = new Vector3(0, 0, speed);
        player.Transform.Position = ClampToFlightBox(player.Transform.Position);
    }

    /// <summary>x and y limits are fixed world values; the z limits are offsets from the rig's own z.</summary>
    public Vector3 ClampToFlightBox(Vector3 position)
    {
        float rigZ = Transform.Position.Z;
        return new Vector3(
            Math.Clamp(position.X, minimumBoundary.X - SideMargin, maximumBoundary.X + SideMargin),
            Math.Clamp(position.Y, minimumBoundary.Y, maximumBoundary.Y),
            Math.Clamp(position.Z, rigZ + minimumZposBoundary, rigZ + maximumZposBoundary));
    }
}

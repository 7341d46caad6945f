using System.Numerics;
using Platform;
using Platform.Physics;
using Platform.Rendering;

namespace HawkRun.Art;

/// <summary>
/// Keeps its object flat on the first solid surface below its parent (or on <see cref="FallbackGroundHeight"/> when
/// there is none), smaller and fainter the higher the parent flies. One ray a frame.
/// </summary>
public sealed class GroundShadow : Component
{
    public static readonly Color ShadowColor = new(0.05f, 0.08f, 0.04f, 0.38f);

    /// <summary>The ray starts this far below the parent, clear of the parent's own collider.</summary>
    public const float RayStartBelow = 0.6f;
    public const float RayLength = 80f;

    /// <summary>Lifted this far off the surface so the two never fight over depth.</summary>
    public const float Lift = 0.04f;

    /// <summary>Heights over the ground at which the shadow is full size and at which it has shrunk the most.</summary>
    public const float FullSizeHeight = 1f;
    public const float SmallestHeight = 12f;
    public const float SmallestScale = 0.55f;

    public float Radius { get; set; } = ShadowModel.DefaultRadius;
    public int GroundMask { get; set; } = LayerMask.DefaultRaycastLayers;
    public float FallbackGroundHeight { get; set; }

    private MeshRenderer? _renderer;

    protected override void OnCreated()
    {
        _renderer = Owner.GetComponent<MeshRenderer>();
        Follow();
    }

    // After the caster has moved this frame, so the shadow never trails it.
    protected override void OnLateFrame() => Follow();

    private void Follow()
    {
        Transform? caster = Transform.Parent;
        if (!caster.IsSet()) return;
        Vector3 above = caster.Position;
        float groundY = FallbackGroundHeight;
        if (Physics.Raycast(above - new Vector3(0, RayStartBelow, 0), -Vector3.UnitY, out RaycastHit hit, RayLength, GroundMask))
            groundY = hit.Point.Y;
        else if (groundY > above.Y) groundY = above.Y;

        float height = above.Y - groundY;
        float t = Math.Clamp((height - FullSizeHeight) / (SmallestHeight - FullSizeHeight), 0f, 1f);
        float scale = 1f + (SmallestScale - 1f) * t;
        Transform.Position = new Vector3(above.X, groundY + Lift, above.Z);
        Transform.Rotation = Quaternion.Identity;
        Vector3 lossy = caster.LossyScale;
        float radius = Radius * scale;
        Transform.LocalScale = new Vector3(radius / Nonzero(lossy.X), 1f / Nonzero(lossy.Y), radius / Nonzero(lossy.Z));
        if (_renderer.IsSet()) _renderer.Color = ShadowColor.WithAlpha(ShadowColor.A * (0.6f + 0.4f * (1f - t)));
    }

    private static float Nonzero(float value) => MathF.Abs(value) < 1e-4f ? 1e-4f : value;
}

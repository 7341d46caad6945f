using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// A perspective camera looking along its transform's forward (+z). Screen points are pixels with the
/// origin at the bottom-left and y up; the depth of a point is its distance along the camera's forward.
/// Scale on the camera's transform is ignored.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    /// <summary>Clear colour of this camera; fully transparent means "use <see cref="RenderSettings.SkyColor"/>".</summary>
    public Color BackgroundColor { get; set; } = Color.Clear;

    public int PixelWidth => Math.Max(1, Screen.Width);
    public int PixelHeight => Math.Max(1, Screen.Height);
    public float Aspect => (float)PixelWidth / PixelHeight;

    public bool IsMain => Engine.GetSystem<RenderWorld>().MainCamera == this;

    /// <summary>World to the camera's own frame (x right, y up, z forward; left-handed like the world).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var cameraToWorld = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(cameraToWorld, out var worldToCamera);
            return worldToCamera;
        }
    }

    private float TanHalfFov => MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);

    /// <summary>Pixel position (x, y) and depth along the camera's forward (z) of a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var local = Vector3.Transform(worldPoint, WorldToCameraMatrix);
        float depth = local.Z;
        // A point exactly in the camera's plane has no screen position; keep the numbers finite.
        float safeDepth = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        float tanHalf = TanHalfFov;
        float ndcX = local.X / (safeDepth * tanHalf * Aspect);
        float ndcY = local.Y / (safeDepth * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * PixelWidth, (ndcY + 1f) * 0.5f * PixelHeight, depth);
    }

    /// <summary>The world point at pixel (x, y) and depth z along the camera's forward.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var local = ScreenToCameraDirection(new Vector2(screenPoint.X, screenPoint.Y)) * screenPoint.Z;
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>The ray from the near plane through a pixel, with a unit direction.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var local = ScreenToCameraDirection(screenPoint);
        var direction = Vector3.Normalize(Vector3.Transform(local, Transform.Rotation));
        var origin = Transform.Position + Vector3.Transform(local * NearClip, Transform.Rotation);
        return new Ray(origin, direction);
    }

    /// <summary>The direction through a pixel in the camera's frame, scaled so that its z is 1.</summary>
    private Vector3 ScreenToCameraDirection(Vector2 screenPoint)
    {
        float tanHalf = TanHalfFov;
        float ndcX = screenPoint.X / PixelWidth * 2f - 1f;
        float ndcY = screenPoint.Y / PixelHeight * 2f - 1f;
        return new Vector3(ndcX * tanHalf * Aspect, ndcY * tanHalf, 1f);
    }

    /// <summary>
    /// Whether world bounds lie at least partly inside the view volume. Conservative: a box near a corner
    /// of the frustum may count as visible.
    /// </summary>
    public bool CanSee(Bounds bounds) => CanSee(bounds, WorldToCameraMatrix);

    /// <summary><see cref="CanSee(Bounds)"/> with the camera's matrix worked out once for many boxes.</summary>
    public bool CanSee(Bounds bounds, in Matrix4x4 worldToCamera)
    {
        var center = Vector3.Transform(bounds.Center, worldToCamera);
        // Extents of the box along the camera's axes (absolute rotation of the half sizes).
        var e = bounds.Extents;
        float ex = MathF.Abs(worldToCamera.M11) * e.X + MathF.Abs(worldToCamera.M21) * e.Y + MathF.Abs(worldToCamera.M31) * e.Z;
        float ey = MathF.Abs(worldToCamera.M12) * e.X + MathF.Abs(worldToCamera.M22) * e.Y + MathF.Abs(worldToCamera.M32) * e.Z;
        float ez = MathF.Abs(worldToCamera.M13) * e.X + MathF.Abs(worldToCamera.M23) * e.Y + MathF.Abs(worldToCamera.M33) * e.Z;
        if (center.Z + ez < NearClip || center.Z - ez > FarClip) return false;
        float tanY = TanHalfFov;
        float tanX = tanY * Aspect;
        // Side planes through the eye: |x| <= z * tanX. Push the box towards each plane by its extents.
        float maxZ = center.Z + ez;
        if (center.X - ex > maxZ * tanX || center.X + ex < -maxZ * tanX) return false;
        if (center.Y - ey > maxZ * tanY || center.Y + ey < -maxZ * tanY) return false;
        return true;
    }

    protected internal override void OnEnabled() => Engine.GetSystem<RenderWorld>().AddCamera(this);
    protected internal override void OnDisabled() => Engine.GetSystem<RenderWorld>().RemoveCamera(this);
}

using Platform;
using Platform.Rendering;

namespace HawkRun.Hawk;

/// <summary>
/// Keeps the whole width of the hawk's flight in view in a narrow window: the camera keeps its field of view, unless
/// the window is too narrow to show <see cref="halfWidth"/> units to each side at <see cref="distance"/> in front of
/// it, in which case the view widens until it does.
/// </summary>
public sealed class CameraFraming : Component
{
    /// <summary>The vertical field of view, in degrees, in a window wide enough.</summary>
    public float fieldOfView = 60;

    /// <summary>Units to each side of the camera's line that stay in view, at <see cref="distance"/> units ahead.</summary>
    public float halfWidth;
    public float distance;

    private Camera _camera = null!;

    protected override void OnCreated() => _camera = Owner.GetComponent<Camera>()!;

    protected override void OnLateFrame() => _camera.FieldOfView = FieldOfViewFor(Screen.Width / (float)Math.Max(1, Screen.Height));

    public float FieldOfViewFor(float aspect)
    {
        float needed = 2 * MathF.Atan(halfWidth / (distance * MathF.Max(0.01f, aspect))) * 180 / MathF.PI;
        return MathF.Max(fieldOfView, needed);
    }
}

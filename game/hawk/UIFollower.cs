/*
 * Each frame projects the hawk's world position through the camera and writes the resulting screen
 * x and y to the element, dropping the depth.
 */
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace HawkRun.Hawk;

/// <summary>Keeps a screen element over the hawk.</summary>
public sealed class UIFollower : Component
{
    public UiRect thisTransformUI = null!;
    public Camera mainCamera = null!;
    public SceneObject player = null!;

    protected override void OnFrame()
    {
        var screen = mainCamera.WorldToScreenPoint(player.Transform.Position);
        thisTransformUI.Position = new System.Numerics.Vector2(screen.X, screen.Y);
    }
}

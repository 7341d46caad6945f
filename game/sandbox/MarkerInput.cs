using System.Numerics;
using Platform;
using Platform.Rendering;

namespace HawkRun.Sandbox;

/// <summary>How the showcases' player markers read the arrow keys and the pointer.</summary>
public static class MarkerInput
{
    /// <summary>The unit step along the world's x and z that the held arrow keys ask for, or zero.</summary>
    public static Vector3 ArrowStep(InputState input)
    {
        var step = Vector3.Zero;
        if (input.GetKey(Key.LeftArrow)) step.X -= 1f;
        if (input.GetKey(Key.RightArrow)) step.X += 1f;
        if (input.GetKey(Key.UpArrow)) step.Z += 1f;
        if (input.GetKey(Key.DownArrow)) step.Z -= 1f;
        return step == Vector3.Zero ? step : Vector3.Normalize(step);
    }

    /// <summary>The point of the ground plane y = 0 under the pointer, seen through the main camera.</summary>
    public static bool TryGroundPointUnderPointer(Engine engine, out Vector3 point)
    {
        point = default;
        var camera = engine.GetSystem<RenderWorld>().MainCamera;
        if (camera == null) return false;
        var ray = camera.ScreenPointToRay(engine.Input.PointerPosition);
        if (ray.Direction.Y >= -1e-4f) return false;
        point = ray.GetPoint(-ray.Origin.Y / ray.Direction.Y);
        return true;
    }
}

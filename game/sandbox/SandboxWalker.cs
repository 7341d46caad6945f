using System.Numerics;
using Platform;
using Platform.Navigation;
using Platform.Rendering;

namespace HawkRun.Sandbox;

/// <summary>
/// Walks the player's marker on the navigation mesh: a click or drag sends it to the ground point under the pointer,
/// and the arrow keys step it along the world axes.
/// </summary>
public sealed class SandboxWalker : Component
{
    /// <summary>How far ahead an arrow key aims; far enough that the walk never stops while a key is held.</summary>
    private const float KeyLookAhead = 1.5f;

    public float walkSpeed = 5f;

    private NavMeshAgent _navigation = null!;

    protected override void OnCreated()
    {
        _navigation = Owner.GetComponent<NavMeshAgent>() ?? Owner.AddComponent<NavMeshAgent>();
        _navigation.Speed = walkSpeed;
        _navigation.Acceleration = 40f;
    }

    protected override void OnFrame()
    {
        var step = Vector3.Zero;
        if (Input.GetKey(Key.LeftArrow)) step.X -= 1f;
        if (Input.GetKey(Key.RightArrow)) step.X += 1f;
        if (Input.GetKey(Key.UpArrow)) step.Z += 1f;
        if (Input.GetKey(Key.DownArrow)) step.Z -= 1f;
        if (step != Vector3.Zero)
        {
            _navigation.SetDestination(Transform.Position + Vector3.Normalize(step) * KeyLookAhead);
            return;
        }
        if (Input.IsPointerHeld && TryGroundPointUnderPointer(out var point)) _navigation.SetDestination(point);
    }

    private bool TryGroundPointUnderPointer(out Vector3 point)
    {
        point = default;
        var camera = Engine.GetSystem<RenderWorld>().MainCamera;
        if (camera == null) return false;
        var ray = camera.ScreenPointToRay(Input.PointerPosition);
        // The walkable ground is the plane y = 0.
        if (ray.Direction.Y >= -1e-4f) return false;
        float distance = -ray.Origin.Y / ray.Direction.Y;
        point = ray.GetPoint(distance);
        return true;
    }
}

using System.Numerics;
using Platform;
using Platform.Navigation;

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
        var step = MarkerInput.ArrowStep(Input);
        if (step != Vector3.Zero)
        {
            _navigation.SetDestination(Transform.Position + step * KeyLookAhead);
            return;
        }
        if (Input.IsPointerHeld && MarkerInput.TryGroundPointUnderPointer(Engine, out var point)) _navigation.SetDestination(point);
    }
}

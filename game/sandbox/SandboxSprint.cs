using Platform;
using Platform.Navigation;

namespace HawkRun.Sandbox;

/// <summary>While either shift key is held the marker walks at <see cref="sprintSpeed"/> instead of its walking speed.</summary>
public sealed class SandboxSprint : Component
{
    public float sprintSpeed = 10f;

    private NavMeshAgent _navigation = null!;
    private float _walkSpeed;

    /// <summary>Whether the marker sprints this frame.</summary>
    public bool IsSprinting { get; private set; }

    protected override void OnCreated()
    {
        _navigation = Owner.GetComponent<NavMeshAgent>()!;
        _walkSpeed = Owner.GetComponent<SandboxWalker>()?.walkSpeed ?? _navigation.Speed;
    }

    protected override void OnFrame()
    {
        IsSprinting = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        _navigation.Speed = IsSprinting ? sprintSpeed : _walkSpeed;
    }
}

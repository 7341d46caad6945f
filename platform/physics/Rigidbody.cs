using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// Moves its object by its velocity every physics step (after OnPhysicsStep, before trigger detection), with
/// gravity unless kinematic. There is no contact response: bodies pass through each other and report triggers.
/// </summary>
public sealed class Rigidbody : Component
{
    private Vector3 _pendingVelocityChange;
    private Vector3 _pendingAcceleration;
    private Vector3? _movePosition;
    private Quaternion? _moveRotation;

    internal int RegistryIndex = -1;

    public Vector3 Velocity { get; set; }

    /// <summary>Radians per second about the vector's direction.</summary>
    public Vector3 AngularVelocity { get; set; }

    public bool UseGravity { get; set; } = true;

    /// <summary>A kinematic body ignores velocity and gravity and moves only by <see cref="MovePosition"/> or its transform.</summary>
    public bool IsKinematic { get; set; }

    public float Mass { get; set; } = 1f;

    /// <summary>Velocity lost per second as a fraction (0 keeps it all).</summary>
    public float Drag { get; set; }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        float mass = Mass > 0f ? Mass : 1f;
        switch (mode)
        {
            case ForceMode.Force: _pendingAcceleration += force / mass; break;
            case ForceMode.Acceleration: _pendingAcceleration += force; break;
            case ForceMode.Impulse: _pendingVelocityChange += force / mass; break;
            case ForceMode.VelocityChange: _pendingVelocityChange += force; break;
        }
    }

    /// <summary>Puts the body at <paramref name="position"/> in the next physics step.</summary>
    public void MovePosition(Vector3 position) => _movePosition = position;

    public void MoveRotation(Quaternion rotation) => _moveRotation = rotation;

    internal override void OnLiveInternal() => Physics.Register(this);
    internal override void OnDormantInternal() => Physics.Unregister(this);

    internal void Integrate(float dt, Vector3 gravity)
    {
        var transform = Transform;
        if (_movePosition is { } target)
        {
            transform.Position = target;
            _movePosition = null;
        }
        if (_moveRotation is { } turn)
        {
            transform.Rotation = turn;
            _moveRotation = null;
        }
        if (IsKinematic)
        {
            _pendingAcceleration = _pendingVelocityChange = Vector3.Zero;
            return;
        }
        var velocity = Velocity + _pendingVelocityChange + _pendingAcceleration * dt;
        if (UseGravity) velocity += gravity * dt;
        if (Drag > 0f) velocity *= MathF.Max(0f, 1f - Drag * dt);
        _pendingAcceleration = _pendingVelocityChange = Vector3.Zero;
        Velocity = velocity;
        if (velocity != Vector3.Zero) transform.Position += velocity * dt;
        var angular = AngularVelocity;
        float speed = angular.Length();
        if (speed > 1e-6f)
        {
            transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(angular / speed, speed * dt) * transform.Rotation);
        }
    }
}

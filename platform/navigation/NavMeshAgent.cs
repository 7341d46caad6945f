using System.Numerics;

namespace Platform.Navigation;

/// <summary>
/// Walks its object along paths over the navigation mesh. Setting a destination plans a path (within the world's
/// per-frame budget, see <see cref="PathPending"/>); each frame after <c>OnFrame</c> the agent steers toward the next
/// corner at up to <see cref="Speed"/>, changing velocity by at most <see cref="Acceleration"/> per second, brakes to
/// stop at <see cref="StoppingDistance"/>, keeps its body on the mesh and turns it toward its motion at up to
/// <see cref="AngularSpeed"/>. It re-plans when the destination changes, when something moves its body off the
/// path, and when surfaces are added or removed. Disabled, it stands still; enabled again it goes on from the mesh
/// point nearest its body. At an off-mesh link it halts at the start until <see cref="CompleteOffMeshLink"/> or a move.
/// </summary>
public sealed class NavMeshAgent : Component
{
    private NavigationWorld _world = null!;
    private PathFollower _follower = null!;
    private Vector3 _lastWritten;
    private bool _hasWritten;
    // Made with the component, so settings made before it is created (configure callbacks) are the follower's too.
    private readonly NavAgentSettings _settings = new();

    public float Speed { get => _settings.Speed; set => _settings.Speed = value; }
    public float Acceleration { get => _settings.Acceleration; set => _settings.Acceleration = value; }
    public float StoppingDistance { get => _settings.StoppingDistance; set => _settings.StoppingDistance = value; }
    public bool AutoBraking { get => _settings.AutoBraking; set => _settings.AutoBraking = value; }
    public bool AutoTraverseOffMeshLink { get => _settings.AutoTraverseOffMeshLink; set => _settings.AutoTraverseOffMeshLink = value; }
    public int AreaMask { get => _settings.AreaMask; set => _settings.AreaMask = value; }

    /// <summary>Turning speed of the body in degrees per second; 0 leaves the body's rotation alone.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>Whether the agent turns the body at all.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Whether the agent writes the body's position; off, it only simulates (see <see cref="NextPosition"/>).</summary>
    public bool UpdatePosition { get; set; } = true;

    /// <summary>Half the width of the body; other agents keep their discs clear of this one when avoiding.</summary>
    public float Radius { get => _radius; set => _radius = MathF.Max(0, value); }
    private float _radius = 0.5f;
    public float Height { get; set; } = 2f;

    /// <summary>
    /// Whether this agent steers round other agents (local avoidance, see <see cref="LocalAvoidance"/>). Off, it walks
    /// its path as if alone, and agents that do avoid treat it as a moving obstacle they must clear by themselves.
    /// </summary>
    public bool AvoidsOtherAgents { get; set; }

    /// <summary>0 (most important) to 99: of two avoiding agents, the less important one makes more of the room.</summary>
    public int AvoidancePriority { get => _avoidancePriority; set => _avoidancePriority = Math.Clamp(value, 0, 99); }
    private int _avoidancePriority = 50;

    // The velocity local avoidance chose for this frame's move, if it chose one.
    private Vector3 _avoidanceVelocity;
    private bool _hasAvoidanceVelocity;

    public bool IsStopped { get => _settings.IsStopped; set => _settings.IsStopped = value; }

    public Vector3 Destination
    {
        get => _follower != null && _follower.HasDestination ? _follower.Destination : Transform.Position;
        set => SetDestination(value);
    }

    /// <summary>Current velocity. Setting it replaces the velocity the agent steers from this frame on (a shove);
    /// steering and acceleration then bring it back toward the path.</summary>
    public Vector3 Velocity
    {
        get => _follower == null || !IsActiveAndEnabled ? Vector3.Zero : _follower.Velocity;
        set { if (_follower != null) _follower.Velocity = value; }
    }
    public Vector3 DesiredVelocity => _follower == null || !IsActiveAndEnabled ? Vector3.Zero : _follower.DesiredVelocity;
    public float RemainingDistance => _follower?.RemainingDistance ?? 0;
    public bool HasPath => _follower != null && _follower.HasPath;
    public bool PathPending => _follower != null && _follower.PathPending;
    public bool IsOnNavMesh => _follower != null && _follower.IsOnNavMesh;
    public bool IsOnOffMeshLink => _follower != null && _follower.IsOnOffMeshLink;
    public Vector3 SteeringTarget => _follower == null ? Transform.Position : _follower.SteeringTarget;
    public Vector3 NextPosition => _follower == null ? Transform.Position : _follower.Position;

    /// <summary>The path being followed. Read it; change it only through <see cref="SetPath"/>.</summary>
    public NavMeshPath Path => _follower == null ? _placeholderPath ??= new NavMeshPath() : _follower.Path;
    private NavMeshPath? _placeholderPath;

    public OffMeshLinkData CurrentOffMeshLinkData
    {
        get
        {
            if (_follower == null || !_follower.IsOnOffMeshLink) return default;
            _world.Mesh.TryGetOffMeshLink(_follower.OffMeshLinkId, out _, out _, out var owner);
            return new OffMeshLinkData(_follower.OffMeshLinkStart, _follower.OffMeshLinkEnd, owner as OffMeshLink, true);
        }
    }

    /// <summary>Asks for a path to <paramref name="target"/>; false when the agent is not on the mesh.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (_follower == null || !IsActiveAndEnabled)
        {
            Log.Warning($"NavMeshAgent on '{Owner.Name}': SetDestination({target}) while the agent is not active; ignored.", nameof(NavMeshAgent));
            return false;
        }
        // Not placed yet (the mesh may have been built after the agent woke up): place it from its body first.
        if (!_follower.IsOnNavMesh && _follower.Warp(Transform.Position)) WriteBody();
        return _follower.SetDestination(target);
    }

    /// <summary>Plans from the agent's position into <paramref name="path"/> now, without following it.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (_follower == null || !_follower.IsOnNavMesh) { path.Clear(); return false; }
        return _world.CalculatePath(_follower.Position, target, AreaMask, path) && path.Status != NavMeshPathStatus.Invalid;
    }

    public bool SetPath(NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return _follower != null && _follower.SetPath(path);
    }

    public void ResetPath() => _follower?.ResetPath();

    /// <summary>Puts the agent (and its body) at the mesh point nearest <paramref name="position"/>.</summary>
    public bool Warp(Vector3 position)
    {
        if (_follower == null) return false;
        bool placed = _follower.Warp(position);
        if (placed) WriteBody();
        return placed;
    }

    /// <summary>Ends the wait at an off-mesh link: the agent stands at the link's end and goes on along its path.</summary>
    public void CompleteOffMeshLink()
    {
        if (_follower == null || !_follower.IsOnOffMeshLink) return;
        _follower.CompleteOffMeshLink();
        WriteBody();
    }

    protected internal override void OnCreated()
    {
        _world = Engine.GetSystem<NavigationWorld>();
        _follower = new PathFollower(_world.Mesh, _settings);
    }

    protected internal override void OnEnabled()
    {
        _world.Register(this);
        // Continue from wherever the body was put while the agent was off.
        if (_follower.Warp(Transform.Position)) WriteBody();
        else _hasWritten = false;
    }

    protected internal override void OnDisabled() => _world.Unregister(this);

    /// <summary>Notices moves of the body made by others since the agent last wrote it.</summary>
    internal void SyncFromBody()
    {
        if (!UpdatePosition) return;
        var position = Transform.Position;
        if (!_follower.IsOnNavMesh)
        {
            if (_follower.Warp(position)) WriteBody();
            return;
        }
        if (_hasWritten && Vector3.DistanceSquared(position, _lastWritten) > 1e-6f)
        {
            _follower.MovedTo(position);
            WriteBody();
        }
    }

    internal bool ReplanIfNeeded()
    {
        if (!_follower.NeedsReplan) return false;
        _follower.Replan();
        return true;
    }

    internal PathFollower Follower => _follower;

    internal void SetAvoidanceVelocity(Vector3 velocity)
    {
        _avoidanceVelocity = velocity;
        _hasAvoidanceVelocity = true;
    }

    internal void Move(float deltaTime)
    {
        if (_hasAvoidanceVelocity)
        {
            _hasAvoidanceVelocity = false;
            _follower.StepWithVelocity(_avoidanceVelocity, deltaTime);
        }
        else _follower.Step(deltaTime);
        if (!_follower.IsOnNavMesh) return;
        if (UpdatePosition) WriteBody();
        if (UpdateRotation && AngularSpeed > 0) TurnBody(deltaTime);
    }

    private void WriteBody()
    {
        if (!UpdatePosition) return;
        var position = _follower.Position;
        Transform.Position = position;
        _lastWritten = position;
        _hasWritten = true;
    }

    private void TurnBody(float deltaTime)
    {
        var velocity = _follower.Velocity;
        var heading = new Vector3(velocity.X, 0, velocity.Z);
        if (heading.LengthSquared() < 1e-4f) return;
        var current = Transform.Rotation;
        var wanted = Quat.LookRotation(Vector3.Normalize(heading), Vector3.UnitY);
        Transform.Rotation = Quat.RotateTowards(current, wanted, AngularSpeed * deltaTime);
    }

    protected internal override void OnDebugDraw(DebugDraw draw)
    {
        if (_follower != null) NavMeshDebugDraw.DrawPath(draw, _follower.Path, _follower.SteeringTarget);
    }
}

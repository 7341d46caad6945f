namespace Platform.Navigation;

/// <summary>
/// How a navigation agent walks: one value that <see cref="NavMeshAgent"/> and its path follower share, so a setting
/// made on the agent, before or after it went live, is the one the follower walks by.
/// </summary>
internal sealed class NavAgentSettings
{
    private float _speed = 3.5f;
    private float _acceleration = 8f;
    private float _stoppingDistance;

    /// <summary>Top speed in units per second; not below 0.</summary>
    public float Speed { get => _speed; set => _speed = MathF.Max(0, value); }

    /// <summary>Units per second the speed changes by each second; not below 0 (0: speed changes at once).</summary>
    public float Acceleration { get => _acceleration; set => _acceleration = MathF.Max(0, value); }

    /// <summary>How far short of the destination the agent stops; not below 0.</summary>
    public float StoppingDistance { get => _stoppingDistance; set => _stoppingDistance = MathF.Max(0, value); }

    /// <summary>Whether the agent slows down so as to stop at the stopping distance (or at an off-mesh link's start).</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>Whether the agent crosses off-mesh links by itself instead of waiting at their start.</summary>
    public bool AutoTraverseOffMeshLink { get; set; }

    /// <summary>The mesh areas the agent may walk.</summary>
    public int AreaMask { get; set; } = NavMesh.AllAreas;

    /// <summary>Whether the agent holds still (coasting to a halt) while keeping its path.</summary>
    public bool IsStopped { get; set; }
}

using System.Numerics;

namespace Platform.Navigation;

/// <summary>
/// Keeps navigation agents from walking through one another. Each frame, before the agents move, every agent with
/// <see cref="NavMeshAgent.AvoidsOtherAgents"/> takes the velocity its path asks for and bends it, by reciprocal
/// velocity obstacles, just enough that its disc stays clear of its nearest neighbours' for
/// <see cref="TimeHorizon"/> seconds. Two avoiding agents share the work (the less important one, by
/// <see cref="NavMeshAgent.AvoidancePriority"/>, more of it); an agent standing at its goal counts as less important
/// than one still walking, so it steps aside to let it by and then walks back. Agents that do not avoid, or cannot
/// move, are obstacles that avoiding agents clear on their own. Neighbours come from a grid, not from every pair.
/// Nothing here is random and agents are visited in the world's order, so a run repeats exactly. With no avoiding
/// agent it costs nothing.
/// </summary>
public sealed class LocalAvoidance
{
    /// <summary>Priority steps over which the share moves from half to all of the avoidance.</summary>
    private const float PriorityRange = 10f;

    /// <summary>How much less important, in priority steps, an agent at its goal counts than one walking.</summary>
    private const float AtGoalPriorityOffset = 6f;

    /// <summary>Room left between the discs of an agent that stepped aside and the walker passing it.</summary>
    private const float StepAsideMargin = 0.1f;

    /// <summary>Per second: how fast, per unit of room still to make, an agent steps aside.</summary>
    private const float StepAsideRate = 4f;

    private Vector2[] _positions = new Vector2[64];
    private Vector2[] _velocities = new Vector2[64];
    private Vector2[] _preferred = new Vector2[64];
    private float[] _radii = new float[64];
    private float[] _maxSpeeds = new float[64];
    private float[] _priorities = new float[64];
    private bool[] _steers = new bool[64];
    private bool[] _atGoal = new bool[64];
    private readonly AvoidanceGrid _grid = new();
    private int[] _neighbours = Array.Empty<int>();
    private float[] _neighbourDistances = Array.Empty<float>();
    private OrcaLine[] _lines = Array.Empty<OrcaLine>();
    private OrcaLine[] _scratch = Array.Empty<OrcaLine>();

    /// <summary>How far ahead, in seconds, agents look for meetings; longer turns them earlier and more gently.</summary>
    public float TimeHorizon { get; set; } = 1f;

    /// <summary>At most this many of the nearest agents are avoided by each agent.</summary>
    public int MaxNeighbours { get; set; } = 10;

    /// <summary>Neighbours further than this are never considered, however fast the agents go.</summary>
    public float MaxNeighbourDistance { get; set; } = 12f;

    /// <summary>The least speed at which an agent standing at its goal steps aside, even one whose own speed is 0.</summary>
    public float GiveWaySpeed { get; set; } = 1.5f;

    /// <summary>Avoiding agents handled in the last frame, for measurements and the debug overlay.</summary>
    public int AvoidingAgentCount { get; private set; }

    internal void Solve(List<NavMeshAgent> agents, float deltaTime)
    {
        int count = agents.Count;
        int avoiding = 0;
        for (int i = 0; i < count; i++)
            if (agents[i].AvoidsOtherAgents) avoiding++;
        AvoidingAgentCount = avoiding;
        if (avoiding == 0 || deltaTime <= 0) return;

        EnsureCapacity(count);
        float largestRadius = 0, fastest = 0;
        for (int i = 0; i < count; i++)
        {
            var agent = agents[i];
            var follower = agent.Follower;
            var position = follower.Position;
            var velocity = follower.Velocity;
            _positions[i] = new Vector2(position.X, position.Z);
            _velocities[i] = new Vector2(velocity.X, velocity.Z);
            _radii[i] = agent.Radius;
            largestRadius = MathF.Max(largestRadius, agent.Radius);
            _steers[i] = false;
            _atGoal[i] = false;
            _maxSpeeds[i] = 0;
            _priorities[i] = agent.AvoidancePriority;
            if (!agent.AvoidsOtherAgents) continue;
            var preferred = follower.PreferredVelocity(deltaTime, agent.Radius, out bool isAtGoal);
            _preferred[i] = new Vector2(preferred.X, preferred.Z);
            // Told to stand still (speed 0) at its goal, an agent still steps out of the way of others.
            float speed = isAtGoal ? MathF.Max(agent.Speed, GiveWaySpeed) : agent.Speed;
            _maxSpeeds[i] = follower.IsOnNavMesh && !follower.IsOnOffMeshLink ? speed : 0;
            _steers[i] = _maxSpeeds[i] > 0;
            _atGoal[i] = isAtGoal;
            if (isAtGoal) _priorities[i] += AtGoalPriorityOffset;
            fastest = MathF.Max(fastest, _maxSpeeds[i]);
        }

        float range = MathF.Min(MaxNeighbourDistance, fastest * TimeHorizon + 2 * largestRadius);
        var positions = new ReadOnlySpan<Vector2>(_positions, 0, count);
        _grid.Build(positions, MathF.Max(range, 0.5f));
        for (int i = 0; i < count; i++)
        {
            if (!_steers[i]) continue;
            int found = _grid.Nearest(positions, i, range, _neighbours, _neighbourDistances);
            var preferred = _atGoal[i] ? _preferred[i] + StepAside(i, found) : _preferred[i];
            int lines = 0;
            for (int n = 0; n < found; n++)
            {
                int j = _neighbours[n];
                float share = ShareOf(i, j);
                if (share <= 0) continue;
                _lines[lines++] = OrcaSolver.LineFor(_velocities[i], _positions[j] - _positions[i], _velocities[i] - _velocities[j],
                    _radii[i] + _radii[j], TimeHorizon, deltaTime, share, i < j ? 1f : -1f);
            }
            var chosen = lines == 0
                ? preferred
                : OrcaSolver.Solve(new ReadOnlySpan<OrcaLine>(_lines, 0, lines), _scratch, _maxSpeeds[i], preferred);
            agents[i].SetAvoidanceVelocity(new Vector3(chosen.X, 0, chosen.Y));
        }
    }

    /// <summary>
    /// For an agent at its goal: the sideways velocity that takes it out of the lane of walking neighbours heading
    /// through its spot. Velocity obstacles alone would push it ahead of a walker coming straight at it, all the way.
    /// </summary>
    private Vector2 StepAside(int i, int found)
    {
        var aside = Vector2.Zero;
        for (int n = 0; n < found; n++)
        {
            int j = _neighbours[n];
            if (_atGoal[j]) continue;
            var velocity = _velocities[j];
            float speed = velocity.Length();
            if (speed < 0.1f) continue;
            var heading = velocity / speed;
            var offset = _positions[i] - _positions[j];
            float ahead = Vector2.Dot(offset, heading);
            if (ahead <= 0 || ahead > speed * TimeHorizon + _radii[i] + _radii[j]) continue;
            var lateral = offset - ahead * heading;
            float distance = lateral.Length();
            float clearance = _radii[i] + _radii[j] + StepAsideMargin;
            if (distance >= clearance) continue;
            // Dead in the lane: step to the walker's right.
            var away = distance > 1e-4f ? lateral / distance : new Vector2(heading.Y, -heading.X);
            aside += away * (clearance - distance);
        }
        float length = aside.Length();
        if (length <= 1e-6f) return Vector2.Zero;
        return aside / length * MathF.Min(_maxSpeeds[i], length * StepAsideRate);
    }

    /// <summary>How much of the avoidance between agents i (avoiding) and j falls to i.</summary>
    private float ShareOf(int i, int j)
    {
        // An agent that will not or cannot give way leaves all of it to the other.
        if (!_steers[j]) return 1f;
        return Math.Clamp(0.5f + (_priorities[i] - _priorities[j]) / (2 * PriorityRange), 0f, 1f);
    }

    private void EnsureCapacity(int count)
    {
        if (_positions.Length < count)
        {
            int size = Math.Max(count, _positions.Length * 2);
            Array.Resize(ref _positions, size);
            Array.Resize(ref _velocities, size);
            Array.Resize(ref _preferred, size);
            Array.Resize(ref _radii, size);
            Array.Resize(ref _maxSpeeds, size);
            Array.Resize(ref _priorities, size);
            Array.Resize(ref _steers, size);
            Array.Resize(ref _atGoal, size);
        }
        int neighbours = Math.Max(MaxNeighbours, 1);
        if (_neighbours.Length != neighbours)
        {
            _neighbours = new int[neighbours];
            _neighbourDistances = new float[neighbours];
            _lines = new OrcaLine[neighbours];
            _scratch = new OrcaLine[neighbours];
        }
    }
}

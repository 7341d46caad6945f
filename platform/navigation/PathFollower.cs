using System.Numerics;

namespace Platform.Navigation;

/// <summary>
/// The engine-free body of a path-following agent: where it stands on the mesh, its velocity, its path and how far
/// along it is, and whether it waits at an off-mesh link. <see cref="Step"/> advances it by one frame. The agent
/// component feeds it the body's position and writes the result back.
/// </summary>
internal sealed class PathFollower
{
    private readonly NavMesh _mesh;
    private readonly NavMeshPath _path = new();
    private int _referenceVersion = -1;
    private int _plannedVersion = -1;
    private float[] _lengthAfter = new float[32]; // path length from corner i to the end
    private int _nextCorner;
    private Vector3 _preferred;
    private bool _hasPreferred;

    /// <summary>How far off the line to its next corner a detour may take the agent before its corners are pulled again.</summary>
    private const float RejoinDrift = 0.25f;

    /// <summary>Per second: the speed, per unit of distance, at which an agent near its goal leans back toward it.</summary>
    private const float GoalSpringRate = 2f;

    /// <summary>How far inside its rectangle a detoured agent is kept.</summary>
    private const float RimInset = 1e-3f;

    /// <summary>A detoured agent this near a corner counts it as passed.</summary>
    private const float CornerReach = 0.3f;

    /// <param name="settings">The walking settings, shared with the agent component that owns this follower.</param>
    public PathFollower(NavMesh mesh, NavAgentSettings? settings = null)
    {
        _mesh = mesh;
        Settings = settings ?? new NavAgentSettings();
    }

    public NavAgentSettings Settings { get; }


    public int Reference { get; private set; } = -1;
    public Vector3 Position { get; private set; }
    /// <summary>The actual motion. Setting it sets the speed the agent carries on from (its size; the path decides the way).</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            _velocity = value;
            _speed = new Vector3(value.X, 0, value.Z).Length();
            if (_speed > 0) _heading = new Vector3(value.X, 0, value.Z) / _speed;
        }
    }
    private Vector3 _velocity;
    private float _speed;
    private Vector3 _heading;
    public Vector3 DesiredVelocity { get; private set; }
    public Vector3 Destination { get; private set; }
    public bool HasDestination { get; private set; }
    public bool PathPending { get; private set; }
    public bool IsOnNavMesh => Reference >= 0 && _mesh.IsValidReference(Reference);
    public NavMeshPath Path => _path;
    /// <summary>A path is being followed; while a new plan is pending the agent goes on along the old one.</summary>
    public bool HasPath => _path.Status != NavMeshPathStatus.Invalid && _path.CornerCount > 0;

    public bool IsOnOffMeshLink { get; private set; }
    public int OffMeshLinkId { get; private set; } = -1;
    public Vector3 OffMeshLinkStart { get; private set; }
    public Vector3 OffMeshLinkEnd { get; private set; }

    public Vector3 SteeringTarget => HasPath && _nextCorner < _path.CornerCount ? _path.Corners[_nextCorner] : Position;

    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return PathPending ? float.PositiveInfinity : 0;
            if (_nextCorner >= _path.CornerCount) return 0;
            return HorizontalDistance(Position, _path.Corners[_nextCorner]) + _lengthAfter[_nextCorner];
        }
    }

    /// <summary>Half-size of the box searched for a body put down by code (a jump's landing, a spawn point).</summary>
    public static readonly Vector3 PlacementExtents = new(2f, 5f, 2f);

    /// <summary>Puts the agent at the mesh point nearest to <paramref name="point"/>; false (and off the mesh) when none is near.</summary>
    public bool Warp(Vector3 point)
    {
        LeaveLink();
        Velocity = Vector3.Zero;
        DesiredVelocity = Vector3.Zero;
        var extents = Vector3.Max(_mesh.QueryExtents, PlacementExtents);
        if (!_mesh.FindNearestReference(point, extents, Settings.AreaMask, out int reference, out var nearest))
        {
            Reference = -1;
            Position = point;
            return false;
        }
        Reference = reference;
        _referenceVersion = _mesh.Version;
        Position = nearest;
        // The old path led from somewhere else.
        _path.Clear();
        if (HasDestination) PathPending = true;
        return true;
    }

    /// <summary>Follows an outside move of the body (physics, code): stays on the mesh and re-plans when it left the path.</summary>
    public void MovedTo(Vector3 point)
    {
        bool wasOnLink = IsOnOffMeshLink;
        LeaveLink();
        if (!_mesh.FindNearestReference(point, Vector3.Max(_mesh.QueryExtents, PlacementExtents), Settings.AreaMask, out int reference, out var nearest))
        {
            Reference = -1;
            Position = point;
            return;
        }
        var previous = Position;
        Reference = reference;
        _referenceVersion = _mesh.Version;
        Position = nearest;
        // A push keeps the pace; a move of more than a unit is a placement and starts from standing.
        if (wasOnLink || HorizontalDistance(previous, nearest) > 1f) Velocity = Vector3.Zero;
        if (!HasDestination) return;
        // A small push keeps the path; one that leaves it (or ends a link wait) needs a new plan from here.
        if (wasOnLink || !IsNearPath(Position))
        {
            _path.Clear();
            PathPending = true;
        }
    }

    public bool SetDestination(Vector3 target)
    {
        if (!IsOnNavMesh && !Warp(Position)) return false;
        if (HasDestination && Vector3.DistanceSquared(target, Destination) < 1e-8f && (HasPath || PathPending)) return true;
        Destination = target;
        HasDestination = true;
        // A goal that moves within the path's last rectangle only needs the corners pulled again.
        if (HasPath && !PathPending && !IsOnOffMeshLink &&
            _mesh.FindNearestReference(target, _mesh.QueryExtents, Settings.AreaMask, out int goalRef, out var goal) &&
            _mesh.Repull(_path, Reference, Position, goalRef, goal))
        {
            OnNewPath();
            return true;
        }
        PathPending = true;
        return true;
    }

    public void ResetPath()
    {
        HasDestination = false;
        PathPending = false;
        _path.Clear();
        LeaveLink();
    }

    /// <summary>Takes over a computed path (as from <see cref="NavMesh.CalculatePath"/>).</summary>
    public bool SetPath(NavMeshPath path)
    {
        if (path.Status == NavMeshPathStatus.Invalid || path.CornerCount == 0) { ResetPath(); return false; }
        _path.CopyFrom(path);
        _plannedVersion = path.MeshVersion;
        Destination = path.EndPosition;
        HasDestination = true;
        PathPending = false;
        LeaveLink();
        OnNewPath();
        return true;
    }

    /// <summary>Plans now (the component's synchronous request, or the system's per-frame budget).</summary>
    public void Replan()
    {
        PathPending = false;
        if (!HasDestination) return;
        _plannedVersion = _mesh.Version;
        if (_referenceVersion != _mesh.Version) Relocate();
        if (!IsOnNavMesh && !Warp(Position)) { _path.Clear(); PathPending = false; return; }
        PathPending = false;
        bool goalOnMesh = _mesh.FindNearestReference(Destination, _mesh.QueryExtents, Settings.AreaMask, out int goalRef, out var goal);
        _mesh.PlanFrom(Reference, Position, goalOnMesh ? goalRef : -1, goalOnMesh ? goal : Destination, Settings.AreaMask, _path);
        OnNewPath();
    }

    /// <summary>A plan is asked for, or the surfaces changed since the last one (a failed plan waits for that too).
    /// Waiting at a link, the agent plans only once the link is completed, from its far end.</summary>
    public bool NeedsReplan => !IsOnOffMeshLink && (PathPending || (HasDestination && _plannedVersion != _mesh.Version));

    private void OnNewPath()
    {
        int count = _path.CornerCount;
        if (_lengthAfter.Length < count) _lengthAfter = new float[Math.Max(count, _lengthAfter.Length * 2)];
        var corners = _path.Corners;
        float total = 0;
        if (count > 0) _lengthAfter[count - 1] = 0;
        for (int i = count - 2; i >= 0; i--)
        {
            total += Vector3.Distance(corners[i], corners[i + 1]);
            _lengthAfter[i] = total;
        }
        _nextCorner = Math.Min(1, count - 1);
    }

    public void CompleteOffMeshLink()
    {
        if (!IsOnOffMeshLink) return;
        var end = OffMeshLinkEnd;
        int completed = OffMeshLinkId;
        LeaveLink();
        if (_mesh.FindNearestReference(end, _mesh.QueryExtents, Settings.AreaMask, out int reference, out var nearest))
        {
            Reference = reference;
            _referenceVersion = _mesh.Version;
            Position = nearest;
        }
        else Position = end;
        // The corner after the link's start is its end; head for the one after that.
        int linkCorner = _nextCorner;
        while (linkCorner < _path.CornerCount && _path.OffMeshLinkAt(linkCorner) != completed) linkCorner++;
        _nextCorner = Math.Min(linkCorner + 2, Math.Max(_path.CornerCount - 1, 0));
        if (_plannedVersion != _mesh.Version) PathPending = HasDestination;
    }

    private void LeaveLink()
    {
        IsOnOffMeshLink = false;
        OffMeshLinkId = -1;
    }

    /// <summary>
    /// One frame: the speed moves toward <see cref="NavAgentSettings.Speed"/> by at most <see cref="NavAgentSettings.Acceleration"/> per second (and
    /// brakes so as to stop at the stopping distance or at an off-mesh link's start), and the agent advances that far
    /// along its corners. Moving along the string-pulled corners, rather than free steering, keeps it inside its
    /// corridor whatever its speed or frame length; the body's own turning is smoothed by the angular speed.
    /// </summary>
    public void Step(float deltaTime)
    {
        if (deltaTime <= 0) return;
        if (IsOnOffMeshLink)
        {
            _speed = 0;
            Velocity = DesiredVelocity = Vector3.Zero;
            if (Settings.AutoTraverseOffMeshLink) TraverseLink(deltaTime);
            return;
        }
        if (_referenceVersion != _mesh.Version) Relocate();
        if (!IsOnNavMesh) { _speed = 0; Velocity = DesiredVelocity = Vector3.Zero; return; }

        if (!HasPath || Settings.IsStopped || _nextCorner >= _path.CornerCount)
        {
            // Nothing to follow: coast to a halt along the last heading, staying on the mesh.
            DesiredVelocity = Vector3.Zero;
            _speed = MathF.Max(0, _speed - Settings.Acceleration * deltaTime);
            if (_speed <= 0 || _heading == Vector3.Zero) { _speed = 0; Velocity = Vector3.Zero; return; }
            Position = _mesh.MoveAlongSurface(Reference, Position, Position + _heading * (_speed * deltaTime), Settings.AreaMask, out int reference);
            Reference = reference;
            Velocity = _heading * _speed;
            return;
        }

        var corners = _path.Corners;
        int last = corners.Length - 1;
        _speed = NextSpeed(deltaTime, out float toStop, out float wanted, out _);
        float advance = MathF.Min(_speed * deltaTime, MathF.Max(0, toStop));

        var heading = HeadingTo(corners[_nextCorner]);
        DesiredVelocity = heading * wanted;
        while (true)
        {
            var target = corners[_nextCorner];
            float distance = HorizontalDistance(Position, target);
            if (distance > 1e-5f) heading = HeadingTo(target);
            if (advance < distance - 1e-5f)
            {
                MoveTo(Position + heading * advance);
                break;
            }
            MoveTo(target);
            advance -= distance;
            int link = _path.OffMeshLinkAt(_nextCorner);
            if (link >= 0)
            {
                EnterLink(link, target);
                return;
            }
            if (_nextCorner == last)
            {
                _speed = 0;
                break;
            }
            _nextCorner++;
        }
        if (heading != Vector3.Zero) _heading = heading;
        Velocity = _speed > 0 ? _heading * _speed : Vector3.Zero;
        if (toStop <= 0) { _speed = 0; Velocity = Vector3.Zero; }
    }

    /// <summary>The speed this frame's step reaches (accelerating toward <see cref="NavAgentSettings.Speed"/>, braking for the stop),
    /// with the distance left to the stop and the speed wanted there. Needs a path with a corner ahead.</summary>
    private float NextSpeed(float deltaTime, out float toStop, out float wanted, out bool stopIsLink)
    {
        var corners = _path.Corners;
        int last = corners.Length - 1;
        int stopCorner = _nextCorner;
        while (stopCorner < last && _path.OffMeshLinkAt(stopCorner) < 0) stopCorner++;
        stopIsLink = _path.OffMeshLinkAt(stopCorner) >= 0;
        toStop = HorizontalDistance(Position, corners[_nextCorner]) + _lengthAfter[_nextCorner] - _lengthAfter[stopCorner];
        if (!stopIsLink) toStop -= Settings.StoppingDistance;

        wanted = toStop > 0 ? Settings.Speed : 0;
        if (Settings.AutoBraking && Settings.Acceleration > 0) wanted = MathF.Min(wanted, MathF.Sqrt(2 * Settings.Acceleration * MathF.Max(0, toStop)));
        return Settings.Acceleration > 0 ? MoveTowards(_speed, wanted, Settings.Acceleration * deltaTime) : wanted;
    }

    /// <summary>
    /// The velocity that <see cref="Step"/> would take this frame, left for local avoidance to adjust; nothing moves.
    /// <paramref name="isAtGoal"/> tells whether the agent has nothing left to walk (no destination, stopped, or
    /// within <paramref name="goalTolerance"/> of its stop), so that it can make room for agents that do.
    /// </summary>
    public Vector3 PreferredVelocity(float deltaTime, float goalTolerance, out bool isAtGoal)
    {
        isAtGoal = false;
        _hasPreferred = false;
        if (deltaTime <= 0 || IsOnOffMeshLink || !IsOnNavMesh || _referenceVersion != _mesh.Version) return Vector3.Zero;
        _hasPreferred = true;
        if (!HasPath || Settings.IsStopped || _nextCorner >= _path.CornerCount)
        {
            isAtGoal = !PathPending;
            float coasting = MathF.Max(0, _speed - Settings.Acceleration * deltaTime);
            return _preferred = coasting > 0 ? _heading * coasting : Vector3.Zero;
        }
        float speed = NextSpeed(deltaTime, out float toStop, out _, out bool stopIsLink);
        isAtGoal = !stopIsLink && toStop <= goalTolerance;
        // Near its goal the agent only leans back toward it, gently, so that it can stand aside while others pass
        // instead of pressing back into their way.
        if (isAtGoal) speed = MathF.Min(speed, MathF.Max(0, toStop) * GoalSpringRate);
        var corners = _path.Corners;
        int aim = _nextCorner;
        // Standing on a corner, the way on is toward the one after it.
        if (aim < corners.Length - 1 && HorizontalDistance(Position, corners[aim]) <= 1e-5f && _path.OffMeshLinkAt(aim) < 0) aim++;
        var heading = HeadingTo(corners[aim]);
        if (heading == Vector3.Zero) heading = _heading;
        return _preferred = heading * speed;
    }

    /// <summary>
    /// One frame at the velocity local avoidance chose. When it is the preferred one this is <see cref="Step"/>
    /// exactly; otherwise the agent walks that way over the surface (sliding along walls) and its corners are pulled
    /// again from where the detour took it, or, off its corridor, a new plan is asked for.
    /// </summary>
    public void StepWithVelocity(Vector3 velocity, float deltaTime)
    {
        bool planned = _hasPreferred;
        _hasPreferred = false;
        if (!planned || deltaTime <= 0 || IsOnOffMeshLink || !IsOnNavMesh || _referenceVersion != _mesh.Version ||
            Vector3.DistanceSquared(velocity, _preferred) < 1e-6f)
        {
            Step(deltaTime);
            return;
        }
        var start = Position;
        int startReference = Reference;
        var target = new Vector3(start.X + velocity.X * deltaTime, start.Y, start.Z + velocity.Z * deltaTime);
        Position = _mesh.MoveAlongSurface(Reference, start, target, Settings.AreaMask, out int reference);
        Reference = reference;
        // A push into a wall ends on the rim; a hair inside it the corners can be pulled round a doorway's post.
        Position = _mesh.Inset(reference, Position, RimInset);
        // What the walk allowed, not what was asked: a wall takes away the part of a push that runs into it.
        Velocity = new Vector3(Position.X - start.X, 0, Position.Z - start.Z) / deltaTime;
        DesiredVelocity = _preferred;
        if (HasPath && !PathPending && _nextCorner < _path.CornerCount) RejoinPath(startReference);
    }

    /// <summary>After a detour: pulls the corners again from the agent's new spot when it changed rectangle, drifted off
    /// the line to its next corner or came near that corner; off its corridor it asks for a new plan.</summary>
    private void RejoinPath(int startReference)
    {
        var corners = _path.Corners;
        int last = corners.Length - 1;
        bool drifted = _nextCorner > 0 && DistanceToSegmentXZ(Position, corners[_nextCorner - 1], corners[_nextCorner]) > RejoinDrift;
        // Near a corner the detour may have gone round it, or only alongside: only a new pull can tell.
        bool nearCorner = _nextCorner < last && HorizontalDistance(Position, corners[_nextCorner]) < CornerReach;
        if (Reference != startReference || drifted || nearCorner)
        {
            int endReference = _path.CorridorCount > 0 ? _path.Corridor[_path.CorridorCount - 1] : -1;
            if (_path.OffMeshLinkAt(_nextCorner) < 0 && endReference >= 0 &&
                _mesh.Repull(_path, Reference, Position, endReference, _path.EndPosition))
            {
                OnNewPath();
                return;
            }
            if (!IsNearPath(Position))
            {
                // Keep walking the old corners until the new plan comes (the world plans a budget per frame).
                PathPending = true;
                return;
            }
        }
        // A partial path cannot be pulled again; close to a corner counts as past it.
        if (nearCorner && _path.OffMeshLinkAt(_nextCorner) < 0) _nextCorner++;
    }

    private Vector3 HeadingTo(Vector3 target)
    {
        var toward = new Vector3(target.X - Position.X, 0, target.Z - Position.Z);
        float length = toward.Length();
        return length > 1e-6f ? toward / length : Vector3.Zero;
    }

    private void MoveTo(Vector3 point)
    {
        if (HorizontalDistance(Position, point) < 1e-7f) return;
        Position = _mesh.MoveAlongSurface(Reference, Position, point, Settings.AreaMask, out int reference);
        Reference = reference;
    }

    /// <summary>Surfaces came or went: rectangle references may now name other rectangles, so look the position up again.</summary>
    private void Relocate()
    {
        _referenceVersion = _mesh.Version;
        if (_mesh.FindNearestReference(Position, Vector3.Max(_mesh.QueryExtents, PlacementExtents), Settings.AreaMask, out int reference, out var nearest))
        {
            Reference = reference;
            Position = nearest;
        }
        else Reference = -1;
    }

    private void EnterLink(int link, Vector3 start)
    {
        IsOnOffMeshLink = true;
        OffMeshLinkId = link;
        OffMeshLinkStart = start;
        OffMeshLinkEnd = _nextCorner + 1 < _path.CornerCount ? _path.Corners[_nextCorner + 1] : _mesh.LinkFarEnd(link, start);
        Velocity = DesiredVelocity = Vector3.Zero;
    }

    private void TraverseLink(float deltaTime)
    {
        var toEnd = OffMeshLinkEnd - Position;
        float distance = toEnd.Length();
        float step = Settings.Speed * deltaTime;
        if (distance <= step) { CompleteOffMeshLink(); return; }
        Position += toEnd / distance * step;
    }

    private bool IsNearPath(Vector3 point)
    {
        if (!HasPath) return false;
        var corners = _path.Corners;
        int from = Math.Max(_nextCorner - 1, 0);
        for (int i = from; i < Math.Min(_nextCorner + 1, corners.Length - 1); i++)
            if (DistanceToSegmentXZ(point, corners[i], corners[i + 1]) < 0.5f) return true;
        return corners.Length == 1 && HorizontalDistance(point, corners[0]) < 0.5f;
    }

    private static float DistanceToSegmentXZ(Vector3 p, Vector3 a, Vector3 b)
    {
        float abx = b.X - a.X, abz = b.Z - a.Z;
        float lengthSquared = abx * abx + abz * abz;
        float t = lengthSquared < 1e-9f ? 0 : Math.Clamp(((p.X - a.X) * abx + (p.Z - a.Z) * abz) / lengthSquared, 0, 1);
        float dx = p.X - (a.X + abx * t), dz = p.Z - (a.Z + abz * t);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    private static float HorizontalDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
}

using System.Collections;
using System.Numerics;
using Platform;
using static Mindloom.EngineRefs;

namespace Mindloom;

/// <summary>
/// Flies its object through open space for the agent beside it: it takes over the agent's move requests through
/// <see cref="Zoziruzav.externalMove"/>, asks the scene's <see cref="FlightNavigation"/> for a path, checks every segment
/// by sweeping a capsule of the flyer's size along it, and then moves and turns the object along the accepted path
/// over time.
/// </summary>
/// <remarks>
/// <para>Timing: each segment takes its length over <see cref="speed"/>, each turn its angle over
/// <see cref="rotationSpeed"/>, both read when the segment or turn is timed. A segment of zero length is flown at
/// once. A path that replaces one being flown carries the motion on: its first segment and turn are timed from the
/// previous frame, so a flyer given a new path every frame (chasing a moving target) keeps moving.</para>
/// <para>A rejected path is retried at once, up to <see cref="maxFailureCount"/> + 1 rejections in a row, and then
/// once a frame while nothing is flown; one rejected during a flight is retried when the flight ends. A retry gives up
/// when another destination has been asked for since.</para>
/// <para>The flyer's own colliders, on its object and below it, never block its own path.</para>
/// </remarks>
public class FlightNavigator : Component
{
    /// <summary>The local axis of the flyer along which its capsule lies.</summary>
    public enum Axis
    {
        x = 0,
        y = 1,
        z = 2,
    }

    /// <summary>The red of the capsule-end markers, at a quarter opacity.</summary>
    public static readonly Color CapColor = new(1f, 0f, 0f, 0.25f);

    public FlightNavigation? navigation = null;
    public Zoziruzav? ai = null;
    /// <summary>Overwritten by every move request with the asked speed (the state's movementSpeed), like <see cref="rotationSpeed"/>.</summary>
    public float speed = 1f;
    public float rotationSpeed = 90f;
    public Vector3 center = Vector3.Zero;
    public float height = 0f;
    public float radius = 0.5f;
    public Axis axis = Axis.y;
    public bool flying = false;
    internal Vector3[] path = Array.Empty<Vector3>();
    internal Vector3[] rotationTargetPoints = Array.Empty<Vector3>();
    internal int pathIndex = 0;
    internal Vector3 previousDestination;
    internal Quaternion startRotation, endRotation;
    internal Vector3 currentRotationTarget = Vector3.Zero;
    public int maxFailureCount = 10;
    internal int failureCount = 0;
    internal float startMoveTime, endMoveTime;
    internal float startRotationTime, endRotationTime;
    internal SceneObject? checkTransform;

    private readonly FlightNavigation.GotPathDelegate _onGotPath;
    private readonly FlightNavigation.GotPathFailedDelegate _onGotPathFailed;
    private readonly Action<Vector3, float, float> _onPathChanged;
    // Set by a path that replaced one in flight, until its first segment and turn are timed.
    private bool _carriesMotionOn;
    // Rejected paths so far; a waiting retry that sees a later rejection leaves the retrying to that one's routine.
    private int _rejections;

    public FlightNavigator()
    {
        _onGotPath = OnGotPath;
        _onGotPathFailed = OnGotPathFailed;
        _onPathChanged = OnPathChanged;
    }

    private float Now => Time.Time;

    /// <summary>The accepted path, start first (read-only view).</summary>
    public IReadOnlyList<Vector3> Path => path;

    /// <summary>The index in <see cref="Path"/> of the point being flown to.</summary>
    public int PathIndex => pathIndex;

    /// <summary>The capsule this flyer sweeps, and whose colliders are its own.</summary>
    public FlightBody Body => new(center, height, radius, axis, Transform);

    protected override void OnCreated()
    {
        checkTransform = Scene.CreateObject("CheckTransform");
        previousDestination = Transform.Position;
        Setup();
    }

    /// <summary>
    /// Finds the agent (the one on this object when none was given) and the provider (the first in the scene when none
    /// was given); with both, installs this flyer as the agent's move hook, replacing any hook installed before.
    /// </summary>
    public void Setup()
    {
        if (!IsSet(ai)) ai = Owner.GetComponent<Zoziruzav>();
        if (!IsSet(navigation)) navigation = Scene.FindObjectOfType<FlightNavigation>();
        if (IsSet(ai) && IsSet(navigation)) ai.externalMove = _onPathChanged;
    }

    /// <summary>The move hook: stores the speeds for the next segment or turn timed, then asks for the destination.</summary>
    public void OnPathChanged(Vector3 targetPosition, float targetSpeed, float rotationSpeed)
    {
        speed = targetSpeed;
        this.rotationSpeed = rotationSpeed;
        SetDestination(targetPosition);
    }

    /// <summary>Asks the provider for a path to <paramref name="targetPosition"/>, unless that is the destination asked last.</summary>
    public void SetDestination(Vector3 targetPosition)
    {
        if (Vector3.DistanceSquared(targetPosition, previousDestination) <= MathX.Epsilon) return;
        previousDestination = targetPosition;
        if (!IsSet(navigation)) return;
        navigation.GetPath(Transform.Position, targetPosition, Body, _onGotPath, _onGotPathFailed);
    }

    /// <summary>A provider's answer: flown when no segment is blocked, otherwise retried (the flight in progress goes on).</summary>
    public void OnGotPath(Vector3[] newPath)
    {
        newPath ??= Array.Empty<Vector3>();
        if (CheckPath(newPath))
        {
            SetPath(newPath);
            return;
        }
        failureCount++;
        _rejections++;
        StartRoutine(GetNewPath(previousDestination));
    }

    /// <summary>A provider found no path. Nothing to do: the destination stays the one asked last, so it is not asked again.</summary>
    public void OnGotPathFailed(Vector3 attemptedDestination)
    {
    }

    /// <summary>True when the capsule meets nothing along any segment; a path of fewer than two points is clear.</summary>
    public bool CheckPath(Vector3[] newPath)
    {
        if (newPath is null || newPath.Length < 2) return true;
        var probe = ProbeTransform();
        var body = Body;
        for (int i = 1; i < newPath.Length; i++)
        {
            var a = newPath[i - 1];
            var b = newPath[i];
            probe.Position = a;
            probe.LookAt(b, Vector3.UnitY);
            var p1 = GetCap(probe, false);
            var p2 = GetCap(probe, true);
            if (body.Sweep(Physics, p1, p2, probe.Forward, Vector3.Distance(a, b))) return false;
        }
        return true;
    }

    /// <summary>Starts flying <paramref name="newPath"/>: the next per-frame step finds its first point reached and times the first segment.</summary>
    public void SetPath(Vector3[] newPath)
    {
        newPath ??= Array.Empty<Vector3>();
        _carriesMotionOn = flying;
        path = newPath;
        rotationTargetPoints = GetRotationPath(newPath);
        pathIndex = 0;
        failureCount = 0;
        flying = true;
        startMoveTime = -1f;
        endMoveTime = 0f;
    }

    /// <summary>
    /// The turn aims: the first point, the middle one (index n / 2 rounded to the nearest, halves to even) and the
    /// last. An empty path has none.
    /// </summary>
    public Vector3[] GetRotationPath(Vector3[] newPath)
    {
        if (newPath is null || newPath.Length == 0) return Array.Empty<Vector3>();
        int n = newPath.Length;
        int middle = (int)Math.Round(n / 2.0, MidpointRounding.ToEven);
        return new[] { newPath[0], newPath[middle], newPath[n - 1] };
    }

    /// <summary>The centre of one end sphere of the capsule, for the flyer placed and turned as <paramref name="positionTfm"/>.</summary>
    public Vector3 GetCap(Transform positionTfm, bool reverseSide) =>
        FlightBody.Cap(positionTfm.TransformPoint(center), FlightBody.AxisDirection(axis, positionTfm.Rotation), height, reverseSide);

    /// <summary>
    /// The retry after a rejected path: past <see cref="maxFailureCount"/> rejections in a row it waits a frame first,
    /// and while a path is being flown it waits for the flight to end; then it asks for <paramref name="target"/>
    /// again, unless another destination has been asked for meanwhile.
    /// </summary>
    public IEnumerator GetNewPath(Vector3 target)
    {
        int retry = _rejections;
        if (failureCount > maxFailureCount)
        {
            failureCount = 0;
            yield return null;
            if (IsStale(retry, target)) yield break;
        }
        // A path rejected during a flight is asked for again once that flight is over: the flight goes on, and the
        // destination, which the same-destination test would never let through again, is not lost.
        while (flying)
        {
            yield return null;
            if (IsStale(retry, target)) yield break;
        }
        // Nudged so that the same-destination test lets the request through.
        previousDestination += Vector3.UnitY;
        SetDestination(target);
    }

    // A retry that waited gives way to a later rejection's retry, and to any destination asked for since: flying an
    // older one would undo that request.
    private bool IsStale(int retry, Vector3 target) => retry != _rejections || previousDestination != target;

    /// <summary>Advances along the path when the current segment's time is up; false once nothing is flown.</summary>
    public bool CheckIfStillFlying()
    {
        if (pathIndex >= path.Length)
        {
            flying = false;
            return false;
        }
        float t = Fraction(Now, startMoveTime, endMoveTime);
        if (t + MathX.Epsilon >= 1f)
        {
            bool arrived = pathIndex > 0;
            var reached = path[pathIndex];
            pathIndex++;
            while (pathIndex < path.Length && path[pathIndex] == path[pathIndex - 1]) pathIndex++;
            flying = pathIndex < path.Length;
            if (flying)
            {
                UpdateMoveTimes();
                UpdateRotationTimes();
                _carriesMotionOn = false;
            }
            // The last segment ends on its point, not a frame's travel short of it.
            else if (arrived)
            {
                Transform.Position = reached;
            }
        }
        return flying;
    }

    /// <summary>Times the segment that ends at <see cref="pathIndex"/> from now (unless the current window is still open).</summary>
    public void UpdateMoveTimes()
    {
        float now = Now;
        if (now < endMoveTime) return;
        var a = path[pathIndex - 1];
        var b = path[pathIndex];
        startMoveTime = TimingStart();
        endMoveTime = startMoveTime + Vector3.Distance(a, b) / speed;
    }

    /// <summary>
    /// Aims the turn at the middle aim point while <see cref="pathIndex"/> is under two thirds of the path, at the last
    /// one from then on; a turn already aimed at that very point goes on.
    /// </summary>
    public void UpdateRotationTimes()
    {
        int count = rotationTargetPoints.Length;
        if (count == 0 || path.Length == 0) return;
        int k = (int)MathF.Floor((float)pathIndex / path.Length * count);
        k = Math.Clamp(k, Math.Min(1, count - 1), count - 1);
        var aim = rotationTargetPoints[k];
        if (aim == currentRotationTarget) return;
        currentRotationTarget = aim;
        var body = Transform;
        startRotation = body.Rotation;
        body.LookAt(aim, Vector3.UnitY);
        endRotation = body.Rotation;
        body.Rotation = startRotation;
        startRotationTime = TimingStart();
        float angle = Quat.Angle(startRotation, endRotation);
        // No angle to turn through is a finished turn, even at a turn rate of 0.
        endRotationTime = angle > 0f ? startRotationTime + angle / rotationSpeed : startRotationTime;
    }

    /// <summary>Sets the rotation along the current turn.</summary>
    public void RotateTowardDestination()
    {
        // Until a first turn is timed both ends are the zero quaternion, which is no rotation at all.
        if (startRotation == default || endRotation == default) return;
        float s = Fraction(Now, startRotationTime, endRotationTime);
        Transform.Rotation = Quat.Lerp(startRotation, endRotation, s);
    }

    /// <summary>The share of the path's points reached: <see cref="pathIndex"/> over the path's length, 0 for an empty path.</summary>
    public float GetFlightProgress() => path.Length == 0 ? 0f : (float)pathIndex / path.Length;

    protected override void OnFrame()
    {
        if (!flying) return;
        if (!CheckIfStillFlying()) return;
        float t = Fraction(Now, startMoveTime, endMoveTime);
        var a = path[pathIndex - 1];
        var b = path[pathIndex];
        Transform.Position = a + (b - a) * t;
        RotateTowardDestination();
    }

    /// <summary>The capsule's two end spheres and, while flying, the rest of the path.</summary>
    protected override void OnDebugDraw(DebugDraw draw)
    {
        draw.Sphere(GetCap(Transform, false), radius, CapColor);
        draw.Sphere(GetCap(Transform, true), radius, CapColor);
        if (!flying || pathIndex >= path.Length) return;
        var from = Transform.Position;
        for (int i = pathIndex; i < path.Length; i++)
        {
            draw.Line(from, path[i], FlightNavigation.PathColor);
            from = path[i];
        }
    }

    // The start of a window timed now; a path that replaced one in flight starts a frame back, so that it moves
    // on in the frame it is taken up instead of standing for that frame.
    private float TimingStart() => _carriesMotionOn ? Now - Time.DeltaTime : Now;

    private Transform ProbeTransform()
    {
        if (!IsSet(checkTransform)) checkTransform = Scene.CreateObject("CheckTransform");
        return checkTransform.Transform;
    }

    /// <summary>(v − a) / (b − a) clamped to 0..1, and 0 when a equals b.</summary>
    private static float Fraction(float v, float a, float b) => a == b ? 0f : MathX.Clamp01((v - a) / (b - a));
}

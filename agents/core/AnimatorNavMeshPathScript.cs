using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Navigation;
using static Mindloom.EngineRefs;

namespace Mindloom;

/// <summary>
/// An external mover for agents animated by a state machine: it takes over the agent's move requests, plans a path to
/// each destination and drives the animator's speed and direction parameters from the next path corner, so that root
/// motion (or whatever listens to those parameters) walks the agent.
/// </summary>
/// <remarks>
/// Before its first frame it assigns itself to the agent's <see cref="Zoziruzav.externalMove"/>, replacing any
/// receiver registered earlier.
/// </remarks>
public class AnimatorNavMeshPathScript : Component
{
    /// <summary>Areas 0 to 7.</summary>
    private const int AllAreas = 255;

    public Animator? pathAnimator = null;
    public string speedVariable = "Speed";
    public string directionVariable = "Direction";
    /// <summary>How fast the turn value follows the path, per second.</summary>
    public float rotationLerpRate = 5f;
    /// <summary>World units below which <see cref="ShouldMoveForward"/> says no.</summary>
    public float minDistanceMoveThreshold = 3f;
    /// <summary>Overwritten before the first frame with the agent's body.</summary>
    public Transform? bodyTransform = null;
    public NavMeshPath navMeshPath = new();
    /// <summary>Overwritten by every move request, like <see cref="rotationSpeed"/>.</summary>
    public float movementSpeed = 0f;
    public float rotationSpeed = 0f;
    /// <summary>Smoothed turn value, -1 to 1.</summary>
    public float h = 0f;
    /// <summary>Forward value, 0.2 to 1.</summary>
    public float v = 0f;
    /// <summary>Index of the corner aimed at.</summary>
    public int curPoint = 0;

    private Zoziruzav? _agent;

    protected override void OnBeforeFirstFrame()
    {
        _agent = Owner.GetComponent<Zoziruzav>();
        if (IsSet(_agent)) _agent.externalMove = OnNewDestination;
        navMeshPath = new NavMeshPath();
        if (!IsSet(pathAnimator)) pathAnimator = Owner.GetComponentInChildren<Animator>();
        bodyTransform = IsSet(_agent) ? _agent.GetTransform() : Transform;
    }

    /// <summary>The move receiver: keeps both speeds and plans a new path from the body to <paramref name="targetPoint"/>.</summary>
    public void OnNewDestination(Vector3 targetPoint, float movementSpeed, float rotationSpeed)
    {
        this.movementSpeed = movementSpeed;
        this.rotationSpeed = rotationSpeed;
        navMeshPath.Clear();
        var from = IsSet(bodyTransform) ? bodyTransform.Position : Transform.Position;
        Engine.GetSystem<NavigationWorld>().CalculatePath(from, targetPoint, AllAreas, navMeshPath);
    }

    protected override void OnFrame()
    {
        UpdateVerticalAndHorizontalMovement();
        if (!IsSet(pathAnimator)) return;
        pathAnimator.SetFloat(speedVariable, v * movementSpeed);
        pathAnimator.SetFloat(directionVariable, h * rotationSpeed);
    }

    public void UpdateVerticalAndHorizontalMovement()
    {
        var offset = GetCharacterOffsetVector();
        float targetTurn = ShouldTurn(offset) ? GetTurnValue(offset) : 0f;
        float s = Math.Clamp(Time.DeltaTime * rotationLerpRate, 0f, 1f);
        float eased = s * s * (3f - 2f * s);
        h += (targetTurn - h) * eased;
        v = 0.2f + 0.8f * Math.Clamp(1f - MathF.Abs(h), 0f, 1f);
    }

    /// <summary>
    /// The aimed corner in the body's local frame: the second corner when there are two or more (the first is where the
    /// path starts), the only one otherwise. Without a corner the body's own position is aimed at, so nothing turns.
    /// </summary>
    public Vector3 GetCharacterOffsetVector()
    {
        var body = IsSet(bodyTransform) ? bodyTransform : Transform;
        var corners = navMeshPath.Corners;
        if (corners.Length == 0)
        {
            curPoint = 0;
            return Vector3.Zero;
        }
        curPoint = corners.Length >= 2 ? 1 : 0;
        return body.InverseTransformPoint(corners[curPoint]);
    }

    public bool ShouldTurn(Vector3 offset) => Normalized(offset).Z < 0.99f;

    public float GetTurnValue(Vector3 offset) => Normalized(offset).X;

    public bool ShouldMoveForward(Vector3 offset) => offset.LengthSquared() > minDistanceMoveThreshold * minDistanceMoveThreshold;

    protected override void OnDebugDraw(DebugDraw draw)
    {
        var corners = navMeshPath.Corners;
        for (int i = 0; i < corners.Length; i++)
            draw.Box(corners[i], Vector3.One, i == curPoint ? Color.Red : Color.White);
    }

    private static Vector3 Normalized(Vector3 offset) => offset.LengthSquared() > 0f ? Vector3.Normalize(offset) : Vector3.Zero;
}

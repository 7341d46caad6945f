using System.Numerics;
using Platform;
using static Mindloom.EngineRefs;

namespace Mindloom;

public partial class Zoziruzav
{
    /// <summary>
    /// Asks for a move toward <paramref name="targetPoint"/>: the navigation agent (when present and enabled) walks
    /// there without turning the body, the body swings toward its direction of travel (or toward
    /// <paramref name="rotationTargetOverride"/>) in proportion to the share of the asked speed already reached, and
    /// <see cref="externalMove"/>, when registered, receives the request too.
    /// </summary>
    /// <remarks>
    /// Overwrites, on every call: the navigation agent's <c>Speed</c> (with <paramref name="targetSpeed"/>, so a speed
    /// set on the navigation agent itself never lasts), its <c>AngularSpeed</c> (with 0: the body's heading is the
    /// agent's own) and its destination; and the agent's <see cref="currentDestination"/>,
    /// <see cref="targetRotationPoint"/> and <see cref="rotationSpeed"/>. At a speed of 0 the body does not swing at
    /// all, not even toward the override: use <see cref="FacePoint"/> to turn a standing agent.
    /// </remarks>
    public void MoveAgent(Vector3 targetPoint, float targetSpeed, float rotationSpeed, Transform? rotationTargetOverride)
    {
        currentDestination = targetPoint;
        targetRotationPoint = targetPoint;
        this.rotationSpeed = rotationSpeed;

        if (IsSet(navMeshAgent) && navMeshAgent.Enabled)
        {
            var body = GetTransform();
            var velocity = navMeshAgent.Velocity;
            float reached = velocity.Length();
            float speedShare = targetSpeed > 0f ? Math.Clamp(reached / targetSpeed, 0f, 1f) : 0f;
            navMeshAgent.Speed = targetSpeed;
            // The body's heading is ours to set, never the navigation agent's.
            navMeshAgent.AngularSpeed = 0f;
            navMeshAgent.SetDestination(targetPoint);

            var direction = velocity;
            if (IsSet(rotationTargetOverride))
            {
                var toOverride = rotationTargetOverride.Position - body.Position;
                direction = toOverride.LengthSquared() > 0f ? Vector3.Normalize(toOverride) : Vector3.Zero;
            }
            if (keepAgentUpright)
            {
                direction.Y = 0f;
                // A vertical or zero direction has no heading to swing to.
                direction = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) * reached : Vector3.Zero;
            }
            var turn = Vector3.Cross(body.Forward, direction) * (Time.DeltaTime * rotationSpeed * speedShare);
            if (turn != Vector3.Zero) body.Rotate(turn, Space.Self);
        }

        externalMove?.Invoke(targetPoint, targetSpeed, rotationSpeed);
    }

    /// <summary>Faces <paramref name="target"/> while moving to its position. An unset target asks for nothing.</summary>
    public void MoveAgent(Transform? target, float targetSpeed, float rotationSpeed)
    {
        if (!IsSet(target)) return;
        RotateAgent(target, rotationSpeed);
        MoveAgent(target.Position, targetSpeed, rotationSpeed, null);
    }

    /// <summary>
    /// Names the object to face; the turn itself happens in the tick when the state rotates toward its target. An unset
    /// target names nothing.
    /// </summary>
    public void RotateAgent(Transform? target, float rotationSpeed)
    {
        if (!IsSet(target)) return;
        targetRotationPoint = target.Position;
        lastKnownRotationTarget = target;
        this.rotationSpeed = rotationSpeed;
    }

    /// <summary>
    /// Names a point to face, without a marker object: the tick turns toward it while the current state rotates toward
    /// its target, as for <see cref="RotateAgent(Transform, float)"/>. Forgets any rotation target object, and the next
    /// <see cref="MoveAgent(Vector3, float, float, Transform?)"/> replaces the point with its destination.
    /// </summary>
    public void RotateAgent(Vector3 point, float rotationSpeed)
    {
        targetRotationPoint = point;
        lastKnownRotationTarget = null;
        this.rotationSpeed = rotationSpeed;
    }

    /// <summary>
    /// Turns the body now, about the vertical axis, toward <paramref name="point"/>: by at most
    /// <paramref name="degreesPerSecond"/> times the frame time, or all the way when it is infinite (the default).
    /// Unlike the tick's turn it does not look for obstacles and needs no rotating state; call it from a state's
    /// action every frame for a turn limited to a speed. True when the body now faces the point (or stands on it).
    /// </summary>
    public bool FacePoint(Vector3 point, float degreesPerSecond = float.PositiveInfinity)
    {
        var body = GetTransform();
        var toPoint = Vec3.Flat(point - body.Position);
        if (toPoint.LengthSquared() <= 1e-10f) return true;
        float remaining = Vec3.SignedAngle(Vec3.Flat(body.Forward), toPoint, Vector3.UnitY);
        float step = MathF.Max(0f, degreesPerSecond) * Time.DeltaTime;
        if (!(MathF.Abs(remaining) > step))
        {
            body.LookAt(body.Position + toPoint, Vector3.UnitY);
            return true;
        }
        body.Rotate(Vector3.UnitY, MathF.CopySign(step, remaining), Space.World);
        return false;
    }

    /// <summary>The first collider between eye and target that belongs to neither the target nor the agent.</summary>
    private Transform? FindBlocker(Vector3 eye, Vector3 targetPosition, Transform target)
    {
        var segment = targetPosition - eye;
        float length = segment.Length();
        if (length <= 1e-6f) return null;
        if (!Physics.Raycast(eye, segment / length, out var hit, length, raycastLayers)) return null;
        var hitTransform = hit.Transform;
        if (hitTransform is null || BelongsTo(hitTransform, target) || BelongsTo(hitTransform, GetTransform())) return null;
        return hitTransform;
    }
}

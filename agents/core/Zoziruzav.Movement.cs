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

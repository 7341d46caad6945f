using Mindloom;
using Platform;

namespace HawkRun.World;

/// <summary>Hands a group of points to the patrol state of the agent on the same object, when the animal is created.</summary>
public sealed class SetPatrolPoints : Component
{
    /// <summary>Parent object whose children are the patrol points.</summary>
    public SceneObject patrolPoints = null!;

    protected override void OnCreated() =>
        Owner.GetComponent<Zoziruzav>()!.GetState<PatrolState>()!.SetPatrolPoints(patrolPoints.Transform);
}

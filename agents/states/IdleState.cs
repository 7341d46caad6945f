using Platform;
using static Mindloom.EngineRefs;

namespace Mindloom;

/// <summary>
/// The agent stands. With <see cref="rotatesTowardTarget"/> it keeps turning toward the nearest object of its finder;
/// with none in the list it keeps its heading, since its rotation target is a marker one unit ahead that turns with it.
/// </summary>
public class IdleState : BaseState
{
    public bool rotatesTowardTarget = false;
    /// <summary>Overwritten on every entry with a new marker one unit ahead, destroyed when the state ends.</summary>
    public SceneObject? targetRotationObject = null;

    public override string DefaultDisplayName() => "Idle";

    public override void Init(Zoziruzav fsm)
    {
        var body = fsm.GetTransform();
        var marker = Scene.CreateObject("RotationTarget");
        marker.Transform.Position = body.Position + body.Forward;
        fsm.RotateAgent(marker.Transform, rotationSpeed);
        marker.Transform.SetParent(body);
        targetRotationObject = marker;
        fsm.PlayAudio();
    }

    public override bool Reason(Zoziruzav fsm) => true;

    public override void Action(Zoziruzav fsm)
    {
        if (!rotatesTowardTarget)
        {
            fsm.MoveAgent(fsm.GetTransform(), 0f, rotationSpeed);
            return;
        }
        var nearest = fsm.GetClosestPlayer(objectFinder.GetTransforms());
        if (nearest is not null) fsm.MoveAgent(nearest, 0f, rotationSpeed);
    }

    public override void StateEnded(Zoziruzav fsm)
    {
        if (IsSet(targetRotationObject)) targetRotationObject.Destroy();
    }

    public override bool RotatesTowardTarget() => rotatesTowardTarget;
}

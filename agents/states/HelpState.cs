using System.Numerics;
using static Mindloom.EngineRefs;

namespace Mindloom;

/// <summary>
/// Answers a call for help: walks to <see cref="helpPoint"/>, given by the caller (<see cref="GetHelpState"/>), and
/// once nearer than <see cref="withinHelpPointDistance"/> changes to <see cref="helpPointReachedState"/>. Without
/// that state the agent walks there and stays.
/// </summary>
public class HelpState : BaseState
{
    public HelpCondition helpCondition = HelpCondition.AlwaysHelp;
    public BaseState[] helpStates = Array.Empty<BaseState>();
    public float withinHelpPointDistance = 1f;
    public Vector3 helpPoint = Vector3.Zero;
    public BaseState? helpPointReachedState = null;

    public override string DefaultDisplayName() => "Help";

    /// <summary>Whether the agent answers a call now: always, or only while its current state is a help state.</summary>
    public bool CanHelp(Zoziruzav fsm)
    {
        if (helpCondition == HelpCondition.AlwaysHelp) return true;
        var current = fsm.currentState;
        if (!IsSet(current) || helpStates is null) return false;
        foreach (var state in helpStates)
            if (ReferenceEquals(state, current)) return true;
        return false;
    }

    public override void Init(Zoziruzav fsm) => fsm.PlayAudio();

    public override bool Reason(Zoziruzav fsm)
    {
        float reach = withinHelpPointDistance * withinHelpPointDistance;
        if (Vector3.DistanceSquared(fsm.GetTransform().Position, helpPoint) < reach && IsSet(helpPointReachedState))
        {
            fsm.ChangeActiveState(helpPointReachedState);
            return false;
        }
        return true;
    }

    public override void Action(Zoziruzav fsm) => fsm.MoveAgent(helpPoint, movementSpeed, rotationSpeed, null);

    public override void StateEnded(Zoziruzav fsm)
    {
    }
}

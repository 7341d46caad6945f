using System.Numerics;
using Platform;
using static Mindloom.EngineRefs;

namespace Mindloom;

/// <summary>
/// Calls for help on entry: every agent on an object tagged <see cref="helpTag"/> nearer than
/// <see cref="helpRadius"/> that has a <see cref="HelpState"/> willing to help switches to it at once and walks toward
/// the caller. The caller also sends itself "OnGetHelp", stays <see cref="stateDuration"/> seconds without moving,
/// then changes to <see cref="changeToState"/>.
/// </summary>
/// <remarks>
/// The help point is the caller's position on the horizontal plane, at the helper's own height. The caller is among
/// the candidates when it carries <see cref="helpTag"/> itself, and then, if its help state is willing, answers its
/// own call during this entry; <see cref="HelpCondition.WhenInSpecificStates"/> keeps it out, since its current state
/// is already this one. Without <see cref="changeToState"/> the caller stays here.
/// </remarks>
public class GetHelpState : CooldownableState
{
    /// <summary>The message the caller sends its own object on entry, no receiver required.</summary>
    public const string OnGetHelpMessage = "OnGetHelp";

    public float helpRadius = 30f;
    public string helpTag = SceneObject.DefaultTag;
    public float stateDuration = 1f;
    public BaseState? changeToState = null;
    public float endStateTime;

    public override string DefaultDisplayName() => "GetHelp";

    public override void Init(Zoziruzav fsm)
    {
        endStateTime = Now + stateDuration;
        var candidates = GetPotentialHelpers();
        var callerPosition = fsm.GetTransform().Position;
        float radiusSquared = helpRadius * helpRadius;
        foreach (var candidate in candidates)
        {
            if (!IsSet(candidate)) continue;
            var candidatePosition = candidate.Transform.Position;
            if (!(Vector3.DistanceSquared(candidatePosition, callerPosition) < radiusSquared)) continue;
            var other = candidate.GetComponent<Zoziruzav>();
            if (!IsSet(other)) continue;
            HelpAnotherFSM(new Vector3(callerPosition.X, candidatePosition.Y, callerPosition.Z), other);
        }
        fsm.PlayAudio();
        fsm.Owner.SendMessage(OnGetHelpMessage, null, requireReceiver: false);
    }

    public override bool Reason(Zoziruzav fsm)
    {
        if (Now <= endStateTime) return true;
        fsm.ChangeActiveState(changeToState);
        return false;
    }

    public override void Action(Zoziruzav fsm)
    {
    }

    public override void StateEnded(Zoziruzav fsm)
    {
        if (startCooldownOnStateEnd) cooledDownTime = Now + cooldownTime;
    }

    /// <summary>Every scene object that carries <see cref="helpTag"/>, in the engine's order.</summary>
    public virtual SceneObject[] GetPotentialHelpers() => Scene.FindAllWithTag(helpTag);

    /// <summary>
    /// Calls one agent: its first help state, when it is willing, gets the help point and is entered (refused while
    /// it cannot be switched to). An agent already helping gets the new point and enters its help state again.
    /// </summary>
    public void HelpAnotherFSM(Vector3 helpTargetPosition, Zoziruzav otherFSM)
    {
        var help = otherFSM.GetState<HelpState>();
        if (help is null) return;
        if (!help.CanHelp(otherFSM)) return;
        help.helpPoint = helpTargetPosition;
        using (otherFSM.CausedBy(StateChangeCauseKind.Call, this))
            otherFSM.ChangeActiveState(help);
    }
}

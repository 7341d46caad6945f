using System.Collections;
using System.Numerics;
using Platform;
using Platform.Navigation;
using static Mindloom.EngineRefs;

namespace Mindloom;

/// <summary>
/// Carries the agent across the off-mesh link its navigation agent waits at, by a scripted jump: on its first
/// reasoning it reads the link and switches the navigation agent off; after <see cref="jumpDelay"/> it moves the body
/// on an arc that rises to one unit above the higher end under the engine's gravity and drops to the far end, while
/// moving evenly across. It lands beyond the link's end by as far as it stood from the link's start, then changes to
/// the previous state (<see cref="returnToPreviousState"/>) or to <see cref="transitionState"/>.
/// </summary>
/// <remarks>
/// Without a navigation agent, or entered while it waits at no link (or at one whose data is not valid), the state
/// hands over at once and moves nothing; the last two say so once per entry. Leaving the state gives the navigation
/// agent back the enabled flag it had before this entry switched it off. The jump's routines outlive the state: a
/// trigger that changes state mid-jump does not stop the body from landing and the follow-up change being asked for.
/// Under a gravity with no vertical part there is no arc to fly: the agent is put on the landing point at once.
/// </remarks>
public class OffMeshLinkState : BaseState
{
    /// <summary>The peak lies this far above the higher end of the link.</summary>
    private const float PeakAboveHigherEnd = 1f;

    public float jumpDelay = 0f;
    public bool returnToPreviousState = false;
    public BaseState? transitionState = null;
    public float jumpTime;
    public float jumpHeight;
    public float jumpDuration;
    public float fallDistance;
    public float fallDuration;
    public bool hasLinkData = false;
    public bool isJumping = false;
    public Vector3 startPosition;
    public Vector3 endPosition;
    public Transform? fsmTransform;
    public NavMeshAgent? navMeshAgent = null;
    public bool navMeshAgentEnabledState;

    private bool _switchedNavigationOff;
    private bool _warnedNoLink;

    /// <summary>The engine's gravity vector.</summary>
    public Vector3 gravity => Physics.Gravity;

    public override string DefaultDisplayName() => "Off Mesh Link";

    public override void Init(Zoziruzav fsm)
    {
        fsmTransform = fsm.GetTransform();
        if (!IsSet(navMeshAgent)) navMeshAgent = fsm.Owner.GetComponent<NavMeshAgent>();
        hasLinkData = false;
        isJumping = false;
        _switchedNavigationOff = false;
        _warnedNoLink = false;
        jumpTime = Now + jumpDelay;
    }

    public override bool Reason(Zoziruzav fsm)
    {
        if (!IsSet(navMeshAgent))
        {
            HandOver(fsm);
            return false;
        }
        if (!hasLinkData)
        {
            var link = navMeshAgent.CurrentOffMeshLinkData;
            if (!navMeshAgent.IsOnOffMeshLink || !link.IsValid)
            {
                if (!_warnedNoLink)
                {
                    _warnedNoLink = true;
                    Log.Warning($"'{fsm.Owner.Name}' entered {GetDisplayName()} while its navigation agent waits at no link; handing over without a jump.", displayName);
                }
                HandOver(fsm);
                return false;
            }
            startPosition = fsmTransform!.Position;
            endPosition = link.EndPosition + AddDistanceToEndPosition(link);
            hasLinkData = true;
            navMeshAgentEnabledState = navMeshAgent.Enabled;
            navMeshAgent.Enabled = false;
            _switchedNavigationOff = true;
        }
        return true;
    }

    public override void Action(Zoziruzav fsm)
    {
        if (!isJumping && Now > jumpTime)
        {
            isJumping = true;
            StartRoutine(HandleJump(startPosition, endPosition, fsm));
        }
    }

    public override void StateEnded(Zoziruzav fsm)
    {
        // Only an entry that switched the navigation agent off has a flag to give back; one that handed over before
        // reading the link would otherwise switch it off for good.
        if (IsSet(navMeshAgent) && _switchedNavigationOff) navMeshAgent.Enabled = navMeshAgentEnabledState;
        _switchedNavigationOff = false;
    }

    /// <summary>
    /// The overshoot: the link's horizontal direction times the agent's distance from the link's start. A link with
    /// no horizontal extent (straight up or down) has no direction to overshoot in.
    /// </summary>
    public Vector3 AddDistanceToEndPosition(OffMeshLinkData linkData)
    {
        var across = linkData.EndPosition - linkData.StartPosition;
        across.Y = 0f;
        if (across.LengthSquared() <= 0f) return Vector3.Zero;
        float standOff = Vector3.Distance(linkData.StartPosition, fsmTransform!.Position);
        return Vector3.Normalize(across) * standOff;
    }

    public float GetJumpHeight(Vector3 startLocation, Vector3 endLocation) =>
        GetPeakDistance(startLocation, endLocation) - startLocation.Y;

    public float GetFallDistance(Vector3 startLocation, Vector3 endLocation) =>
        GetPeakDistance(startLocation, endLocation) - endLocation.Y;

    public float GetPeakDistance(Vector3 startLocation, Vector3 endLocation) =>
        MathF.Max(startLocation.Y, endLocation.Y) + PeakAboveHigherEnd;

    /// <summary>The time to fall <paramref name="distance"/> from rest, √|distance / g|; 0 without vertical gravity.</summary>
    public float GetHeightDuration(float distance)
    {
        float g = gravity.Y;
        return g == 0f ? 0f : MathF.Sqrt(MathF.Abs(distance / g));
    }

    /// <summary>The whole jump: across and up, then across and down, then the landing and the follow-up change.</summary>
    public IEnumerator HandleJump(Vector3 startLocation, Vector3 endLocation, Zoziruzav fsm)
    {
        if (gravity.Y == 0f)
            Log.Warning($"'{fsm.Owner.Name}' cannot jump without vertical gravity; it is put on the landing point.", displayName);
        jumpHeight = GetJumpHeight(startLocation, endLocation);
        jumpDuration = GetHeightDuration(jumpHeight);
        fallDistance = GetFallDistance(startLocation, endLocation);
        fallDuration = GetHeightDuration(fallDistance);
        StartRoutine(DoHorizontal(startLocation, endLocation, jumpDuration + fallDuration));
        yield return StartRoutine(DoJump(startLocation, endLocation, jumpDuration));
        yield return StartRoutine(DoFall(startLocation.Y + jumpHeight, endLocation, fallDuration));
        if (IsSet(fsmTransform)) fsmTransform.Position = endPosition;
        HandOver(fsm);
    }

    /// <summary>Moves the body evenly from start to end on the horizontal plane, keeping its height.</summary>
    public IEnumerator DoHorizontal(Vector3 startLocation, Vector3 endLocation, float duration)
    {
        float startTime = Now;
        float endTime = startTime + duration;
        while (true)
        {
            if (!IsSet(fsmTransform)) yield break;
            if (Now >= endTime)
            {
                fsmTransform.Position = endLocation;
                yield break;
            }
            float share = Math.Clamp((Now - startTime) / duration, 0f, 1f);
            var across = Vector3.Lerp(startLocation, endLocation, share);
            fsmTransform.Position = new Vector3(across.X, fsmTransform.Position.Y, across.Z);
            yield return null;
        }
    }

    /// <summary>The rise: from the start height, slowing to a stop at the peak after <paramref name="duration"/>.</summary>
    public IEnumerator DoJump(Vector3 startLocation, Vector3 endLocation, float duration)
    {
        float g = gravity.Y;
        float endTime = Now + duration;
        float rise = -g * duration * duration;
        while (true)
        {
            if (!IsSet(fsmTransform) || Now >= endTime) yield break;
            float remaining = endTime - Now;
            var position = fsmTransform.Position;
            fsmTransform.Position = new Vector3(position.X, startLocation.Y + rise + g * remaining * remaining, position.Z);
            yield return null;
        }
    }

    /// <summary>The drop: from <paramref name="startY"/>, gathering speed, onto the landing point.</summary>
    public IEnumerator DoFall(float startY, Vector3 endLocation, float duration)
    {
        float g = gravity.Y;
        float startTime = Now;
        float endTime = startTime + duration;
        while (true)
        {
            if (!IsSet(fsmTransform)) yield break;
            if (Now >= endTime)
            {
                fsmTransform.Position = endLocation;
                yield break;
            }
            float fallen = Now - startTime;
            var position = fsmTransform.Position;
            fsmTransform.Position = new Vector3(position.X, startY + g * fallen * fallen, position.Z);
            yield return null;
        }
    }

    private void HandOver(Zoziruzav fsm) =>
        fsm.ChangeActiveState(returnToPreviousState ? fsm.previousState : transitionState);
}

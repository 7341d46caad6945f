using System.Collections;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using static Mindloom.EngineRefs;

namespace Mindloom;

/// <summary>
/// Faces and follows the nearest target and attacks it, at <see cref="attackPoint"/> of the attack animation or every
/// <see cref="attackInterval"/> seconds. An attack is the message <see cref="methodName"/> with an
/// <see cref="AttackData"/> to the object of <see cref="scriptWithAttackMethod"/>. The attack after
/// <see cref="attacksBeforeReload"/> starts the reload: the state waits for the animation to finish and changes to
/// <see cref="reloadState"/>.
/// </summary>
/// <remarks>
/// <see cref="attackCount"/> carries over between activations, so a reload may come early in a later one. Both
/// comparisons with the attack point include equality here, so a sample landing exactly on it attacks on that frame
/// and the next; <see cref="AnimatorAttackState"/> compares strictly.
/// </remarks>
public class AttackState : CooldownableState
{
    public float attackDamage = 10f;
    public float plusOrMinusDamage = 0f;
    public bool findVisibleTargetsOnly = true;
    private Transform? target;
    private Transform? lastKnownTarget;
    /// <summary>
    /// The clip whose length times the simulated attack clock; on entry its animation component is switched to
    /// always animate (its culling mode is put back when the state ends).
    /// </summary>
    public string attackAnimName = "";
    public float attackPoint = 0.5f;
    public bool inheritPreviousStateMovement = false;
    public Component? scriptWithAttackMethod = null;
    public string methodName = "";
    public AttackMode attackBasedOn = AttackMode.Animation;
    public float initialAttackTime = 0.5f;
    public float attackInterval = 0.5f;
    private float intervalAttackTime;
    private ClipAnimation? attackAnimation;
    private AnimationCullingMode initialCullingType;
    private float animationLength;
    private float curAnimPosition = 0f;
    protected float previousSamplePosition = 0f;
    public int attacksBeforeReload = 10;
    public int attackCount = 0;
    public BaseState? reloadState = null;
    public BaseState? noTargetState = null;
    private MeshRenderer? skinnedMeshRenderer;
    private bool goingToReload = false;

    public override string DefaultDisplayName() => "Attack";

    /// <summary>Set by the attack that starts the reload; no attack follows until the next entry.</summary>
    public bool GoingToReload => goingToReload;

    /// <summary>The target of the current frame.</summary>
    public Transform? CurrentTarget => target;

    protected override void OnCreated()
    {
        skinnedMeshRenderer = Transform.Root.Owner.GetComponentInChildren<MeshRenderer>();
        base.OnCreated();
    }

    public override void Init(Zoziruzav fsm)
    {
        goingToReload = false;
        curAnimPosition = 0f;
        previousSamplePosition = 0f;
        var previous = fsm.previousState;
        if (inheritPreviousStateMovement && IsSet(previous))
            fsm.MoveAgent(previous.GetNextMovement(fsm), movementSpeed, rotationSpeed, null);
        else
            fsm.MoveAgent(fsm.GetTransform(), 0f, rotationSpeed);

        if (attackBasedOn == AttackMode.Interval) intervalAttackTime = Now + initialAttackTime;
        if (attackBasedOn == AttackMode.Animation)
        {
            attackAnimation = fsm.Owner.GetComponentInChildren<ClipAnimation>();
            var clip = IsSet(attackAnimation) ? attackAnimation[attackAnimName] : null;
            if (IsSet(attackAnimation)) initialCullingType = attackAnimation.CullingMode;
            if (clip is not null)
            {
                attackAnimation!.CullingMode = AnimationCullingMode.AlwaysAnimate;
                animationLength = clip.Length;
            }
            else
            {
                animationLength = 1f;
            }
        }
    }

    public override bool Reason(Zoziruzav fsm) => true;

    public override void Action(Zoziruzav fsm)
    {
        target = GetTarget(fsm);
        if (target is null)
        {
            fsm.ChangeActiveState(noTargetState);
            return;
        }
        lastKnownTarget = target;
        fsm.RotateAgent(target, rotationSpeed);
        HandlePreviousStateMovement(fsm, target);
        if (!goingToReload) HandleAttack(fsm, target);
    }

    public override void StateEnded(Zoziruzav fsm)
    {
        base.StateEnded(fsm);
        if (IsSet(attackAnimation)) attackAnimation.CullingMode = initialCullingType;
    }

    /// <summary>The nearest target of the state's finder, within the agent's sight when only visible ones count.</summary>
    public Transform? GetTarget(Zoziruzav fsm)
    {
        var candidates = objectFinder.GetTransforms();
        return findVisibleTargetsOnly
            ? fsm.GetClosestPlayerWithinSight(candidates, out _, false, null)
            : fsm.GetClosestPlayer(candidates, out _);
    }

    /// <summary>The last target found; the sight triggers hand it to a seek state when sight of it is lost.</summary>
    public Transform? GetLastKnownTarget() => lastKnownTarget;

    public void HandleAttack(Zoziruzav fsm, Transform target)
    {
        if (!IsSet(scriptWithAttackMethod) || string.IsNullOrEmpty(methodName)) return;
        if (attackBasedOn == AttackMode.Animation)
        {
            HandleAnimationAttackMode(fsm, target);
        }
        else if (attackBasedOn == AttackMode.Interval && Now > intervalAttackTime)
        {
            Attack(fsm, target);
            intervalAttackTime = Now + attackInterval;
        }
    }

    /// <summary>Follows the target, or moves as the previous state would while facing the target.</summary>
    public void HandlePreviousStateMovement(Zoziruzav fsm, Transform target)
    {
        if (!inheritPreviousStateMovement)
        {
            fsm.MoveAgent(target, movementSpeed, rotationSpeed);
            return;
        }
        BaseState mover = IsSet(fsm.previousState) ? fsm.previousState : this;
        fsm.MoveAgent(mover.GetNextMovement(fsm), mover.movementSpeed, mover.rotationSpeed, target);
    }

    /// <summary>
    /// Samples the clip named after the state's first animation entry, or a simulated clock of
    /// <c>animationLength</c> seconds per cycle when the clip is missing or not animated off screen, and attacks
    /// when the sample passes the attack point (wraps included).
    /// </summary>
    public virtual void HandleAnimationAttackMode(Zoziruzav fsm, Transform target)
    {
        bool visible = !IsSet(skinnedMeshRenderer) || IsVisibleToAnyCamera(skinnedMeshRenderer);
        string? name = FirstAnimationName();
        var clip = IsSet(attackAnimation) && name is not null ? attackAnimation[name] : null;
        bool animated = visible || (IsSet(attackAnimation) && attackAnimation.CullingMode == AnimationCullingMode.AlwaysAnimate);
        if (animated && clip is not null)
            curAnimPosition = clip.NormalizedTime % 1f;
        else
            curAnimPosition = curAnimPosition % 1f + Time.DeltaTime / animationLength;

        float previous = previousSamplePosition;
        float current = curAnimPosition;
        if (current < previous) current += 1f;
        previousSamplePosition = curAnimPosition;
        if (previous <= attackPoint && current >= attackPoint) Attack(fsm, target);
    }

    /// <summary>Not used by the state itself; a hook for subclasses that scale reach.</summary>
    public virtual float GetThresholdMultiplier() => 1f;

    /// <summary>Sends the attack message, plays the state's sounds and counts toward the reload.</summary>
    public virtual void Attack(Zoziruzav fsm, Transform target)
    {
        if (IsSet(scriptWithAttackMethod))
            scriptWithAttackMethod.Owner.SendMessage(methodName, new AttackData(fsm, this, target), requireReceiver: true);
        fsm.PlayAudio();
        attackCount++;
        if (attackCount > attacksBeforeReload)
        {
            attackCount = 0;
            goingToReload = true;
            StartRoutine(ChangeStateWhenAnimationFinished(fsm));
        }
    }

    /// <summary>
    /// Waits for the attack clip to reach its end (0.95, and at least the attack point), then changes to the reload
    /// state unless the agent has left this state meanwhile. Without the clip it changes at once.
    /// </summary>
    public virtual IEnumerator ChangeStateWhenAnimationFinished(Zoziruzav fsm)
    {
        var startedIn = fsm.currentState;
        string? name = FirstAnimationName();
        var clip = IsSet(attackAnimation) && name is not null ? attackAnimation[name] : null;
        if (clip is not null)
        {
            do
            {
                yield return null;
                curAnimPosition = clip.NormalizedTime % 1f;
            }
            while (curAnimPosition < 0.95f || curAnimPosition < attackPoint);
        }
        if (ReferenceEquals(fsm.currentState, startedIn)) fsm.ChangeActiveState(reloadState);
    }

    /// <summary>The name of the state's first animation entry, which the attack timing samples.</summary>
    protected string? FirstAnimationName()
    {
        var first = animationStates.Length > 0 ? animationStates[0] : null;
        return IsSet(first) ? first.name : null;
    }

    private bool IsVisibleToAnyCamera(MeshRenderer renderer)
    {
        foreach (var camera in Engine.GetSystem<RenderWorld>().Cameras)
            if (IsSet(camera) && renderer.IsVisibleTo(camera)) return true;
        return false;
    }
}

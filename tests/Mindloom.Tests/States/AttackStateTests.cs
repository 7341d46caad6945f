/*
 * Checks when an attack state strikes, when it moves on to its reload or no-target state, and what
 * it does to animation and movement while it is current. CreateAttacker builds a target in front
 * of an agent that starts in the attack state, and wires the strike to an AttackReceiver that logs
 * each hit. Tests then move time or place animation samples by hand, one world step per sample,
 * and compare the hits and the current state. Interval, clip, animator and simulated timing each
 * have their own tests, because they treat the moment of attack differently.
 */
using System.Numerics;
using Mindloom.Tests.Doubles;
using Platform;
using Platform.Animation;

namespace Mindloom.Tests.States;

public class AttackStateTests
{
    private readonly AgentWorld _world = new();

    private sealed class AttackReceiver : Component
    {
        public List<(float Time, float Damage, string Target)> hits = new();

        /// <summary>
        /// Reached through scriptWithAttackMethod and methodName, so its signature has to stay one
        /// that takes a single AttackData.
        /// </summary>
        public void Strike(AttackData data) => hits.Add(((float)Time.Time, data.damage, data.target.Owner.Name));
    }

    /// <summary>
    /// Reload, NoTarget and Other are distinct probes, so Assert.Same on the current state tells
    /// which transition was taken. Other is wired to no transition and is entered when a test asks
    /// for it.
    /// </summary>
    private sealed record Rig(Zoziruzav Agent, AttackState Attack, ProbeState Reload, ProbeState NoTarget, ProbeState Other,
        AttackReceiver Receiver, SceneObject Target);

    /// <summary>
    /// Scale is keyed to One at both ends, so the clip has a length of one second and changes
    /// nothing on the body.
    /// </summary>
    private static AnimationClip OneSecondClip(string name) =>
        new AnimationClip(name, WrapMode.Loop).AddKeys("", TrackProperty.LocalScale, (0f, Vector3.One), (1f, Vector3.One));

    /// <summary>
    /// Builds the rig in an order that matters: decorateBody adds the animation component before
    /// the attack state is added, since an AnimatorAttackState already warns on being added to a
    /// body without an Animator. The configure callback runs last in the initialiser, so a test can
    /// override the wiring above it, while the reload and no-target states are set afterwards and
    /// replace whatever it put there.
    /// </summary>
    private Rig CreateAttacker<T>(Action<T> configure, Action<SceneObject>? decorateBody = null) where T : AttackState, new()
    {
        var target = _world.CreateTarget("Player", new Vector3(0, 0, 3));
        var receiver = target.AddComponent<AttackReceiver>();
        var (body, brain) = _world.CreateBody();
        decorateBody?.Invoke(body);
        var entry = brain.AddComponent<AIAnimationState>(a => a.name = "Attack");
        var attack = brain.AddComponent<T>(s =>
        {
            s.scriptWithAttackMethod = receiver;
            s.methodName = nameof(AttackReceiver.Strike);
            s.attackAnimName = "Attack";
            s.animationStates = new AIAnimationState?[] { entry };
            configure(s);
        });
        var reload = brain.AddComponent<ProbeState>(s => s.name = "Reload");
        var noTarget = brain.AddComponent<ProbeState>(s => s.name = "NoTarget");
        var other = brain.AddComponent<ProbeState>(s => s.name = "Other");
        attack.reloadState = reload;
        attack.noTargetState = noTarget;
        var agent = _world.CreateAgent(body, attack, new BaseState[] { attack, reload, noTarget, other },
            z => z.objectFinder.cachePoint = CachePoint.EveryFrame);
        return new Rig(agent, attack, reload, noTarget, other, receiver, target);
    }

    /// <summary>
    /// The clip must be called "Attack", the same name as attackAnimName and the animation entry.
    /// The returned state is the handle through which a test sets NormalizedTime.
    /// </summary>
    private AnimationClipState AddHeldClip(SceneObject body)
    {
        var animation = body.AddComponent<ClipAnimation>();
        var state = animation.AddClip(OneSecondClip("Attack"));
        state.Speed = 0f; // the test sets every sample itself
        return state;
    }

    [Fact]
    public void IntervalMode_AttacksFirstStrictlyAfterTheInitialDelay_ThenStrictlyAfterEachInterval()
    {
        var rig = CreateAttacker<AttackState>(s => s.attackBasedOn = AttackMode.Interval);
        // Quarter-second frames land exactly on the due times, which do not count yet.
        for (int i = 0; i < 10; i++) _world.Step(0.25f); // entry at 0.25

        // Entry at 0.25 plus 0.5 makes the first attack due at 0.75; that frame is not strictly
        // later, so it comes at 1.0. The next is due at 1.5 and comes at 1.75, then 2.25 gives
        // 2.5. Each interval counts from the actual strike, not from the due time.
        Assert.Equal(new[] { 1.0f, 1.75f, 2.5f }, rig.Receiver.hits.Select(h => h.Time));
        Assert.All(rig.Receiver.hits, h => Assert.Equal((10f, "Player"), (h.Damage, h.Target)));
    }

    /// <summary>
    /// An attack falls in a frame when previous &lt;= point &lt;= current, or when the sample has
    /// dropped because the cycle wrapped. With 0.4, 0.5, 0.6 and a point of 0.5, both the step onto
    /// the point and the step off it satisfy this, giving 2. In the wrap row, 0 to 0.9 does not
    /// reach 0.95, and the drop to 0.1 passes it.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.4f, 0.6f }, 0.5f, 1)]
    [InlineData(new[] { 0.2f, 0.3f, 0.45f }, 0.5f, 0)]
    [InlineData(new[] { 0.9f, 0.1f }, 0.95f, 1)]     // the cycle wrapped past the attack point
    [InlineData(new[] { 0.4f, 0.5f, 0.6f }, 0.5f, 2)] // on the point, then past it: both comparisons include it
    [InlineData(new[] { 0.6f }, 0.5f, 1)]            // the first sample is measured from 0
    public void ClipMode_AttacksWhenTheSamplePassesTheAttackPoint(float[] samples, float attackPoint, int expectedAttacks)
    {
        AnimationClipState? clip = null;
        var rig = CreateAttacker<AttackState>(s => s.attackPoint = attackPoint, body => clip = AddHeldClip(body));
        foreach (var sample in samples)
        {
            clip!.NormalizedTime = sample;
            _world.Step();
        }
        Assert.Equal(expectedAttacks, rig.Receiver.hits.Count);
    }

    /// <summary>
    /// Here the test is previous &lt; point &lt; current. Landing on 0.5 fails the right side, and
    /// leaving it fails the left side on the next frame, so that row gives 0. Positions 1.4 and 1.6
    /// are reduced to 0.4 and 0.6 before comparing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.4f, 0.6f }, 0.5f, 1)]
    [InlineData(new[] { 0.4f, 0.5f, 0.6f }, 0.5f, 0)] // strict on both sides: landing on the point loses the attack
    [InlineData(new[] { 0.9f, 0.97f }, 0.95f, 1)]
    [InlineData(new[] { 1.4f, 1.6f }, 0.5f, 1)]       // later loops count by their position in the cycle
    public void AnimatorMode_AttacksOnlyWhenThePositionCrossesTheAttackPointStrictly(float[] samples, float attackPoint, int expectedAttacks)
    {
        Animator? animator = null;
        var rig = CreateAttacker<AnimatorAttackState>(s => s.attackPoint = attackPoint, body =>
        {
            var controller = new AnimatorController("Fighter");
            controller.AddLayer().AddState("Attack", OneSecondClip("Attack"));
            animator = body.AddComponent<Animator>(a => { a.Controller = controller; a.Speed = 0f; });
        });
        foreach (var sample in samples)
        {
            // With Speed at 0, Play places the state at the given normalized time and the animator
            // does not advance it, so the step sees this exact sample.
            animator!.Play("Attack", 0, sample);
            _world.Step();
        }
        Assert.Equal(expectedAttacks, rig.Receiver.hits.Count);
    }

    /// <summary>
    /// Runs the step from 0.4 to 0.6 twice in "Walk" while "Attack" exists in the same layer. In
    /// the attack state that step gives a hit with the same default attack point, so the name of
    /// the current animator state must be what stops it here.
    /// </summary>
    [Fact]
    public void AnimatorMode_InAnotherAnimatorState_NeverAttacks()
    {
        Animator? animator = null;
        var rig = CreateAttacker<AnimatorAttackState>(_ => { }, body =>
        {
            var controller = new AnimatorController("Fighter");
            var layer = controller.AddLayer();
            layer.AddState("Walk", OneSecondClip("Walk"));
            layer.AddState("Attack", OneSecondClip("Attack"));
            animator = body.AddComponent<Animator>(a => { a.Controller = controller; a.Speed = 0f; });
        });
        foreach (var sample in new[] { 0.4f, 0.6f, 0.4f, 0.6f })
        {
            animator!.Play("Walk", 0, sample);
            _world.Step();
        }
        Assert.Empty(rig.Receiver.hits);
    }

    /// <summary>
    /// With neither clip nor animator on the body, the state has to keep its own cycle time: 3 s of
    /// running gives 3 attacks.
    /// </summary>
    [Fact]
    public void WithoutAnyAnimation_TheSimulatedClock_AttacksOncePerCycleOfOneSecond()
    {
        var rig = CreateAttacker<AttackState>(_ => { });
        _world.Engine.RunFor(3f);
        Assert.Equal(3, rig.Receiver.hits.Count);
    }

    [Fact]
    public void TheReload_FollowsAttackNumberAttacksBeforeReloadPlusOne_AtOnceWithoutAClip()
    {
        var rig = CreateAttacker<AttackState>(s =>
        {
            s.attackBasedOn = AttackMode.Interval;
            s.attacksBeforeReload = 2;
        });
        while (rig.Receiver.hits.Count < 2) _world.Step(0.25f);
        Assert.Same(rig.Attack, rig.Agent.currentState);

        while (rig.Receiver.hits.Count < 3) _world.Step(0.25f);

        Assert.Same(rig.Reload, rig.Agent.currentState);
        // The count restarts on the way to the reload, so a later entry gets its full number of
        // attacks again.
        Assert.Equal(0, rig.Attack.attackCount);
    }

    /// <summary>
    /// With attacksBeforeReload at 0 the first strike already calls for a reload. The strike comes
    /// at 0.6; at 0.9 the clip does not yet count as finished, and at 0.96 it does.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheReloadRoutine_WaitsForTheClipsEnd_AndChangesOnlyIfTheStateWasNotLeft(bool leaveMeanwhile)
    {
        AnimationClipState? clip = null;
        var rig = CreateAttacker<AttackState>(s => s.attacksBeforeReload = 0, body => clip = AddHeldClip(body));
        foreach (var sample in new[] { 0.4f, 0.6f, 0.9f })
        {
            clip!.NormalizedTime = sample;
            _world.Step();
        }
        Assert.Single(rig.Receiver.hits);
        Assert.True(rig.Attack.GoingToReload);
        Assert.Same(rig.Attack, rig.Agent.currentState);

        // Leaving during the wait must cancel the pending change: the routine reaches the clip's
        // end all the same, but may not pull the agent out of the state it has gone to.
        if (leaveMeanwhile) rig.Agent.ChangeActiveState(rig.Other);
        clip!.NormalizedTime = 0.96f;
        _world.Step();

        Assert.Same(leaveMeanwhile ? rig.Other : rig.Reload, rig.Agent.currentState);
        // No second strike may happen while the reload is pending.
        Assert.Single(rig.Receiver.hits);
    }

    [Fact]
    public void LosingSightOfTheTarget_ChangesToTheNoTargetState_AndKeepsItAsTheLastKnownTarget()
    {
        var rig = CreateAttacker<AttackState>(_ => { });
        _world.Step();
        Assert.Same(rig.Attack, rig.Agent.currentState);

        // One frame without sight is enough; no delay is granted before the change.
        rig.Target.Transform.Position = new Vector3(0, 0, -3); // behind the agent, outside its view
        _world.Step();

        Assert.Same(rig.NoTarget, rig.Agent.currentState);
        Assert.Same(rig.Target.Transform, rig.Attack.GetLastKnownTarget());
    }

    /// <summary>
    /// The world is not stepped and no agent is created, so the warning has to come from adding the
    /// component. The text holds the namespace too, which a short type name would not match.
    /// </summary>
    [Fact]
    public void AnAnimatorAttackStateWithoutAnAnimator_WarnsWithItsFullClassName()
    {
        var (_, brain) = _world.CreateBody();
        brain.AddComponent<AnimatorAttackState>();

        Assert.Equal(1, _world.CountLog(LogLevel.Warning, "An Animator component must be attached when using the Mindloom.AnimatorAttackState"));
    }

    /// <summary>
    /// Same sequence and limits as the clip version, with the end read from the animator state's
    /// position instead of the clip's.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheAnimatorReloadRoutine_WaitsForTheStatesEnd_AndChangesOnlyIfTheStateWasNotLeft(bool leaveMeanwhile)
    {
        Animator? animator = null;
        var rig = CreateAttacker<AnimatorAttackState>(s => s.attacksBeforeReload = 0, body =>
        {
            var controller = new AnimatorController("Fighter");
            controller.AddLayer().AddState("Attack", OneSecondClip("Attack"));
            animator = body.AddComponent<Animator>(a => { a.Controller = controller; a.Speed = 0f; });
        });
        foreach (var sample in new[] { 0.4f, 0.6f, 0.9f })
        {
            animator!.Play("Attack", 0, sample);
            _world.Step();
        }
        Assert.Single(rig.Receiver.hits);
        Assert.Same(rig.Attack, rig.Agent.currentState);

        if (leaveMeanwhile) rig.Agent.ChangeActiveState(rig.Other);
        animator!.Play("Attack", 0, 0.96f);
        _world.Step();

        Assert.Same(leaveMeanwhile ? rig.Other : rig.Reload, rig.Agent.currentState);
    }

    [Fact]
    public void ClipMode_AnimatesOffScreenWhileCurrent_AndRestoresTheCullingModeWhenItEnds()
    {
        ClipAnimation? animation = null;
        var rig = CreateAttacker<AttackState>(_ => { }, body =>
        {
            AddHeldClip(body);
            animation = body.GetComponent<ClipAnimation>();
            // Set before the agent first enters the attack, so this is the value the state must
            // remember and put back.
            animation!.CullingMode = AnimationCullingMode.BasedOnRenderers;
        });
        _world.Step();
        Assert.Equal(AnimationCullingMode.AlwaysAnimate, animation!.CullingMode);

        rig.Agent.ChangeActiveState(rig.Other);

        Assert.Equal(AnimationCullingMode.BasedOnRenderers, animation.CullingMode);
    }

    [Fact]
    public void InheritingThePreviousStatesMovement_MovesAsThatStateWould_WhileFacingTheTarget()
    {
        var rig = CreateAttacker<AttackState>(s =>
        {
            s.inheritPreviousStateMovement = true;
            s.attackBasedOn = AttackMode.Interval;
        });
        var brain = rig.Attack.Owner;
        // This state is not in the agent's state array; it is entered by passing it to
        // ChangeActiveState directly. Its point lies far from the target at (0, 0, 3), so
        // inherited movement cannot be mistaken for movement to the target.
        var walk = brain.AddComponent<WalkToState>(s => s.point = new Vector3(-7, 0, 2));
        _world.Step();
        rig.Agent.ChangeActiveState(walk);
        _world.Step(); // the attack's cool-down, 0 s from its end, is over only once time has moved on
        rig.Agent.ChangeActiveState(rig.Attack);
        Assert.Same(rig.Attack, rig.Agent.currentState);
        _world.Step();

        // The attack state is current, yet the destination is the walking state's point, while
        // rotation still follows the attack target.
        Assert.Equal(new Vector3(-7, 0, 2), rig.Agent.currentDestination);
        Assert.Same(rig.Target.Transform, rig.Agent.lastKnownRotationTarget);
    }

    /// <summary>A state whose next movement is a fixed point.</summary>
    private sealed class WalkToState : ProbeState
    {
        public Vector3 point;

        public override Vector3 GetNextMovement(Zoziruzav fsm) => point;
    }
}

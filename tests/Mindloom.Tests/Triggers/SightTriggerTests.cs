/*
 * Tests the triggers that depend on sight between an agent and its targets, and the one that
 * compares layers. Most tests put a trigger on a brain from NewBrain, pass it to CreateAgent and
 * move a player or add a wall; each change is followed by a step before the trigger is asked
 * again. Unwired triggers are evaluated only by the test, which keeps timing under its control,
 * while wired ones can also move the agent to another state. The hand-over tests then look at the
 * seek state for the target it was given.
 */
using System.Numerics;
using Mindloom.Tests.Doubles;
using Platform;
using Platform.Physics;

namespace Mindloom.Tests.Triggers;

public class SightTriggerTests
{
    private readonly AgentWorld _world = new();

    /// <summary>
    /// Both points are 5 units from the origin, one in front of an agent facing +z and one at its
    /// back, so only the direction differs.
    /// </summary>
    private static readonly Vector3 InView = new(0, 0, 5);
    private static readonly Vector3 Behind = new(0, 0, -5);

    /// <summary>An agent whose one state carries <paramref name="triggers"/>; unwired, they are only evaluated by the test.</summary>
    private (Zoziruzav Agent, ProbeState Owner, SceneObject Brain) CreateAgent(BaseTrigger[] triggers, BaseState[]? extra = null, bool wired = true)
    {
        var (body, brain) = (triggers[0].Owner.Transform.Parent!.Owner, triggers[0].Owner);
        var owner = brain.AddComponent<ProbeState>(s =>
        {
            s.name = "Owner";
            if (wired) s.triggers = triggers;
        });
        var states = new List<BaseState> { owner };
        if (extra is not null) states.AddRange(extra);
        var agent = _world.CreateAgent(body, owner, states.ToArray(), z => z.objectFinder.cachePoint = CachePoint.EveryFrame);
        return (agent, owner, brain);
    }

    /// <summary>
    /// Only the brain is returned, since CreateAgent finds the body again through its parent.
    /// </summary>
    private SceneObject NewBrain() => _world.CreateBody().Brain;

    private static void AddWall(Scene scene, Vector3 position)
    {
        var wall = scene.CreateObject("Wall");
        wall.Transform.Position = position;
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(4, 4, 0.5f));
    }

    [Fact]
    public void NoPlayerInSight_NeverFiresOnTheFirstFrameWithoutSight_EvenWithNoDelay_AndSightRestartsIt()
    {
        var player = _world.CreateTarget("Player", InView);
        var trigger = NewBrain().AddComponent<NoPlayerInSightTrigger>();
        var (agent, _, _) = CreateAgent(new BaseTrigger[] { trigger }, wired: false);
        _world.Step();

        var results = new List<bool>();
        // The order matters: the step lets the finder see the new position and advances the time
        // before the trigger is asked.
        void Frame(Vector3 playerAt)
        {
            player.Transform.Position = playerAt;
            _world.Step();
            results.Add(trigger.Evaluate(agent));
        }
        Frame(InView);
        Frame(Behind);
        Frame(Behind);
        Frame(Behind);
        Frame(InView);
        Frame(Behind);
        Frame(Behind);

        // The first frame without sight only starts the timing and gives false, the next gives
        // true. Sight in the fifth frame clears it, so the sixth is false again and the seventh
        // true.
        Assert.Equal(new[] { false, false, true, true, false, false, true }, results);
    }

    [Fact]
    public void NoPlayerInSight_WithADelay_FiresOnlyStrictlyAfterIt()
    {
        _world.CreateTarget("Player", Behind);
        var trigger = NewBrain().AddComponent<NoPlayerInSightTrigger>(t => t.triggerAfterTime = 1f);
        var (agent, _, _) = CreateAgent(new BaseTrigger[] { trigger }, wired: false);
        _world.Step(0.25f);

        var results = new List<bool>();
        // The evaluations fall at 0.5, 0.75, 1, 1.25, 1.5 and 1.75. Quarter steps are exact in
        // floating point, so the fifth really meets the limit of 1 second and only the sixth, at
        // 1.25, is past it.
        for (int i = 0; i < 6; i++)
        {
            _world.Step(0.25f);
            results.Add(trigger.Evaluate(agent));
        }

        // Timing starts at 0.5; at 1.5 it is due but not past.
        Assert.Equal(new[] { false, false, false, false, false, true }, results);
    }

    [Fact]
    public void LineOfSight_IsTrueOnlyForATargetTheAgentSees()
    {
        var player = _world.CreateTarget("Player", InView);
        var trigger = NewBrain().AddComponent<LineOfSightTrigger>();
        var (agent, _, _) = CreateAgent(new BaseTrigger[] { trigger });
        _world.Step();
        Assert.True(trigger.Evaluate(agent));

        // The wall stands halfway to the player. It stays for the last check but is not between
        // the agent and the point behind it, so that false comes from the viewing direction.
        AddWall(_world.Scene, new Vector3(0, 1, 2.5f));
        _world.Step();
        Assert.False(trigger.Evaluate(agent));

        player.Transform.Position = Behind;
        _world.Step();
        Assert.False(trigger.Evaluate(agent));
    }

    [Fact]
    public void MultiPlayerLineOfSight_HandsTheSeenTarget_NotTheNearest_ToTheSeekState()
    {
        // At 1 unit this target is nearer than the one at 8, so a trigger that handed over the
        // nearest would fail the test.
        _world.CreateTarget("Nearest but behind", new Vector3(0, 0, -1));
        var seen = _world.CreateTarget("Seen", new Vector3(0, 0, 8));
        var brain = NewBrain();
        var seek = brain.AddComponent<SeekState>();
        var trigger = brain.AddComponent<MultiPlayerLineOfSightTrigger>(t => t.transitionState = seek);
        var (agent, _, _) = CreateAgent(new BaseTrigger[] { trigger }, new BaseState[] { seek });
        _world.Step();

        Assert.Same(seek, agent.currentState);
        Assert.True(seek.specifySeekTarget);
        Assert.Same(seen.Transform, seek.seekTarget);
    }

    [Fact]
    public void MultiPlayerLineOfSight_IntoAnotherKindOfState_ChangesWithoutAHandOver_AndWarnsOnce()
    {
        _world.CreateTarget("Player", InView);
        var brain = NewBrain();
        var idle = brain.AddComponent<ProbeState>(s => s.name = "Idle");
        var trigger = brain.AddComponent<MultiPlayerLineOfSightTrigger>(t => t.transitionState = idle);
        var (agent, owner, _) = CreateAgent(new BaseTrigger[] { trigger }, new BaseState[] { idle });
        _world.Step();
        Assert.Same(idle, agent.currentState);

        // Goes back to the owner so the trigger fires a second time. The transition must happen
        // again, but the warning count stays at 1.
        agent.ChangeActiveState(owner);
        _world.Step();

        Assert.Same(idle, agent.currentState);
        Assert.Equal(1, _world.CountLog(LogLevel.Warning, "which is no seek state"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CustomNoPlayerInSight_AfterAnAttack_SendsTheSeekStateAfterTheLastKnownTarget(bool comingFromAttack)
    {
        var player = _world.CreateTarget("Player", InView);
        var (body, brain) = _world.CreateBody();
        var seek = brain.AddComponent<SeekState>();
        var lost = brain.AddComponent<CustomNoPlayerInSightTrigger>(t => t.transitionState = seek);
        var wait = brain.AddComponent<ProbeState>(s =>
        {
            s.name = "Wait";
            s.triggers = new BaseTrigger[] { lost };
        });
        // Losing its target sends the attack state to wait, so the wait state is entered from an
        // attack without the test changing it by hand.
        var attack = brain.AddComponent<AttackState>(s =>
        {
            s.attackBasedOn = AttackMode.Interval;
            s.noTargetState = wait;
        });
        var first = comingFromAttack ? (BaseState)attack : brain.AddComponent<ProbeState>(s => s.name = "Start");
        var agent = _world.CreateAgent(body, first, new BaseState[] { first, attack, wait, seek },
            z => z.objectFinder.cachePoint = CachePoint.EveryFrame);
        // Runs once with the player in view, so that there is a last known target before the
        // player moves behind the agent.
        _world.Step();
        // The other case enters the same wait state from a plain one. It still ends in seek, but
        // with no target specified.
        if (!comingFromAttack) agent.ChangeActiveState(wait);

        player.Transform.Position = Behind;
        // The way through wait to seek may take several steps, so up to four are allowed, stopping
        // as soon as seek is current.
        for (int i = 0; i < 4 && !ReferenceEquals(agent.currentState, seek); i++) _world.Step();

        Assert.Same(seek, agent.currentState);
        Assert.Equal(comingFromAttack, seek.specifySeekTarget);
        if (comingFromAttack) Assert.Same(player.Transform, seek.seekTarget);
    }

    [Theory]
    [InlineData(false, false, 10f, false)] // a free line to the target
    [InlineData(true, false, 10f, true)]   // a wall in between
    [InlineData(false, true, 10f, true)]   // the target's own collider counts as an obstacle
    [InlineData(false, false, 200f, true)] // out of range: ignored, so nothing sees the agent
    public void IsObstructed_IsTrueWhenEveryTargetInRangeIsHidden(bool wall, bool targetCollider, float distance, bool expected)
    {
        var player = _world.CreateTarget("Player", new Vector3(0, 1.5f, distance));
        if (targetCollider) player.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
        // Wall and target share x = 0 and the height 1.5, so at z = 5 the wall is halfway to a
        // target at 10.
        if (wall) AddWall(_world.Scene, new Vector3(0, 1.5f, 5));
        var trigger = NewBrain().AddComponent<IsObstructedFromPlayers>();
        var (agent, _, _) = CreateAgent(new BaseTrigger[] { trigger });
        _world.Step();

        Assert.Equal(expected, trigger.Evaluate(agent));
    }

    [Theory]
    [InlineData(3, 3, true)]
    [InlineData(3, 4, false)]
    public void InSameLayer_ComparesTheAgentsLayer_WithTheTargets(int agentLayer, int targetLayer, bool expected)
    {
        var player = _world.CreateTarget("Player", InView);
        player.Layer = targetLayer;
        var trigger = NewBrain().AddComponent<InSameLayerTrigger>();
        var (agent, _, _) = CreateAgent(new BaseTrigger[] { trigger });
        // The layer is set on the object that carries the agent, and before the step, so the
        // trigger compares this value with the target's layer.
        agent.Owner.Layer = agentLayer;
        _world.Step();

        Assert.Equal(expected, trigger.Evaluate(agent));
    }
}

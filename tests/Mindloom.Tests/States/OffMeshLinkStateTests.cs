/*
 * Checks the state that carries an agent across an off-mesh link as a jump. CreateJumper does the
 * shared setup: two grounds, a link between them and an agent that walks by navigation until it
 * waits at the link. The tests then enter the jump state and follow it to the hand-over; the state
 * switches the NavMeshAgent off while it moves the body and has it on again once it is done. The
 * remaining tests build smaller scenes to look at the overshoot alone, or at an entry with no link
 * or no navigation agent.
 */
using System.Numerics;
using Mindloom.Tests.Doubles;
using Platform;
using Platform.Navigation;

namespace Mindloom.Tests.States;

public class OffMeshLinkStateTests
{
    private readonly AgentWorld _world = new();

    private SceneObject Point(string name, Vector3 position)
    {
        var point = _world.Scene.CreateObject(name);
        point.Transform.Position = position;
        return point;
    }

    /// <summary>
    /// Two grounds with a gap between them, the far one <paramref name="farTop"/> high, joined by a link from (4, 0, 0)
    /// to (10, farTop, 0); an agent walking from the near one to the far one, waiting at the link's start.
    /// </summary>
    private (Zoziruzav Agent, NavMeshAgent Navigation, OffMeshLinkState Jump, ProbeState Walk, ProbeState Landed) CreateJumper(
        float farTop, Action<OffMeshLinkState>? configure = null)
    {
        _world.CreateGround(10, new Vector3(0, 0, 0));
        _world.CreateGround(10, new Vector3(15, 0, 0), farTop);
        var link = _world.Scene.CreateObject("Link").AddComponent<OffMeshLink>(l =>
        {
            l.StartPoint = Point("From", new Vector3(4, 0, 0)).Transform;
            // The far end stands at x = 11, the landing point that the tests measure against.
            l.EndPoint = Point("To", new Vector3(11, farTop, 0)).Transform;
        });
        var (body, brain) = _world.CreateBody("Jumper", new Vector3(-3, 0, 0));
        var navigation = body.AddComponent<NavMeshAgent>();
        var walk = brain.AddComponent<ProbeState>(s => s.name = "Walk");
        var landed = brain.AddComponent<ProbeState>(s => s.name = "Landed");
        var jump = brain.AddComponent<OffMeshLinkState>(s =>
        {
            // Set before configure runs, so a test can replace it or add settings that compete
            // with it.
            s.transitionState = landed;
            configure?.Invoke(s);
        });
        var agent = _world.CreateAgent(body, walk, new BaseState[] { walk, jump, landed });
        _world.Step();
        navigation.SetDestination(new Vector3(17, farTop, 0));
        // At 1/60 s a step this allows about ten seconds of walking. The bound keeps an agent that
        // never arrives from hanging the run, and the assertion after it names the cause.
        for (int i = 0; i < 60 * 10 && !navigation.IsOnOffMeshLink; i++) _world.Step();
        Assert.True(navigation.IsOnOffMeshLink, "the agent should wait at the link");
        _ = link;
        return (agent, navigation, jump, walk, landed);
    }

    /// <summary>
    /// The top lies one unit above the higher end. With the far end at 2 that is y = 3, so the
    /// agent rises 3 from the ground at 0 and drops 1 onto the ledge.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 1f)] // a level link: rise and drop both 1 unit
    [InlineData(2f, 3f, 1f, 3f)] // up a ledge 2 high: rise 3, drop 1
    public void TheJump_RisesToOneUnitAboveTheHigherEnd_AndLandsOnTheFarEnd(float farTop, float rise, float drop, float peak)
    {
        var (agent, navigation, jump, _, landed) = CreateJumper(farTop);
        agent.ChangeActiveState(jump);

        float highest = float.NegativeInfinity;
        for (int i = 0; i < 60 * 3 && agent.currentState == jump; i++)
        {
            _world.Step();
            highest = MathF.Max(highest, agent.GetTransform().Position.Y);
        }

        float g = MathF.Abs(_world.Engine.Physics.Gravity.Y);
        Assert.Equal(rise, jump.jumpHeight, 3);
        Assert.Equal(drop, jump.fallDistance, 3);
        // Each phase lasts the square root of its height over gravity. At 9.81, a rise of 3 takes
        // about 0.55 s and a drop of 1 about 0.32 s, well within the loop's three seconds.
        Assert.Equal(MathF.Sqrt(rise / g), jump.jumpDuration, 3);
        Assert.Equal(MathF.Sqrt(drop / g), jump.fallDuration, 3);
        // Height is sampled once a step, so the true top can fall between two samples; that is why
        // the range is wider below the peak than above it.
        Assert.InRange(highest, peak - 0.02f, peak + 1e-3f);
        Assert.Same(landed, agent.currentState);
        Assert.True(Vector3.Distance(new Vector3(11, farTop, 0), agent.GetTransform().Position) < 0.1f,
            $"landed at {agent.GetTransform().Position}");
        Assert.True(navigation.Enabled);
        Assert.False(navigation.IsOnOffMeshLink);
    }

    /// <summary>
    /// CreateJumper has set transitionState to Landed, so ending in Walk shows that
    /// returnToPreviousState is followed first.
    /// </summary>
    [Fact]
    public void TheJump_WaitsForItsDelay_WithTheNavigationAgentOff_AndReturnsToThePreviousStateWhenAsked()
    {
        var (agent, navigation, jump, walk, _) = CreateJumper(0f, s => { s.jumpDelay = 0.5f; s.returnToPreviousState = true; });
        agent.ChangeActiveState(jump);
        var start = agent.GetTransform().Position;

        // Stops just short of the 0.5 s delay: navigation is already off, but the body has not
        // moved.
        _world.Engine.RunFor(0.45f);
        Assert.False(navigation.Enabled);
        Assert.False(jump.isJumping);
        Assert.Equal(start, agent.GetTransform().Position);
        _world.Engine.RunFor(1.5f);

        Assert.Same(walk, agent.currentState);
        Assert.True(navigation.Enabled);
    }

    // The agent lands as far beyond the link's end as it stood from the link's start, along the link's horizontal
    // direction.
    [Theory]
    [InlineData(4f, 0f, 0f)]   // on the start point: no overshoot
    [InlineData(3f, 0f, 1f)]   // a unit short of it
    [InlineData(4f, 2f, 2f)]   // two units to the side count as well
    public void TheOvershoot_IsTheStandOffAlongTheLinksHorizontalDirection(float agentX, float agentZ, float overshoot)
    {
        var (body, brain) = _world.CreateBody("Jumper", new Vector3(agentX, 0, agentZ));
        var jump = brain.AddComponent<OffMeshLinkState>();
        // No agent is created here, so the transform that the stand-off is measured from has to be
        // set by hand before the call.
        jump.fsmTransform = body.Transform;

        var extra = jump.AddDistanceToEndPosition(new OffMeshLinkData(new Vector3(4, 0, 0), new Vector3(10, 3, 0), null, true));

        // The link climbs 3 units, but only its horizontal direction counts, so the overshoot lies
        // wholly along x. Standing at (4, 0, 2), two units to the side of the start, gives (2, 0,
        // 0): the full distance, not its share along the link.
        Assert.Equal(overshoot, extra.X, 4);
        Assert.Equal(0f, extra.Y);
        Assert.Equal(0f, extra.Z);
    }

    /// <summary>
    /// Without a link there is no far end to jump to, so the state only passes control on. It must
    /// leave navigation enabled, or Walk would take over an agent that can no longer find its way.
    /// </summary>
    [Fact]
    public void EnteredAwayFromAnyLink_ItHandsOverAtOnce_WithOneWarning_AndLeavesTheNavigationAgentOn()
    {
        _world.CreateGround(10);
        var (body, brain) = _world.CreateBody();
        var navigation = body.AddComponent<NavMeshAgent>();
        var walk = brain.AddComponent<ProbeState>(s => s.name = "Walk");
        var jump = brain.AddComponent<OffMeshLinkState>(s => s.returnToPreviousState = true);
        var agent = _world.CreateAgent(body, walk, new BaseState[] { walk, jump });
        _world.Step();

        agent.ChangeActiveState(jump);
        _world.Step();
        _world.Step();

        Assert.Same(walk, agent.currentState);
        Assert.True(navigation.Enabled);
        Assert.Equal(1, _world.CountLog(LogLevel.Warning, "waits at no link"));
    }

    /// <summary>
    /// The body's position is compared exactly, so even a slight move before the hand-over to
    /// Landed would fail.
    /// </summary>
    [Fact]
    public void WithoutANavigationAgent_ItHandsOverAtOnce_MovingNothing()
    {
        var (body, brain) = _world.CreateBody(position: new Vector3(1, 0, 1));
        var walk = brain.AddComponent<ProbeState>();
        var landed = brain.AddComponent<ProbeState>();
        var jump = brain.AddComponent<OffMeshLinkState>(s => s.transitionState = landed);
        var agent = _world.CreateAgent(body, walk, new BaseState[] { walk, jump, landed });
        _world.Step();

        agent.ChangeActiveState(jump);
        _world.Step();

        Assert.Same(landed, agent.currentState);
        Assert.Equal(new Vector3(1, 0, 1), body.Transform.Position);
    }

    [Fact]
    public void WithoutVerticalGravity_TheAgentIsPutOnTheLandingPoint_NeverOnANaN()
    {
        var (agent, _, jump, _, landed) = CreateJumper(0f);
        // With zero gravity the durations, square roots of height over gravity, become infinite,
        // and further arithmetic on them could yield NaN and lose the body's position.
        _world.Engine.Physics.Gravity = Vector3.Zero;
        var at = Vector3.Zero;
        // Takes the position at the hand-over itself, before later frames can move the body. The
        // starting value lies 11 units from the landing point, so an event that never comes fails
        // the distance check.
        agent.onStateChanged += (state, _) => { if (state == landed) at = agent.GetTransform().Position; };
        agent.ChangeActiveState(jump);

        // Shorter than a jump under normal gravity, which would take about 0.64 s at 9.81, so the
        // agent must be put down directly.
        _world.Engine.RunFor(0.2f);

        Assert.False(float.IsNaN(at.X) || float.IsNaN(at.Y) || float.IsNaN(at.Z));
        Assert.True(Vector3.Distance(new Vector3(11, 0, 0), at) < 0.1f, $"at {at}");
        Assert.Same(landed, agent.currentState);
    }

    /// <summary>
    /// Once under way, the jump does not depend on its state being current: after the change to
    /// Walk it still carries the body to the far end, then requests Landed and so takes the agent
    /// out of Walk again.
    /// </summary>
    [Fact]
    public void AJumpCutShortByAnotherChange_StillLands_AndThenAsksForItsFollowUp()
    {
        var (agent, _, jump, walk, landed) = CreateJumper(0f);
        agent.ChangeActiveState(jump);
        _world.Step();
        _world.Step();
        Assert.True(jump.isJumping);

        var landedAt = Vector3.Zero;
        agent.onStateChanged += (state, _) => { if (state == landed) landedAt = agent.GetTransform().Position; };
        agent.ChangeActiveState(walk);
        _world.Engine.RunFor(1f);

        Assert.True(Vector3.Distance(new Vector3(11, 0, 0), landedAt) < 0.1f, $"landed at {landedAt}");
        Assert.Same(landed, agent.currentState);
    }
}

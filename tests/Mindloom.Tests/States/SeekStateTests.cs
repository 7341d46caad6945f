/*
 * Runs SeekState in a small simulated world and checks which target it picks, where it sends the
 * agent and which state follows. A test usually places its targets, builds an agent with
 * CreateSeeker and then advances time with _world.Step. The first step enters the seek state and
 * already performs a search, so assertions come after at least one step. The results are read from
 * seekTarget on the state and from currentDestination and currentState on the agent.
 */
using System.Numerics;
using Mindloom.Tests.Doubles;
using Platform;
using Platform.Navigation;

namespace Mindloom.Tests.States;

public class SeekStateTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no targets or elapsed time
    /// carry over from one case to the next.
    /// </summary>
    private readonly AgentWorld _world = new();

    /// <summary>
    /// Seek is passed as the initial state, and the two states it can change to are separate
    /// probes, so a test can tell arrival from stalling by reference. The finder refreshes every
    /// frame, which lets a test add or destroy targets after the agent exists.
    /// </summary>
    private (Zoziruzav Agent, SeekState Seek, ProbeState Reached, ProbeState Stalled, ProbeState Other) CreateSeeker(
        Vector3 position, Action<SeekState>? configure = null)
    {
        var (body, brain) = _world.CreateBody(position: position);
        var seek = brain.AddComponent<SeekState>(s => configure?.Invoke(s));
        var reached = brain.AddComponent<ProbeState>(s => s.name = "Reached");
        var stalled = brain.AddComponent<ProbeState>(s => s.name = "Stalled");
        var other = brain.AddComponent<ProbeState>(s => s.name = "Other");
        seek.seekTargetReachedState = reached;
        seek.noMovementState = stalled;
        var agent = _world.CreateAgent(body, seek, new BaseState[] { seek, reached, stalled, other },
            z => z.objectFinder.cachePoint = CachePoint.EveryFrame);
        return (agent, seek, reached, stalled, other);
    }

    /// <summary>
    /// Both candidates are 4 units away, so only the order of creation separates them. The newcomer
    /// is 1 unit away and would win a fresh search; the unchanged target shows that a held one is
    /// not compared again.
    /// </summary>
    [Fact]
    public void OfTwoEquallyNearCandidates_TheEarlierWins_AndStaysTheTargetWhenAnotherComesNearer()
    {
        var first = _world.CreateTarget("First", new Vector3(4, 0, 0));
        _world.CreateTarget("Second", new Vector3(-4, 0, 0));
        var (agent, seek, _, _, _) = CreateSeeker(Vector3.Zero);
        _world.Step();
        Assert.Same(first.Transform, seek.seekTarget);

        _world.CreateTarget("Newcomer", new Vector3(0, 0, 1));
        _world.Step();

        Assert.Same(first.Transform, seek.seekTarget);
        Assert.Equal(first.Transform.Position, agent.currentDestination);
    }

    [Theory]
    [InlineData(0.25f, false)] // exactly the threshold: not there yet
    [InlineData(0.24f, true)]
    public void ArrivalIsStrict_AndOnArrivalTheTargetIsDestroyed_WhenAskedTo(float distance, bool arrives)
    {
        var target = _world.CreateTarget("Target", new Vector3(10, 0, 0));
        var (agent, seek, reached, _, _) = CreateSeeker(Vector3.Zero, s => s.destroyTargetWhenReached = true);
        _world.Step();
        // 10 - 0.25 is 9.75, which a float holds exactly, so the first case really tests equality
        // and not a rounding error.
        agent.GetTransform().Position = new Vector3(10 - distance, 0, 0);
        _world.Step();

        Assert.Same(arrives ? reached : seek, agent.currentState);
        // The state change is visible after one frame, but the target is looked at only after one
        // more, which gives its destruction time to take effect.
        _world.Step();
        Assert.Equal(!arrives, target.IsSet());
    }

    /// <summary>
    /// The offset is as long as distanceToTargetThreshold, here 2, and lies in the horizontal
    /// plane. Added twice it puts the destination 4 units from the target, and TargetPosition
    /// reports that same shifted point.
    /// </summary>
    [Fact]
    public void TheEncircleOffset_IsAddedTwice_WithoutPathFollowing()
    {
        var target = _world.CreateTarget("Target", new Vector3(10, 0, 10));
        var (agent, seek, _, _, _) = CreateSeeker(Vector3.Zero, s =>
        {
            s.encircleTarget = true;
            s.distanceToTargetThreshold = 2f;
        });
        _world.Step();
        _world.Step();

        var offset = agent.currentDestination - target.Transform.Position;
        Assert.Equal(4f, offset.Length(), 3);
        Assert.Equal(0f, offset.Y);
        Assert.True(Vector3.Distance(seek.GetEncircleOffset() * 2f, offset) < 1e-4f, $"offset {offset}");
        Assert.Equal(agent.currentDestination, seek.TargetPosition);
    }

    [Fact]
    public void AnAgentThatNeverMoves_ReachesTheNoMovementState_AtTheSecondStallTest_AboutTwoSecondsAfterEntry()
    {
        _world.CreateTarget("Target", new Vector3(10, 0, 0));
        var (agent, _, _, stalled, _) = CreateSeeker(Vector3.Zero);
        _world.Step(); // entry at 1/60 s
        float entered = _world.Now;

        float? changedAt = null;
        // The 3 second limit ends the loop if the state never changes; changedAt then stays null
        // and the next assertion fails.
        while (_world.Now < entered + 3f && changedAt is null)
        {
            _world.Step();
            if (ReferenceEquals(agent.currentState, stalled)) changedAt = _world.Now;
        }

        Assert.NotNull(changedAt);
        // The upper bound allows two and a half frames beyond 2 seconds, about 2.042, because a
        // change can only be seen at the end of a frame.
        Assert.InRange(changedAt.Value - entered, 2f, 2f + 2.5f / 60f);
    }

    /// <summary>
    /// 240 frames are about 4 seconds, well past the 2 seconds after which a standing agent stalls.
    /// The body covers only 2.4 of the 100 units, so arrival cannot end the state either.
    /// </summary>
    [Fact]
    public void AnAgentThatMoves_DoesNotStall()
    {
        _world.CreateTarget("Target", new Vector3(100, 0, 0));
        var (agent, seek, _, _, _) = CreateSeeker(Vector3.Zero);
        for (int i = 0; i < 240; i++)
        {
            agent.GetTransform().Position += new Vector3(0.01f, 0, 0);
            _world.Step();
        }
        Assert.Same(seek, agent.currentState);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AGivenTarget_SurvivesTheEnd_OnlyWhenSpecified(bool specifySeekTarget)
    {
        var given = _world.CreateTarget("Given", new Vector3(0, 0, 30), "Marker");
        var (agent, seek, _, _, other) = CreateSeeker(Vector3.Zero);
        _world.Step();
        // Seek has to be left before the target is assigned, because leaving it without
        // specifySeekTarget clears seekTarget.
        agent.ChangeActiveState(other);
        seek.specifySeekTarget = specifySeekTarget;
        seek.seekTarget = given.Transform;

        agent.ChangeActiveState(seek);
        _world.Step();
        Assert.Equal(given.Transform.Position, agent.currentDestination);
        agent.ChangeActiveState(other);

        Assert.Equal(specifySeekTarget ? given.Transform : null, seek.seekTarget);
    }

    /// <summary>
    /// The destination is set to a point nothing else would produce, before the state is entered,
    /// so a write on entry or in any later frame shows up. Three seconds also outlast the stall
    /// time, so waiting without a target must not count as a stall.
    /// </summary>
    [Fact]
    public void WithNoTargetAndAnEmptyList_ItWaits_WithoutMoving()
    {
        var (agent, seek, _, _, _) = CreateSeeker(new Vector3(2, 0, 3));
        agent.currentDestination = new Vector3(7, 7, 7);
        _world.Engine.RunFor(3f);

        Assert.Same(seek, agent.currentState);
        Assert.Null(seek.seekTarget);
        Assert.Equal(new Vector3(7, 7, 7), agent.currentDestination);
    }

    [Fact]
    public void AHeldTargetDestroyedByAnother_IsReplacedByTheSearch_OnTheNextFrame()
    {
        var first = _world.CreateTarget("First", new Vector3(3, 0, 0));
        var second = _world.CreateTarget("Second", new Vector3(-6, 0, 0));
        var (_, seek, _, _, _) = CreateSeeker(Vector3.Zero);
        _world.Step();
        Assert.Same(first.Transform, seek.seekTarget);

        first.Destroy();
        // The replacement is checked after two frames, so the test does not pin down which of them
        // drops the dead target and which searches.
        _world.Step();
        _world.Step();

        Assert.Same(second.Transform, seek.seekTarget);
    }

    [Fact]
    public void GettingAsCloseAsPossible_HeadsForTheLastPathCorner_WithTheOffsetOnce()
    {
        _world.CreateGround(20);
        var target = _world.CreateTarget("Off the mesh", new Vector3(30, 0, 0));
        // The agent is built by hand because CreateSeeker adds no NavMeshAgent, and without one
        // the state switches getAsCloseAsPossible off.
        var (body, brain) = _world.CreateBody(position: Vector3.Zero);
        body.AddComponent<NavMeshAgent>();
        var seek = brain.AddComponent<SeekState>(s =>
        {
            s.getAsCloseAsPossible = true;
            s.encircleTarget = true;
        });
        var agent = _world.CreateAgent(body, seek, new BaseState[] { seek }, z => z.objectFinder.cachePoint = CachePoint.EveryFrame);
        _world.Step(); // entry, search, and a first move with no path yet: straight at the target, offset once
        Assert.True(Vector3.Distance(target.Transform.Position + seek.GetEncircleOffset(), agent.currentDestination) < 1e-4f);

        _world.Step();

        // Taking the offset away once must leave the bare path corner; if it were added twice, the
        // remainder would still be shifted. The range rules out both the start at 0 and the target
        // at 30.
        var corner = agent.currentDestination - seek.GetEncircleOffset();
        Assert.InRange(corner.X, 5f, 10.01f);
        Assert.True(seek.getAsCloseAsPossible);
    }

    /// <summary>
    /// The state itself clears the public flag, so the setting is lost for later entries too. It
    /// then heads straight for the target.
    /// </summary>
    [Fact]
    public void WithoutANavigationAgent_GettingAsCloseAsPossible_IsSwitchedOffForGood()
    {
        _world.CreateTarget("Target", new Vector3(10, 0, 0));
        var (agent, seek, _, _, _) = CreateSeeker(Vector3.Zero, s => s.getAsCloseAsPossible = true);
        _world.Step();
        _world.Step();

        Assert.False(seek.getAsCloseAsPossible);
        Assert.Equal(new Vector3(10, 0, 0), agent.currentDestination);
    }
}

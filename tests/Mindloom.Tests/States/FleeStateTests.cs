/*
 * Checks where a fleeing agent heads and when its flight ends, for the four modes used here:
 * nearest tagged refuge, fixed refuge, away from the nearest threat, and a set direction.
 * CreateFleer starts an agent in the flee state with a probe as the state to end in. A test places
 * refuges or threats, steps the world, and reads the destination or the current state. Refuge
 * modes end the flight when close enough, threat modes when far enough, and both limits are
 * strict.
 */
using System.Numerics;
using Mindloom.Tests.Doubles;
using Platform;

namespace Mindloom.Tests.States;

public class FleeStateTests
{
    private readonly AgentWorld _world = new();

    /// <summary>
    /// The flight-ended state is wired after configure has run, so a test cannot replace it from
    /// there. The agent starts in the flee state, so the first step already makes it reason and
    /// move.
    /// </summary>
    private (Zoziruzav Agent, FleeState Flee, ProbeState Ended) CreateFleer(Vector3 position, Action<FleeState> configure)
    {
        var (body, brain) = _world.CreateBody(position: position);
        var flee = brain.AddComponent(configure);
        var ended = brain.AddComponent<ProbeState>(s => s.name = "Ended");
        flee.flightEndedState = ended;
        var agent = _world.CreateAgent(body, flee, new BaseState[] { flee, ended }, z => z.objectFinder.cachePoint = CachePoint.EveryFrame);
        return (agent, flee, ended);
    }

    [Fact]
    public void TheRefuge_IsTheOneNearestToTheStatesOwnObject_NotToTheAgent()
    {
        var nearAgent = _world.CreateTarget("Near agent", new Vector3(2, 0, 0), "Refuge");
        var nearStates = _world.CreateTarget("Near states", new Vector3(-18, 0, 0), "Refuge");
        var (agent, flee, _) = CreateFleer(Vector3.Zero, s =>
        {
            s.fleeMode = FleeState.FleeMode.NearestTaggedObject;
            s.fleeTargetTag = "Refuge";
        });
        // Moving the state's object away from the agent separates the two measures. From x = -20
        // the refuge at -18 is 2 away and the one at 2 is 22 away; from the agent at 0 the order
        // is reversed.
        flee.Transform.LocalPosition = new Vector3(-20, 0, 0);
        _world.Step();

        Assert.Same(nearStates.Transform, flee.CurrentTarget);
        Assert.Equal(nearStates.Transform.Position, agent.currentDestination);
        Assert.NotEqual(nearAgent.Transform.Position, agent.currentDestination);
    }

    /// <summary>
    /// Both refuges are exactly 5 away, so the choice rests on list order, and a later one must be
    /// strictly nearer to win.
    /// </summary>
    [Fact]
    public void OfTwoEquallyNearRefuges_TheEarlierListedWins_AndOneDestroyedMeanwhileIsSkipped()
    {
        var first = _world.CreateTarget("First", new Vector3(5, 0, 0), "Refuge");
        var second = _world.CreateTarget("Second", new Vector3(-5, 0, 0), "Refuge");
        var (agent, flee, _) = CreateFleer(Vector3.Zero, s =>
        {
            s.fleeMode = FleeState.FleeMode.NearestTaggedObject;
            s.fleeTargetTag = "Refuge";
        });
        _world.Step();
        Assert.Same(first.Transform, flee.CurrentTarget);

        // The kept refuge disappears during the flight, so the state must choose again without
        // touching the destroyed object.
        first.Destroy();
        _world.Step();
        _world.Step();

        Assert.Same(second.Transform, flee.CurrentTarget);
        Assert.Equal(second.Transform.Position, agent.currentDestination);
    }

    /// <summary>
    /// Both the tag and the fixed target are set for every row, and the mode decides which is used.
    /// The threshold is not configured, so the rows also pin its default of 1.
    /// </summary>
    [Theory]
    [InlineData(FleeState.FleeMode.NearestTaggedObject, 1.0f, false)] // exactly the threshold: not reached
    [InlineData(FleeState.FleeMode.NearestTaggedObject, 0.99f, true)]
    [InlineData(FleeState.FleeMode.FixedTarget, 1.0f, false)]
    [InlineData(FleeState.FleeMode.FixedTarget, 0.99f, true)]
    public void AReachedRefuge_EndsTheFlight_OnlyStrictlyInsideTheThreshold(FleeState.FleeMode mode, float distance, bool ends)
    {
        var refuge = _world.CreateTarget("Refuge", new Vector3(10, 0, 0), "Refuge");
        var (agent, flee, ended) = CreateFleer(Vector3.Zero, s =>
        {
            s.fleeMode = mode;
            s.fleeTargetTag = "Refuge";
            s.fleeToTarget = refuge.Transform;
        });
        _world.Step();
        // The first step has chosen the refuge; the agent is then put straight at the tested
        // distance, for example x = 9.01 for 0.99, so walking speed plays no part.
        agent.GetTransform().Position = refuge.Transform.Position - new Vector3(distance, 0, 0);
        _world.Step();

        Assert.Same(ends ? ended : flee, agent.currentState);
    }

    /// <summary>
    /// Direction mode does not aim by the threat, yet its flight ends by the distance to it, as in
    /// away mode. The stop distance is left at its default of 5.
    /// </summary>
    [Theory]
    [InlineData(FleeState.FleeMode.AwayFromNearestTaggedObject, 5.0f, false)] // exactly the stop distance: keep fleeing
    [InlineData(FleeState.FleeMode.AwayFromNearestTaggedObject, 5.01f, true)]
    [InlineData(FleeState.FleeMode.Direction, 5.0f, false)]
    [InlineData(FleeState.FleeMode.Direction, 5.01f, true)]
    public void TheFlightFromAThreat_Ends_OnlyStrictlyBeyondTheStopDistance(FleeState.FleeMode mode, float distance, bool ends)
    {
        _world.CreateTarget("Player", new Vector3(distance, 0, 0));
        var (agent, flee, ended) = CreateFleer(Vector3.Zero, s => s.fleeMode = mode);
        _world.Step();

        Assert.Same(ends ? ended : flee, agent.currentState);
    }

    [Fact]
    public void AwayMode_AimsStopFleeDistanceAwayFromTheNearestThreat_AndDirectionModeAlongTheScaledDirection()
    {
        _world.CreateTarget("Player", new Vector3(0, 0, 1));
        _world.CreateTarget("Far player", new Vector3(3, 0, 0));
        var (agent, flee, _) = CreateFleer(Vector3.Zero, s => s.stopFleeDistance = 4f);
        _world.Step();
        // The nearer threat is at z = 1, so the way out is -z, and 4 units are measured from the
        // agent at the origin; measured from the threat the result would be -3.
        Assert.Equal(new Vector3(0, 0, -4), agent.currentDestination);

        flee.fleeMode = FleeState.FleeMode.Direction;
        flee.fleeDirection = new Vector3(0.5f, 0, 0);
        _world.Step();
        // The direction is multiplied as it stands: 0.5 * 4 = 2. Normalizing it first would give
        // 4.
        Assert.Equal(new Vector3(2, 0, 0), agent.currentDestination);
    }

    /// <summary>
    /// No object that could be a threat exists. The agent stands off the origin so that "stay in
    /// place" differs from a zero vector, and fleeDirection is set so that a move along it would
    /// show.
    /// </summary>
    [Theory]
    [InlineData(FleeState.FleeMode.AwayFromNearestTaggedObject)]
    [InlineData(FleeState.FleeMode.Direction)]
    public void WithNothingToFleeFrom_TheAgentStaysInPlace_AndTheFlightGoesOn(FleeState.FleeMode mode)
    {
        var (agent, flee, _) = CreateFleer(new Vector3(1, 0, 2), s =>
        {
            s.fleeMode = mode;
            s.fleeDirection = new Vector3(1, 0, 0);
        });
        _world.Engine.RunFor(0.5f);

        Assert.Same(flee, agent.currentState);
        Assert.Equal(new Vector3(1, 0, 2), agent.currentDestination);
    }

    /// <summary>
    /// Five frames must give five warnings, so the message is not limited to one per state, and the
    /// missing target does not end the flight.
    /// </summary>
    [Fact]
    public void FixedTargetMode_WithoutATarget_WarnsEveryActingFrame_AndStaysInPlace()
    {
        var (agent, flee, _) = CreateFleer(new Vector3(1, 0, 2), s => s.fleeMode = FleeState.FleeMode.FixedTarget);
        _world.Engine.RunFrames(5, 1f / 60f);

        Assert.Equal(5, _world.CountLog(LogLevel.Warning, "Flee To Target isn't set for FleeState"));
        Assert.Same(flee, agent.currentState);
        Assert.Equal(new Vector3(1, 0, 2), agent.currentDestination);
    }

    /// <summary>
    /// The refuge stays with the state after it has been left. At x = 9.5 the agent is 0.5 from it,
    /// inside the threshold of 1, so re-entry ends at once; without the kept target, fixed mode
    /// would only warn and stay.
    /// </summary>
    [Fact]
    public void ReEntry_TestsTheRefugeKeptFromBefore_BeforeAnyMove()
    {
        var refuge = _world.CreateTarget("Refuge", new Vector3(10, 0, 0), "Refuge");
        var (agent, flee, ended) = CreateFleer(Vector3.Zero, s =>
        {
            s.fleeMode = FleeState.FleeMode.FixedTarget;
            s.fleeToTarget = refuge.Transform;
        });
        _world.Step();
        agent.GetTransform().Position = new Vector3(9.5f, 0, 0);
        _world.Step();
        Assert.Same(ended, agent.currentState);

        // Even with the fixed refuge cleared, the first reasoning after entry measures to the one kept.
        flee.fleeToTarget = null;
        agent.ChangeActiveState(flee);
        _world.Step();

        Assert.Same(ended, agent.currentState);
    }
}

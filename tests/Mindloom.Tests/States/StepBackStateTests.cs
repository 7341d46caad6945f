/*
 * Checks that StepBackState moves an agent away from the object it finds until it is a set
 * distance off, and what it does when there is no direction or no object. CreateSentry starts the
 * agent in a watch state; each test runs one frame to enter it, switches to the step-back state by
 * hand and then advances the world. Ending in done means the point was reached, while ending in
 * watch means the state gave up and went back.
 */
using System.Numerics;
using Mindloom.Tests.Doubles;
using Platform;
using Platform.Navigation;

namespace Mindloom.Tests.States;

public class StepBackStateTests
{
    private readonly AgentWorld _world = new();

    /// <summary>
    /// Heading in degrees from the +Z axis, between -180 and 180: 0 looks along +Z and 90 along +X.
    /// </summary>
    private static float Yaw(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * 180f / MathF.PI;

    private (Zoziruzav Agent, StepBackState StepBack, ProbeState Watch, ProbeState Done) CreateSentry(Vector3 position,
        bool withNavigation = false, Action<StepBackState>? configure = null)
    {
        var (body, brain) = _world.CreateBody("Sentry", position);
        if (withNavigation) body.AddComponent<NavMeshAgent>();
        var watch = brain.AddComponent<ProbeState>(s => s.name = "Watch");
        var done = brain.AddComponent<ProbeState>(s => s.name = "Done");
        var stepBack = brain.AddComponent<StepBackState>(s =>
        {
            s.nextState = done;
            s.distance = 4f;
            s.movementSpeed = 2f;
            // Runs after the defaults above, so a test can override them, for instance with a
            // speed of 0.
            configure?.Invoke(s);
        });
        var agent = _world.CreateAgent(body, watch, new BaseState[] { watch, stepBack, done },
            z => z.objectFinder.cachePoint = CachePoint.EveryFrame);
        return (agent, stepBack, watch, done);
    }

    /// <summary>
    /// The object is at z = 2 and the sentry backs off along -Z, so the point is 2 - 4 = -2. With a
    /// threshold of 0.3 the state may end near -1.7, which the limit of -1.6 allows for. The object
    /// stays straight ahead on +Z, so the yaw is directly the facing error.
    /// </summary>
    [Fact]
    public void TheSentry_BacksAwayWhileFacingTheObject_ToTheSetDistance_ThenChanges()
    {
        _world.CreateGround(40);
        _world.CreateTarget("Player", new Vector3(0, 0, 2));
        var (agent, stepBack, _, done) = CreateSentry(Vector3.Zero, withNavigation: true, s => s.stopThreshold = 0.3f);
        _world.Step();
        agent.ChangeActiveState(stepBack);

        float worstFacing = 0f;
        for (int i = 0; i < 60 * 6 && agent.currentState == stepBack; i++)
        {
            _world.Step();
            // The state is tested again because the step just taken may have ended it, and the
            // facing in another state does not count.
            if (agent.currentState == stepBack) worstFacing = MathF.Max(worstFacing, MathF.Abs(Yaw(agent.GetTransform())));
        }

        Assert.Same(done, agent.currentState);
        Assert.Equal(new Vector3(0, 0, -2), stepBack.targetPosition);
        Assert.True(agent.GetTransform().Position.Z < -1.6f, $"at {agent.GetTransform().Position}");
        Assert.True(worstFacing < 1f, $"turned {worstFacing} degrees away from the object");
    }

    [Theory]
    [InlineData(0.5f, false)]  // exactly the threshold: not done (strict)
    [InlineData(0.49f, true)]
    public void TheStepBackIsDone_OnlyStrictlyWithinTheThreshold(float offFromPoint, bool done)
    {
        _world.CreateTarget("Player", new Vector3(10, 0, 0));
        var (agent, stepBack, _, doneState) = CreateSentry(new Vector3(6, 0, 0), configure: s =>
        {
            // With no speed the state cannot move the body, so the distance to the point is
            // exactly what the test sets.
            s.movementSpeed = 0f;
            s.stopThreshold = 0.5f;
        });
        _world.Step();
        agent.ChangeActiveState(stepBack);
        _world.Step(); // the first action works out the point: 4 units from the object, at (6, 0, 0)

        // The body is shifted along the line through the object, so the direction, and with it the
        // point at (6, 0, 0), stays the same. 6 - 0.5 is exact in a float, which makes the first
        // case a true equality.
        agent.GetTransform().Position = new Vector3(6 - offFromPoint, 0, 0);
        _world.Step();

        Assert.Equal(done, ReferenceEquals(doneState, agent.currentState));
    }

    /// <summary>
    /// Normalizing a zero vector gives NaN, which would spread into the position; the direction
    /// must stay zero instead, so the point is the object's position plus nothing. With a threshold
    /// of 0 the strict test cannot succeed, so the state is not left by arrival.
    /// </summary>
    [Fact]
    public void OnTheObjectsOwnSpot_ThereIsNoDirection_AndThePointIsTheObjectsPosition()
    {
        _world.CreateTarget("Player", new Vector3(3, 0, 3));
        var (agent, stepBack, _, _) = CreateSentry(new Vector3(3, 0, 3), configure: s => s.stopThreshold = 0f);
        _world.Step();
        agent.ChangeActiveState(stepBack);
        _world.Step();

        Assert.Equal(Vector3.Zero, stepBack.direction);
        Assert.Equal(new Vector3(3, 0, 3), stepBack.targetPosition);
        Assert.False(float.IsNaN(agent.GetTransform().Position.X));
    }

    // With nothing to step back from, the world origin means nothing: the agent stands and goes back after its
    // stall test, wherever it stands.
    [Theory]
    [InlineData(0f)]
    [InlineData(0.05f)]
    [InlineData(8f)]
    public void WithNothingToStepBackFrom_ItStands_AndGoesBackAfterItsStallTest(float distanceFromOrigin)
    {
        var (agent, stepBack, watch, _) = CreateSentry(new Vector3(distanceFromOrigin, 0, 0));
        _world.Step();
        agent.ChangeActiveState(stepBack);
        float entered = _world.Now;

        float? backAt = null;
        while (_world.Now < entered + 3f && backAt is null)
        {
            _world.Step();
            // Only a change to watch is recorded. Ending in done, as if a point had been reached,
            // leaves backAt null and fails the test.
            if (ReferenceEquals(agent.currentState, watch)) backAt = _world.Now;
        }

        Assert.NotNull(backAt);
        Assert.InRange(backAt.Value - entered, 2f, 2f + 2.5f / 60f);
        // Exact equality: even a small drift towards or away from the origin fails, which matters
        // most for the start 8 units out.
        Assert.Equal(new Vector3(distanceFromOrigin, 0, 0), agent.GetTransform().Position);
    }

    [Fact]
    public void WithoutANavigationAgent_TheBodyIsMovedAlongTheDirection_AtItsSpeed()
    {
        _world.CreateTarget("Player", new Vector3(0, 0, 5));
        var (agent, stepBack, _, _) = CreateSentry(Vector3.Zero, configure: s => s.movementSpeed = 2f);
        _world.Step();
        agent.ChangeActiveState(stepBack);

        _world.Engine.RunFor(0.5f);

        // 2 units per second for half a second is 1 unit. Rounding to one decimal tolerates one
        // frame more or less, about 0.033 units.
        Assert.Equal(-1f, agent.GetTransform().Position.Z, 1);
        Assert.Equal(new Vector3(0, 0, -1), stepBack.direction);
    }
}

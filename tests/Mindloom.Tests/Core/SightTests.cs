/*
 * Checks which targets an agent picks, by distance alone through GetClosestPlayer and by view
 * through GetClosestPlayerWithinSight. The Agent helper creates an agent with a single idle probe
 * state and steps the world once, since distances are measured from a position cached by the tick.
 * Tests then place targets and colliders and query the agent directly. They pin down the edges of
 * range and view angle, the random fall-off towards the edge, blocking by colliders, ties, and the
 * optional sight override.
 */
using System.Numerics;
using Mindloom.Tests.Doubles;
using Platform;
using Platform.Physics;

namespace Mindloom.Tests.Core;

public class SightTests
{
    private readonly AgentWorld _world = new();

    /// <summary>An agent at the origin facing +z, ticked once so that its position is cached.</summary>
    private Zoziruzav Agent(Action<Zoziruzav>? configure = null, Vector3 position = default)
    {
        var (body, brain) = _world.CreateBody(position: position);
        var idle = brain.AddComponent<ProbeState>();
        var agent = _world.CreateAgent(body, idle, new BaseState[] { idle }, configure);
        _world.Step();
        return agent;
    }

    private Transform Target(Vector3 position, string name = "Player") => _world.CreateTarget(name, position).Transform;

    [Theory]
    [InlineData(0f, 10f, 180f, true)]
    [InlineData(0f, 49.9f, 180f, true)]
    [InlineData(0f, 50f, 180f, false)]    // exactly at the range is out of it
    [InlineData(10f, 0f, 180f, false)]    // 90 degrees is the edge of a 180-degree view
    [InlineData(10f, 0.5f, 180f, true)]
    [InlineData(0f, -10f, 360f, false)]   // exactly behind, even for an all-round view
    [InlineData(1f, -10f, 360f, true)]
    [InlineData(10f, 10f, 90f, false)]    // 45 degrees is the edge of a 90-degree view
    [InlineData(10f, 10.5f, 90f, true)]
    public void Sight_SeesStrictlyInsideTheRangeAndTheHalfAngle(float x, float z, float fov, bool seen)
    {
        // The angle limit is half of sightFOV on either side. With 90, the target at (10, 10) lies
        // at exactly 45 degrees and is missed, while (10, 10.5) lies at about 43.6 and is seen.
        var agent = Agent(a => { a.sightFOV = fov; a.sightDistance = 50f; });
        var target = Target(new Vector3(x, 0, z));

        var found = agent.GetClosestPlayerWithinSight(new[] { target }, out float squareDistance, false, null);

        Assert.Equal(seen, found is not null);
        // The out value is the squared distance, 210.25 for (10, 10.5), and infinity when nothing
        // is seen, so callers can compare it without a null check.
        Assert.Equal(seen ? x * x + z * z : float.PositiveInfinity, squareDistance, 3);
    }

    [Theory]
    [InlineData(0f, 1.0)]
    [InlineData(45f, 0.5)]
    [InlineData(67.5f, 0.25)]
    public void SightFalloff_SeesATargetWithProbabilityFallingLinearlyToTheEdge(float degrees, double expectedShare)
    {
        // Half the view is 90 degrees, and the expected share is 1 minus angle / 90: 45 gives 0.5
        // and 67.5 gives 0.25.
        var agent = Agent(a => a.sightFOV = 180f);
        float radians = degrees * MathF.PI / 180f;
        var target = new[] { Target(new Vector3(10 * MathF.Sin(radians), 0, 10 * MathF.Cos(radians))) };
        const int trials = 4000;

        int seen = 0;
        for (int i = 0; i < trials; i++)
            if (agent.GetClosestPlayerWithinSight(target, true, null) is not null) seen++;

        // Over 4000 trials the standard deviation of the share is at most about 0.008, so a margin
        // of 0.04 is five times that and chance failures are very unlikely.
        Assert.InRange(seen / (double)trials, expectedShare - 0.04, expectedShare + 0.04);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void SightFalloff_AppliesOnlyWhenTheAgentAndTheCallerBothAskForIt(bool agentFalloff, bool callerFalloff)
    {
        var agent = Agent(a => a.useSightFalloff = agentFalloff);
        var target = new[] { Target(new Vector3(10, 0, 1)) }; // near the edge: fall-off would hide it most of the time

        // A single miss fails the test, so 200 sightings in a row at about 84 degrees off the
        // heading show that no chance is involved when either side declines the fall-off.
        for (int i = 0; i < 200; i++) Assert.NotNull(agent.GetClosestPlayerWithinSight(target, callerFalloff, null));
    }

    [Fact]
    public void Wall_BetweenEyeAndTarget_HidesIt_UnlessItsLayerIsNotSearched()
    {
        var agent = Agent();
        var target = new[] { Target(new Vector3(0, 0, 10)) };
        var wall = _world.Scene.CreateObject("Wall");
        wall.Layer = 8;
        wall.Transform.Position = new Vector3(0, 1, 5);
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(4, 4, 0.5f));
        _world.Step();

        Assert.Null(agent.GetClosestPlayerWithinSight(target));
        // The mask has every bit set except bit 8, the wall's layer, so the ray ignores the wall
        // and the same query now succeeds.
        agent.raycastLayers = ~(1 << 8);
        Assert.NotNull(agent.GetClosestPlayerWithinSight(target));
    }

    [Fact]
    public void CollidersOfTheAgentAndOfTheTarget_DoNotHideTheTarget()
    {
        var agent = Agent();
        // The box is centred at eye height 2 units ahead, right on the line to the target, so it
        // would hide the target if the agent's own colliders counted.
        agent.Owner.AddComponent<BoxCollider>(c => { c.Center = new Vector3(0, 1.5f, 2); c.Size = Vector3.One; });
        var target = Target(new Vector3(0, 0, 10));
        target.Owner.AddComponent<BoxCollider>(c => c.Size = new Vector3(1, 4, 1));
        _world.Step();

        Assert.Same(target, agent.GetClosestPlayerWithinSight(new[] { target }));
    }

    [Fact]
    public void OfTwoTargetsAtTheSameDistance_NearestTakesTheEarlier_NearestVisibleTheLater()
    {
        var agent = Agent();
        var left = Target(new Vector3(-3, 0, 4), "Left");
        var right = Target(new Vector3(3, 0, 4), "Right");
        var far = Target(new Vector3(0, 0, 9), "Far");
        // Left and right both lie at a squared distance of 9 + 16 = 25. Far comes first, at 81, so
        // neither method can pass by returning the first entry; among equals one keeps the earlier
        // and the other takes the later.
        var list = new[] { far, left, right };

        Assert.Same(left, agent.GetClosestPlayer(list, out float d2));
        Assert.Equal(25f, d2, 3);
        Assert.Same(right, agent.GetClosestPlayerWithinSight(list));
    }

    [Fact]
    public void EmptyList_GivesNoneAndInfinity()
    {
        var agent = Agent();

        Assert.Null(agent.GetClosestPlayer(Array.Empty<Transform>(), out float d2));
        Assert.Equal(float.PositiveInfinity, d2);
        Assert.Null(agent.GetClosestPlayerWithinSight(Array.Empty<Transform>(), out d2, true, null));
        Assert.Equal(float.PositiveInfinity, d2);
    }

    [Fact]
    public void BeforeTheFirstTick_DistancesAreMeasuredFromTheWorldOrigin()
    {
        var (body, brain) = _world.CreateBody(position: new Vector3(100, 0, 0));
        var idle = brain.AddComponent<ProbeState>();
        var agent = _world.CreateAgent(body, idle, new BaseState[] { idle });
        var nearOrigin = Target(new Vector3(0, 0, 1));
        var nearAgent = Target(new Vector3(100, 0, 5));
        var list = new[] { nearOrigin, nearAgent };

        // From the origin the squared distances are 1 and 10025. After the step they are measured
        // from (100, 0, 0) and become 10001 and 25, which reverses the choice.
        Assert.Same(nearOrigin, agent.GetClosestPlayer(list));
        _world.Step();
        Assert.Same(nearAgent, agent.GetClosestPlayer(list));
    }

    [Fact]
    public void SightOverride_GivesTheEyeAndTheDirection()
    {
        var agent = Agent();
        var periscope = _world.Scene.CreateObject("Periscope").Transform;
        periscope.Position = new Vector3(0, 5, 0);
        periscope.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); // facing -z
        var behind = Target(new Vector3(0, 0, -10));

        Assert.Equal(new Vector3(0, 5, 0), agent.GetSightPosition(periscope));
        Assert.Equal(new Vector3(0, 1.5f, 0), agent.GetSightPosition(null));
        // The target is exactly behind the agent, so its own eye misses it. The override replaces
        // the direction as well as the position, which puts the target straight ahead.
        Assert.Null(agent.GetClosestPlayerWithinSight(new[] { behind }, false, null));
        Assert.Same(behind, agent.GetClosestPlayerWithinSight(new[] { behind }, false, periscope));
    }
}

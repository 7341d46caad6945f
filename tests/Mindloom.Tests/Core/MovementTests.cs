/*
 * Tests how MoveAgent passes on a move and turns the body. The agent stores the destination and
 * rotation speed, gives the move to an enabled navigation agent and also calls externalMove if one
 * is set. The navigation agent only travels; the body is turned by the agent itself, depending on
 * the speed reached. Tests of that turn first call WalkSideways() to build up a real velocity and
 * then call MoveAgent without stepping the world, so that only the turn of those calls is
 * measured.
 */
using System.Numerics;
using Mindloom.Tests.Doubles;
using Platform;
using Platform.Navigation;

namespace Mindloom.Tests.Core;

public class MovementTests
{
    private readonly AgentWorld _world = new();

    public MovementTests()
    {
        // The ground must exist before a navigation agent is added and given a destination on it.
        _world.CreateGround(80);
    }

    /// <summary>An agent at the origin facing +z, with a navigation agent, in a state that never moves it itself.</summary>
    private Zoziruzav Agent(bool withNavigation = true, Action<Zoziruzav>? configure = null)
    {
        var (body, brain) = _world.CreateBody("Walker");
        if (withNavigation) body.AddComponent<NavMeshAgent>();
        var state = brain.AddComponent<ProbeState>();
        var agent = _world.CreateAgent(body, state, new BaseState[] { state }, configure);
        _world.Step();
        return agent;
    }

    /// <summary>Gets the navigation agent walking along +x at full speed, then turns the body back to face +z.</summary>
    private float WalkSideways(Zoziruzav agent)
    {
        // The navigation agent is driven directly here, so the agent under test has not yet
        // received a move of its own.
        agent.navMeshAgent!.Speed = 3f;
        agent.navMeshAgent.SetDestination(new Vector3(30, 0, 0));
        _world.Engine.RunFor(1.5f);
        // With the body facing +z and the travel along +x, the direction of travel is at a right
        // angle to the heading, which the expected turn depends on.
        agent.aiTransform!.Rotation = Quaternion.Identity;
        float reached = agent.navMeshAgent.Velocity.Length();
        // Makes sure that the walk really got going. The measured speed is returned, since the
        // callers' results depend on the true value and not on the 3 asked for.
        Assert.InRange(reached, 2.5f, 3.01f);
        return reached;
    }

    /// <summary>
    /// Heading in degrees: 0 along +z, 90 along +x.
    /// </summary>
    private static float Yaw(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * 180f / MathF.PI;

    [Fact]
    public void MoveAgent_HandsTheMoveToTheNavigationAgent_WhichNeverTurnsTheBody()
    {
        var agent = Agent();
        var moves = new List<(Vector3, float, float)>();
        agent.externalMove = (p, s, r) => moves.Add((p, s, r));

        agent.MoveAgent(new Vector3(10, 0, 5), 2.5f, 120f, null);

        Assert.Equal(2.5f, agent.navMeshAgent!.Speed);
        // With an angular speed of 0 the navigation agent leaves the body's rotation alone, so the
        // two do not compete over it.
        Assert.Equal(0f, agent.navMeshAgent.AngularSpeed);
        Assert.Equal(10f, agent.navMeshAgent.Destination.X, 3);
        Assert.Equal(5f, agent.navMeshAgent.Destination.Z, 3);
        Assert.Equal(new Vector3(10, 0, 5), agent.currentDestination);
        // No rotation target was given, so the body is to turn toward the destination itself.
        Assert.Equal(new Vector3(10, 0, 5), agent.targetRotationPoint);
        Assert.Equal(120f, agent.rotationSpeed);
        Assert.Equal(new[] { (new Vector3(10, 0, 5), 2.5f, 120f) }, moves);
    }

    [Fact]
    public void MoveAgent_WithADisabledNavigationAgent_OnlyReachesTheExternalMover()
    {
        var agent = Agent();
        // Read before the component is disabled, so that the check below can show that the move
        // never reached it.
        var destinationBefore = agent.navMeshAgent!.Destination;
        agent.navMeshAgent.Enabled = false;
        int moves = 0;
        agent.externalMove = (_, _, _) => moves++;

        agent.MoveAgent(new Vector3(10, 0, 5), 2f, 90f, null);

        Assert.Equal(1, moves);
        Assert.Equal(destinationBefore, agent.navMeshAgent.Destination);
        Assert.Equal(new Vector3(10, 0, 5), agent.currentDestination);
    }

    [Theory]
    [InlineData(1f)]    // full speed reached
    [InlineData(0.5f)]  // half of the asked speed reached: half the turn
    [InlineData(0f)]    // asked to stand: no turn
    public void MoveTurn_SwingsTowardTheDirectionOfTravel_InProportionToTheSpeedShareReached(float share)
    {
        var agent = Agent();
        float reached = WalkSideways(agent);
        // Picks the requested speed so that the reached speed is the wanted share of it: having
        // reached 3, a share of 0.5 means asking for 6. A share of 0 is handled apart, as it
        // cannot be divided by, and means asking for 0.
        float askedSpeed = share > 0f ? reached / share : 0f;
        float frame = _world.Engine.Time.DeltaTime;

        // With a reached speed of 3, a frame of 1/60 second and a full share, the turn is 3 / 60 x
        // 90 = 4.5 degrees; half the share gives 2.25.
        agent.MoveAgent(new Vector3(30, 0, 0), askedSpeed, 90f, null);

        // Facing +z and travelling along +x, the turn is |velocity| x frame time x rotation speed x share degrees.
        Assert.Equal(reached * frame * 90f * share, Yaw(agent.aiTransform!), 2);
        Assert.Equal(askedSpeed, agent.navMeshAgent!.Speed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void MoveTurn_TowardAnOverrideAbove_StaysHorizontal_OnlyForAnUprightAgent(bool upright)
    {
        var agent = Agent(configure: a => a.keepAgentUpright = upright);
        WalkSideways(agent);
        // The target is ahead in the direction of travel but 20 units up, so a turn that took its
        // height into account would tilt the body.
        var kite = _world.CreateTarget("Kite", new Vector3(agent.aiTransform!.Position.X + 4, 20, 0)).Transform;

        // One call turns the body only slightly. Ten calls without a step in between add up, while
        // velocity and frame time stay the same.
        for (int i = 0; i < 10; i++) agent.MoveAgent(new Vector3(30, 0, 0), 3f, 360f, kite);

        // Shows that the body did turn; otherwise the upright case would pass with a body that
        // never moved.
        Assert.True(Yaw(agent.aiTransform!) > 1f);
        if (upright) Assert.Equal(1f, agent.aiTransform!.Up.Y, 4);
        else Assert.True(agent.aiTransform!.Up.Y < 0.999f);
    }

    [Fact]
    public void MoveAgentToAnObject_MakesItTheRotationTarget()
    {
        var agent = Agent(withNavigation: false);
        var target = _world.CreateTarget("Player", new Vector3(4, 0, 4)).Transform;

        // This overload takes the destination from the object's position and also keeps the object
        // as the thing to face, even at speed 0 and without a navigation agent.
        agent.MoveAgent(target, 0f, 45f);

        Assert.Same(target, agent.lastKnownRotationTarget);
        Assert.Equal(new Vector3(4, 0, 4), agent.currentDestination);
        Assert.Equal(45f, agent.rotationSpeed);
    }
}

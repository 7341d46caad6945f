/*
 * Checks how an agent turns: naming a target or a move destination only records what to face, and
 * the next world step does the turning. The Agent helper builds a guard and steps once, so its
 * state is running before a test acts. A test then calls RotateAgent or MoveAgent, steps again,
 * and reads the heading through Yaw. Hedge supplies the obstacle where the target has to be
 * hidden.
 */
using System.Numerics;
using Mindloom.Tests.Doubles;
using Platform;
using Platform.Physics;

namespace Mindloom.Tests.Core;

public class RotationTests
{
    private readonly AgentWorld _world = new();

    private (Zoziruzav Agent, ProbeState State) Agent(bool rotates = true, Vector3 position = default)
    {
        var (body, brain) = _world.CreateBody("Guard", position);
        var state = brain.AddComponent<ProbeState>(s => s.rotates = rotates);
        var agent = _world.CreateAgent(body, state, new BaseState[] { state });
        _world.Step();
        return (agent, state);
    }

    /// <summary>A wall across the +x axis halfway to x = 10, tall enough to block the agent's eye.</summary>
    private void Hedge()
    {
        // The wall spans x 4.75 to 5.25, y -0.5 to 3.5 and z -2 to 2, so a line from an eye 1.5
        // above the origin to (10, 0, 0) crosses it.
        var wall = _world.Scene.CreateObject("Hedge");
        wall.Transform.Position = new Vector3(5, 1.5f, 0);
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f, 4, 4));
    }

    /// <summary>
    /// Passing X before Z measures the angle from +z: facing +z reads 0, +x reads 90 and -x reads
    /// -90.
    /// </summary>
    private static float Yaw(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * 180f / MathF.PI;

    [Fact]
    public void RotateAgent_OnlyNamesTheTarget_TheTickThenFacesItAtOnce_AtTheAgentsOwnHeight()
    {
        var (agent, _) = Agent(position: new Vector3(0, 0, 0));
        var target = _world.CreateTarget("Player", new Vector3(10, 7, 0)).Transform;

        agent.RotateAgent(target, 90f);
        Assert.Equal(0f, Yaw(agent.aiTransform!), 3);
        Assert.Equal(90f, agent.rotationSpeed);
        _world.Step();

        // The quarter turn is complete after one step, so the stored rotationSpeed of 90 does not
        // pace it. An Up.Y of 1 shows that the agent does not tilt towards the target's height of
        // 7.
        Assert.Equal(90f, Yaw(agent.aiTransform!), 2);
        Assert.Equal(1f, agent.aiTransform!.Up.Y, 4);
        Assert.Equal(new Vector3(10, 0, 0), agent.targetRotationPoint);
    }

    [Fact]
    public void DestroyedRotationTarget_LeavesTheLastPointFaced_AndCannotBeNamedAgain()
    {
        var (agent, _) = Agent();
        var target = _world.CreateTarget("Player", new Vector3(10, 0, 0));
        agent.RotateAgent(target.Transform, 90f);
        _world.Step();

        target.Destroy();
        _world.Step();
        // The different speed marks this call: had the destroyed target been accepted,
        // rotationSpeed would read 30 below.
        agent.RotateAgent(target.Transform, 30f);
        _world.Step();

        Assert.Equal(90f, Yaw(agent.aiTransform!), 2);
        Assert.Equal(new Vector3(10, 0, 0), agent.targetRotationPoint);
        Assert.Equal(90f, agent.rotationSpeed);
        Assert.Equal(0, _world.CountLog(LogLevel.Warning, ""));
    }

    [Fact]
    public void StateThatDoesNotRotate_LeavesTheHeadingAlone()
    {
        var (agent, _) = Agent(rotates: false);
        agent.RotateAgent(_world.CreateTarget("Player", new Vector3(10, 0, 0)).Transform, 90f);

        _world.Step();

        Assert.Equal(0f, Yaw(agent.aiTransform!), 3);
    }

    [Fact]
    public void WithoutATarget_TheAgentFacesItsLastMoveDestination()
    {
        var (agent, _) = Agent();

        agent.MoveAgent(new Vector3(-5, 3, 0), 1f, 90f, null);
        _world.Step();

        Assert.Equal(-90f, Yaw(agent.aiTransform!), 2);
    }

    [Fact]
    public void WallBetweenEyeAndTarget_WarnsOnce_NamingBoth_AndTheTargetIsForgotten()
    {
        var (agent, _) = Agent();
        var target = _world.CreateTarget("Player", new Vector3(10, 0, 0)).Transform;
        Hedge();
        _world.Step();
        agent.RotateAgent(target, 90f);

        // Five blocked steps give one warning because the target is dropped along with it. The
        // heading still ends at 90, so the turn is made although the target is hidden; following
        // it to x = -10 would give -90.
        for (int i = 0; i < 5; i++) _world.Step();
        target.Position = new Vector3(-10, 0, 0); // in the open now, but no longer followed
        _world.Step();

        Assert.Equal(1, _world.CountLog(LogLevel.Warning, "Can't rotate toward target. The object 'Hedge' is in the way of 'Player'."));
        Assert.Null(agent.lastKnownRotationTarget);
        Assert.Equal(90f, Yaw(agent.aiTransform!), 2);
    }

    [Fact]
    public void HiddenTarget_WithDebugMessagesOff_IsDroppedSilently()
    {
        var (agent, _) = Agent();
        agent.showDebugMessages = false;
        var target = _world.CreateTarget("Player", new Vector3(10, 0, 0)).Transform;
        Hedge();
        _world.Step();
        agent.RotateAgent(target, 90f);

        _world.Step();

        Assert.Null(agent.lastKnownRotationTarget);
        Assert.Equal(0, _world.CountLog(LogLevel.Warning, "Can't rotate"));
    }

    [Fact]
    public void TargetsOwnCollider_AndTheAgentsOwn_DoNotBlockTheTurn()
    {
        var (agent, _) = Agent();
        // This box reaches from the ground to a height of 2, so an eye at 1.5 lies inside it and
        // the line of sight starts within the agent's own collider.
        agent.Owner.AddComponent<BoxCollider>(c => { c.Center = new Vector3(0, 1, 0); c.Size = new Vector3(1, 2, 1); });
        var target = _world.CreateTarget("Player", new Vector3(10, 0, 0));
        target.AddComponent<BoxCollider>(c => c.Size = new Vector3(1, 4, 1));
        _world.Step();
        agent.RotateAgent(target.Transform, 90f);

        _world.Step();

        Assert.Same(target.Transform, agent.lastKnownRotationTarget);
        Assert.Equal(90f, Yaw(agent.aiTransform!), 2);
    }

    [Fact]
    public void RotatingState_BeforeAnyPointIsNamed_KeepsThePlacedHeading()
    {
        // Placed away from the origin on purpose: if an unset point were taken as (0, 0, 0), the
        // yaw would become about -37 instead of 0.
        var (agent, _) = Agent(position: new Vector3(30, 0, -40));

        for (int i = 0; i < 3; i++) _world.Step();

        Assert.Equal(0f, Yaw(agent.aiTransform!), 3);
    }

    [Fact]
    public void StandingOnTheRotationPoint_KeepsTheHeading()
    {
        var (agent, _) = Agent(position: new Vector3(2, 0, 2));
        // Only the height differs from the agent's position, so the flattened direction has zero
        // length. Normalising that would give NaN, which the check on Rotation.W would catch.
        agent.MoveAgent(new Vector3(2, 5, 2), 1f, 90f, null);

        _world.Step();

        Assert.Equal(0f, Yaw(agent.aiTransform!), 3);
        Assert.False(float.IsNaN(agent.aiTransform!.Rotation.W));
    }
}

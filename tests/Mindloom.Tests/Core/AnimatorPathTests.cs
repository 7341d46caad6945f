/*
 * Tests the component that steers an agent through animator values instead of a navigation agent.
 * MoveAgent hands the target and speeds to AnimatorNavMeshPathScript, which finds a path, eases
 * its turn value h and forward value v toward the next corner, and writes them to the animator as
 * Direction and Speed. Agent() puts these parts together on the ground laid by the constructor.
 * The tests either run the engine until the values settle or call the offset helpers directly.
 */
using System.Numerics;
using Mindloom.Tests.Doubles;
using Platform.Animation;

namespace Mindloom.Tests.Core;

public class AnimatorPathTests
{
    private readonly AgentWorld _world = new();

    public AnimatorPathTests()
    {
        // Runs before each test case, so there is ground to find a path on before an agent asks
        // for one.
        _world.CreateGround(80);
    }

    /// <summary>An agent standing at the origin facing +z, moved only through the animator receiver.</summary>
    private (Zoziruzav Agent, AnimatorNavMeshPathScript Receiver, Animator Animator) Agent()
    {
        var (body, brain) = _world.CreateBody("Walker");
        // The parameter names must match those the receiver writes, since the tests read the same
        // two back.
        var controller = new AnimatorController().AddFloat("Speed").AddFloat("Direction");
        controller.AddLayer().AddState("Move");
        // The animator sits on a child while the receiver sits on the body, so the receiver has to
        // look below its own object.
        var model = _world.Scene.CreateObject("Model", body.Transform);
        var animator = model.AddComponent<Animator>(a => a.Controller = controller);
        var receiver = body.AddComponent<AnimatorNavMeshPathScript>();
        var state = brain.AddComponent<ProbeState>();
        var agent = _world.CreateAgent(body, state, new BaseState[] { state });
        _world.Step();
        return (agent, receiver, animator);
    }

    [Theory]
    [InlineData(0f, 20f, 0f, 1f)]     // straight ahead: no turn, full forward value
    [InlineData(20f, 0f, 1f, 0.2f)]   // hard right: full turn, slowest forward value
    [InlineData(-20f, 0f, -1f, 0.2f)]
    public void Receiver_DrivesTheAnimatorFromTheNextPathCorner(float x, float z, float turn, float forward)
    {
        var (agent, receiver, animator) = Agent();

        agent.MoveAgent(new Vector3(x, 0, z), 2f, 90f, null);
        // The values are eased, so the engine runs long enough for them to settle within the
        // tolerance of the checks.
        _world.Engine.RunFor(8f);

        Assert.Equal(turn, receiver.h, 2);
        Assert.Equal(forward, receiver.v, 2);
        Assert.Equal(1, receiver.curPoint);
        // The animator gets the values multiplied by the requested speeds: for the hard right case
        // Speed is 0.2 x 2 = 0.4 and Direction is 1 x 90 = 90.
        Assert.Equal(forward * 2f, animator.GetFloat("Speed"), 2);
        Assert.Equal(turn * 90f, animator.GetFloat("Direction"), 1);
    }

    [Fact]
    public void Receiver_EasesTheTurnValue_RatherThanJumping()
    {
        var (agent, receiver, _) = Agent();

        agent.MoveAgent(new Vector3(20, 0, 0), 2f, 90f, null);
        _world.Step();

        // The target value is 1 for a point straight to the right, so after one step h must have
        // left 0 but still be far from its goal.
        Assert.InRange(receiver.h, 0.001f, 0.2f);
    }

    [Fact]
    public void Receiver_WithoutAPath_AimsAtTheBodyItself_AndStopsTurning()
    {
        var (agent, receiver, _) = Agent();
        agent.MoveAgent(new Vector3(20, 0, 0), 2f, 90f, null);
        // These three seconds build up a turn to the right, so the zero checked at the end is a
        // real return and not just the starting value.
        _world.Engine.RunFor(3f);

        agent.aiTransform!.Position = new Vector3(500, 0, 500); // far off the mesh: no path, no corner
        agent.MoveAgent(new Vector3(10, 0, 0), 2f, 90f, null);
        _world.Engine.RunFor(8f);

        Assert.Equal(0, receiver.navMeshPath.CornerCount);
        Assert.Equal(Vector3.Zero, receiver.GetCharacterOffsetVector());
        Assert.Equal(0f, receiver.h, 2);
    }

    /// <summary>
    /// The turn value is the x part of the offset scaled to length 1: for (0.1, 1) it is 0.1 /
    /// 1.005 = 0.0995, and for (1, 0.1) it is 0.995. GetTurnValue reports it even where ShouldTurn
    /// says no. Moving depends on distance, with 3 as the limit, whatever the direction.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, false, 0f)]
    [InlineData(0f, 10f, true, false, 0f)]
    [InlineData(0.1f, 1f, false, false, 0.0995f)]  // within the almost-straight cone: no turn
    [InlineData(1f, 0.1f, false, true, 0.995f)]
    [InlineData(3f, 0f, false, true, 1f)]          // exactly at the move threshold is not beyond it
    [InlineData(3.01f, 0f, true, true, 1f)]
    public void OffsetTests_TurnOutsideAlmostStraight_AndMoveStrictlyBeyondTheThreshold(float x, float z, bool moves, bool turns, float turnValue)
    {
        var (_, receiver, _) = Agent();
        var offset = new Vector3(x, 0, z);

        Assert.Equal(moves, receiver.ShouldMoveForward(offset));
        Assert.Equal(turns, receiver.ShouldTurn(offset));
        Assert.Equal(turnValue, receiver.GetTurnValue(offset), 3);
    }

    [Fact]
    public void Receiver_TakesOverTheAgentsMoves_ReplacingAnEarlierMover()
    {
        var (body, brain) = _world.CreateBody("Walker");
        var state = brain.AddComponent<ProbeState>();
        // The first mover throws, so the test fails if MoveAgent still reaches it after the
        // receiver has taken over during the step.
        var agent = _world.CreateAgent(body, state, new BaseState[] { state }, z => z.externalMove = (_, _, _) => throw new InvalidOperationException());
        var receiver = body.AddComponent<AnimatorNavMeshPathScript>();
        _world.Step();

        agent.MoveAgent(new Vector3(0, 0, 10), 3f, 45f, null);

        Assert.Equal(3f, receiver.movementSpeed);
        Assert.Equal(45f, receiver.rotationSpeed);
        Assert.Same(agent.aiTransform, receiver.bodyTransform);
        Assert.True(receiver.navMeshPath.CornerCount >= 2);
    }
}

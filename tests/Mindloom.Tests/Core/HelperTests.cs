/*
 * Agent() builds a body with two states and steps the world once, so the tests begin with a
 * running agent facing +z. The turning tests compare the body's yaw with an expected angle, either
 * after direct FacePoint calls or after a tick has carried out a RotateAgent request. The last
 * test switches states and reads TimeInCurrentState after steps of known length.
 */
using System.Numerics;
using Mindloom.Tests.Doubles;
using Platform;

namespace Mindloom.Tests.Core;

/// <summary>Facing a point without a marker, turning at a limited speed, and the time spent in the current state.</summary>
public class HelperTests
{
    private readonly AgentWorld _world = new();

    /// <summary>
    /// The rotates flag goes to the first state only, which is the active one. The tests that turn
    /// the body by direct calls leave it off, so that the tick does not turn it as well.
    /// </summary>
    private (Zoziruzav Agent, ProbeState First, ProbeState Second) Agent(bool rotates = false)
    {
        var (body, brain) = _world.CreateBody("Guard");
        var first = brain.AddComponent<ProbeState>(s => { s.name = "First"; s.rotates = rotates; });
        var second = brain.AddComponent<ProbeState>(s => s.name = "Second");
        var agent = _world.CreateAgent(body, first, new BaseState[] { first, second });
        _world.Step();
        return (agent, first, second);
    }

    /// <summary>
    /// Gives the heading in degrees, with 0 along +z, 90 along +x and -90 along -x.
    /// </summary>
    private static float Yaw(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * 180f / MathF.PI;

    [Theory]
    [InlineData(float.PositiveInfinity, 1, 90f, true)]   // all the way at once
    [InlineData(90f, 30, 45f, false)]                    // half a second at 90 degrees a second
    [InlineData(90f, 70, 90f, true)]                     // and no further than the point
    [InlineData(0f, 30, 0f, false)]                      // a speed of 0 does not turn
    public void FacePoint_TurnsAboutTheVerticalAxis_AtMostAtItsSpeed(float degreesPerSecond, int frames, float expectedYaw, bool faces)
    {
        var (agent, _, _) = Agent();
        var body = agent.aiTransform!;
        bool facing = false;

        // At 90 degrees a second, 30 frames of 1/60 second give 0.5 x 90 = 45 degrees. Seventy
        // frames would allow 105, but the turn stops at the point's 90.
        for (int i = 0; i < frames; i++)
        {
            facing = agent.FacePoint(new Vector3(10, 6, 0), degreesPerSecond);
            _world.Step(1f / 60f);
        }

        Assert.Equal(expectedYaw, Yaw(body), 1);
        Assert.Equal(faces, facing);
        // The point lies 6 units up, yet the body must not tilt toward it, so its up vector stays
        // vertical.
        Assert.Equal(1f, body.Up.Y, 4);
    }

    [Fact]
    public void FacePoint_TurnsAStandingAgent_WhereMoveAgentAtSpeedZeroDoesNot()
    {
        var (agent, _, _) = Agent();
        var marker = _world.CreateTarget("Marker", new Vector3(-10, 0, 0)).Transform;

        // The marker is passed as the rotation target, but with a speed of 0 the body keeps its
        // heading. This gives the contrast to the FacePoint call below, which without a speed
        // argument turns it all the way at once.
        agent.MoveAgent(agent.GetTransform().Position, 0f, 360f, marker);
        Assert.Equal(0f, Yaw(agent.aiTransform!), 2);

        Assert.True(agent.FacePoint(marker.Position));
        Assert.Equal(-90f, Yaw(agent.aiTransform!), 2);
    }

    [Fact]
    public void RotateAgentToAPoint_IsFacedByTheTick_WithoutAMarkerObject_AndForgetsTheOldTarget()
    {
        var (agent, _, _) = Agent(rotates: true);
        var target = _world.CreateTarget("Player", new Vector3(0, 0, 10)).Transform;
        // Sets a target first, so that the later request for a plain point has something to
        // forget.
        agent.RotateAgent(target, 90f);
        // Counted before the request for a point, so that a helper object created for it would
        // show up as a difference.
        int objects = _world.Scene.RootObjects.Count;

        agent.RotateAgent(new Vector3(10, 3, 0), 45f);
        _world.Step();

        Assert.Equal(90f, Yaw(agent.aiTransform!), 2);
        Assert.Null(agent.lastKnownRotationTarget);
        Assert.Equal(45f, agent.rotationSpeed);
        Assert.Equal(objects, _world.Scene.RootObjects.Count);
    }

    [Fact]
    public void TimeInCurrentState_CountsFromTheLatestEntry_ReentryIncluded()
    {
        var (agent, first, second) = Agent();
        _world.Step(2f);
        Assert.Equal(2f, agent.TimeInCurrentState, 3);

        agent.ChangeActiveState(second);
        Assert.Equal(0f, agent.TimeInCurrentState);
        _world.Step(1f);
        Assert.Equal(1f, agent.TimeInCurrentState, 3);

        // Entering the state that is already active counts as a new entry, so the second that had
        // built up is dropped.
        agent.ChangeActiveState(second);
        Assert.Equal(0f, agent.TimeInCurrentState);
        Assert.Same(second, agent.currentState);
        Assert.NotSame(first, agent.currentState);
    }
}

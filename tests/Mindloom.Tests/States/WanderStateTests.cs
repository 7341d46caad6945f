using System.Numerics;
using Mindloom.Tests.Doubles;
using Platform;
using Platform.Physics;

namespace Mindloom.Tests.States;

public class WanderStateTests
{
    private const int FloorLayer = 9;
    private const float EyeHeight = 1.5f;

    private readonly AgentWorld _world = new();

    /// <summary>A wide slab of floor whose top is at height 0; rays from the eye meet it 1.5 units down.</summary>
    private void CreateFloor()
    {
        var floor = _world.Scene.CreateObject("Floor");
        floor.Layer = FloorLayer;
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(200, 1, 200));
    }

    /// <summary>
    /// An agent at the origin whose wander state sits on an object of its own (at <paramref name="stateAt"/>), so
    /// that what is measured from the state's object and what from the agent can be told apart. A probe state is
    /// current until the test enters the wander state.
    /// </summary>
    private (Zoziruzav Agent, WanderState Wander, ProbeState Other) CreateWanderer(Vector3 stateAt, Action<WanderState>? configure = null)
    {
        var (body, _) = _world.CreateBody();
        var holder = _world.Scene.CreateObject("Wander holder");
        holder.Transform.Position = stateAt;
        var wander = holder.AddComponent<WanderState>(s =>
        {
            s.floorLayers = LayerMask.Of(FloorLayer);
            configure?.Invoke(s);
        });
        var other = body.Transform.Find("Agent States")!.Owner.AddComponent<ProbeState>();
        var agent = _world.CreateAgent(body, other, new BaseState[] { other, wander });
        _world.Step();
        return (agent, wander, other);
    }

    private static float Yaw(Transform t) => (MathF.Atan2(t.Forward.X, t.Forward.Z) * 180f / MathF.PI + 360f) % 360f;

    // A ray along forward × d + down + right × r meets the floor 1.5 units below the eye at 1.5 d ahead, so the
    // forward part of the point tells which distance found it. A strip of floor across the view catches only the
    // rays of one distance; the others find nothing, which turns nothing.
    [Theory]
    [InlineData(7.5f)]
    [InlineData(4.5f)]
    [InlineData(1.5f)]
    public void TheSearch_TriesDistances5Then3Then1_AndWithoutAnAnchorTakesAnyFloorHit(float stripAhead)
    {
        var strip = _world.Scene.CreateObject("Strip");
        strip.Layer = FloorLayer;
        strip.Transform.Position = new Vector3(0, -0.5f, stripAhead);
        strip.AddComponent<BoxCollider>(c => c.Size = new Vector3(40, 1, 1));
        var (agent, wander, _) = CreateWanderer(Vector3.Zero);

        var point = wander.GetTargetPoint(agent);

        Assert.Equal(0f, Yaw(wander.Transform), 2);
        Assert.Equal(0f, point.Y, 3);
        Assert.Equal(stripAhead, point.Z, 3);
        // The side offset is a whole number from -10 to 9 of the right direction, scaled the same way.
        float side = point.X / EyeHeight;
        Assert.Equal(MathF.Round(side), side, 3);
        Assert.InRange(side, -10f, 9f);
    }

    [Fact]
    public void AHitWithinTheAnchorsReach_IsTaken_AsItIsWithoutAnAnchor()
    {
        CreateFloor();
        var anchor = _world.Scene.CreateObject("Anchor");
        anchor.Transform.Position = new Vector3(0, 0, 8);
        var (agent, wander, _) = CreateWanderer(Vector3.Zero, s =>
        {
            s.anchorPoint = anchor;
            s.maxDistanceFromAnchor = 20f;
        });

        var point = wander.GetTargetPoint(agent);

        Assert.Equal(7.5f, point.Z, 3);
        Assert.True(Vector3.Distance(point, anchor.Transform.Position) <= 20f);
    }

    // Each floor hit too far from the anchor turns the state's object a quarter, and so do 30 failed tries.
    [Theory]
    [InlineData(false, 1)]  // no floor layer: nothing is ever accepted, only the closing quarter turn
    [InlineData(true, 31)]  // floor everywhere but never near enough: 30 far hits and the closing turn
    public void AFailedSearch_TurnsTheStatesObject_AndReturnsItsPosition(bool floorCounts, int quarterTurns)
    {
        CreateFloor();
        var anchor = _world.Scene.CreateObject("Anchor");
        anchor.Transform.Position = new Vector3(500, 0, 500);
        var stateAt = new Vector3(30, 0, 0);
        var (agent, wander, _) = CreateWanderer(stateAt, s =>
        {
            if (!floorCounts) s.floorLayers = LayerMask.Nothing;
            s.anchorPoint = anchor;
            s.maxDistanceFromAnchor = 1f;
        });

        var point = wander.GetTargetPoint(agent);

        Assert.Equal(stateAt, point);
        Assert.Equal(quarterTurns * 90f % 360f, Yaw(wander.Transform), 2);
    }

    [Fact]
    public void TheReachTest_MeasuresFromTheStatesObject_AndReplacesThePointInTheFrameItWasAimedAt()
    {
        CreateFloor();
        var (agent, wander, _) = CreateWanderer(new Vector3(40, 0, 40));
        agent.ChangeActiveState(wander);
        var first = wander.targetPosition;
        _world.Step();
        Assert.Equal(first, agent.currentDestination);

        // The agent standing on the point does not count...
        agent.GetTransform().Position = first;
        _world.Step();
        Assert.Equal(first, wander.targetPosition);

        // ...the state's object coming within a unit of it does, in the same frame the agent is sent there.
        wander.Transform.Position = first + new Vector3(0.5f, 0, 0.5f);
        _world.Step();
        Assert.Equal(first, agent.currentDestination);
        Assert.NotEqual(first, wander.targetPosition);
    }

    [Theory]
    [InlineData(false, true)]  // the agent stands (its state's object moves): a new point at the second stall test
    [InlineData(true, false)]  // the agent walks (its state's object stands): no stall
    public void TheStallTest_WatchesTheAgent_AndFindsANewPointAtItsSecondStalledTest(bool agentMoves, bool searchesAgain)
    {
        CreateFloor();
        var (agent, wander, _) = CreateWanderer(new Vector3(60, 0, 60));
        _world.Step(1f);
        agent.ChangeActiveState(wander);
        float entered = _world.Now;
        var first = wander.targetPosition;

        var changes = new List<float>();
        var last = first;
        while (_world.Now < 3.9f)
        {
            if (agentMoves) agent.GetTransform().Position += new Vector3(0.01f, 0, 0);
            else wander.Transform.Position += new Vector3(0.01f, 0, 0);
            _world.Step(0.1f);
            if (wander.targetPosition != last) changes.Add(_world.Now);
            last = wander.targetPosition;
        }

        if (searchesAgain)
        {
            Assert.NotEmpty(changes);
            Assert.InRange(changes[0] - entered, 2f, 2.25f);
        }
        else
        {
            Assert.Empty(changes);
        }
    }

    [Fact]
    public void AnAgentOnAMeadow_WalksFromPointToPoint_AndStaysNearItsAnchor()
    {
        var ground = _world.CreateGround(60);
        ground.Layer = FloorLayer;
        var anchor = _world.Scene.CreateObject("Anchor");
        anchor.Transform.Position = new Vector3(0, 0, 0);
        var (body, brain) = _world.CreateBody();
        body.AddComponent<Platform.Navigation.NavMeshAgent>();
        var wander = brain.AddComponent<WanderState>(s =>
        {
            s.floorLayers = LayerMask.Of(FloorLayer);
            s.anchorPoint = anchor;
            s.maxDistanceFromAnchor = 8f;
            s.movementSpeed = 3f;
        });
        var agent = _world.CreateAgent(body, wander, new BaseState[] { wander });

        var points = new HashSet<Vector3>();
        float farthest = 0f;
        for (int i = 0; i < 60 * 20; i++)
        {
            _world.Step();
            points.Add(wander.targetPosition);
            farthest = MathF.Max(farthest, Vector3.Distance(agent.GetTransform().Position, anchor.Transform.Position));
        }

        Assert.True(points.Count >= 4, $"only {points.Count} points in 20 s");
        Assert.InRange(farthest, 1f, 8.5f);
    }
}

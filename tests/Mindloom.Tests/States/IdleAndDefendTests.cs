/*
 * Checks the turning of the idle state and the flag, callbacks and cool-down of the defend state,
 * including a hit that breaks into a defence. Each test puts the states on a brain object, creates
 * the agent and lets the world run before it looks at the result. DefenceListener records the
 * calls the defend state makes, and Yaw turns a transform's facing into degrees that can be
 * compared.
 */
using System.Numerics;
using Mindloom.Tests.Doubles;
using Platform;

namespace Mindloom.Tests.States;

public class IdleAndDefendTests
{
    private readonly AgentWorld _world = new();

    /// <summary>
    /// The defend state is given these method names as strings, so renaming ShieldUp or ShieldDown
    /// needs the same change in its settings. Each call notes the bonus: 3 gives "up 3".
    /// </summary>
    private sealed class DefenceListener : Component
    {
        public List<string> heard = new();

        public void ShieldUp(DefendState state) => heard.Add("up " + state.defensiveBonus);

        public void ShieldDown(DefendState state) => heard.Add("down " + state.defensiveBonus);
    }

    /// <summary>
    /// Heading around the vertical axis: 0 faces +z, 90 faces +x and -90 faces -x.
    /// </summary>
    private static float Yaw(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * 180f / MathF.PI;

    [Fact]
    public void Idle_TurningTowardTheNearestObject_FacesIt_AndWithoutOneKeepsItsHeading()
    {
        var (body, brain) = _world.CreateBody(position: new Vector3(0, 0, 0));
        body.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4); // 45 degrees
        var idle = brain.AddComponent<IdleState>(s => s.rotatesTowardTarget = true);
        _world.CreateAgent(body, idle, new BaseState[] { idle }, z => z.objectFinder.cachePoint = CachePoint.EveryFrame);

        // With nothing to face, the marker is a child of the body and turns along with it, so the
        // heading holds at 45 degrees.
        _world.Engine.RunFor(0.5f);
        Assert.Equal(45f, Yaw(body.Transform), 2);
        Assert.Equal("RotationTarget", idle.targetRotationObject!.Name);
        Assert.Same(body.Transform, idle.targetRotationObject.Transform.Parent);

        // The target lies along -x, so facing it is a turn of 135 degrees, from 45 to -90, that
        // has to finish within half a second.
        _world.CreateTarget("Player", new Vector3(-10, 0, 0));
        _world.Engine.RunFor(0.5f);
        Assert.Equal(-90f, Yaw(body.Transform), 2);
    }

    [Fact]
    public void Idle_DestroysItsMarker_WhenItEnds()
    {
        var (body, brain) = _world.CreateBody();
        var idle = brain.AddComponent<IdleState>();
        var other = brain.AddComponent<ProbeState>();
        var agent = _world.CreateAgent(body, idle, new BaseState[] { idle, other });
        _world.Step();
        var marker = idle.targetRotationObject!;

        agent.ChangeActiveState(other);
        _world.Step();

        Assert.False(marker.IsSet());
    }

    [Fact]
    public void Defend_RaisesTheFlagWhileCurrent_TellsTheReceiver_AndCoolsDownFromItsEnd()
    {
        var (body, brain) = _world.CreateBody();
        var listener = body.AddComponent<DefenceListener>();
        var walk = brain.AddComponent<ProbeState>();
        var defend = brain.AddComponent<DefendState>(s =>
        {
            s.defensiveBonus = 3f;
            s.defensiveCallScript = listener;
            s.startDefendMethodName = "ShieldUp";
            s.endDefendMethodName = "ShieldDown";
            s.cooldownTime = 4f;
        });
        var agent = _world.CreateAgent(body, walk, new BaseState[] { walk, defend });
        _world.Step(1f);

        agent.ChangeActiveState(defend);
        Assert.True(agent.isDefending);
        _world.Step(1f);
        agent.ChangeActiveState(walk);

        Assert.False(agent.isDefending);
        Assert.Equal(new[] { "up 3", "down 3" }, listener.heard);
        // The defence runs from 1 s to 2 s; 4 s counted from its end give 6, where counting from
        // its start would give 5.
        Assert.Equal(6f, defend.cooledDownTime, 4);
    }

    [Fact]
    public void GotHit_FromDefending_EndsTheDefenceFirst()
    {
        var (body, brain) = _world.CreateBody();
        var defend = brain.AddComponent<DefendState>();
        var hit = brain.AddComponent<GotHitState>();
        var agent = _world.CreateAgent(body, defend, new BaseState[] { defend, hit });
        // Starts as true so that the test also fails if the event never reports the reaction. The
        // handler reads the flag at the moment of the change, which proves the order and not just
        // the final value.
        bool defendingDuringHit = true;
        agent.onStateChanged += (now, _) => { if (now == hit) defendingDuringHit = agent.isDefending; };
        _world.Step(1f);

        agent.Damage(5f);

        Assert.Same(hit, agent.currentState);
        Assert.False(defendingDuringHit);
    }
}

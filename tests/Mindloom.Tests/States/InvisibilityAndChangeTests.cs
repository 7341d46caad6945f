/*
 * Checks states that alter the agent itself: hiding it for a time, replacing it by a copy of a
 * template and changing its tag, together with a skeleton state that does nothing. The
 * invisibility tests take their agent from CreateVisibleAgent and attach the state with
 * AddInvisible before the first step. Hiding outlasts the state: the agent can move on at once
 * while the time keeps running, so the current state is checked right after the change and the
 * renderers again after later steps.
 */
using System.Numerics;
using Mindloom.Tests.Doubles;
using Platform;
using Platform.Physics;
using Platform.Rendering;

namespace Mindloom.Tests.States;

public class InvisibilityAndChangeTests
{
    private readonly AgentWorld _world = new();

    /// <summary>
    /// One renderer sits on the body and one on a child object, so hiding only the body's own would
    /// fail the tests that look at both.
    /// </summary>
    private (Zoziruzav Agent, ProbeState Walk, ProbeState Other, MeshRenderer[] Renderers, Collider Collider) CreateVisibleAgent()
    {
        var (body, brain) = _world.CreateBody();
        var look = _world.Scene.CreateObject("Look", body.Transform);
        var renderers = new[] { body.AddComponent<MeshRenderer>(), look.AddComponent<MeshRenderer>() };
        var collider = body.AddComponent<SphereCollider>();
        var walk = brain.AddComponent<ProbeState>(s => s.name = "Walk");
        var other = brain.AddComponent<ProbeState>(s => s.name = "Other");
        var agent = _world.CreateAgent(body, walk, new BaseState[] { walk, other });
        return (agent, walk, other, renderers, collider);
    }

    /// <summary>
    /// The state joins the others on the "Agent States" child of an agent that already exists. An
    /// array cannot grow, so a longer copy replaces agent.states; without it the agent would not
    /// list the new state.
    /// </summary>
    private static GetInvisibleState AddInvisible(Zoziruzav agent, Action<GetInvisibleState> configure)
    {
        var state = agent.Transform.Find("Agent States")!.Owner.AddComponent(configure);
        agent.states = agent.states.Append(state).ToArray();
        return state;
    }

    /// <summary>
    /// The second value is the expected collider state while hidden; with disableColliders off, the
    /// collider stays enabled throughout. Entered at 1 s for 2 s, the agent is still hidden at 2 s
    /// and visible at 3.01 s.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Invisibility_HidesTheRenderersForItsDuration_HandsOverAtOnce_AndShowsThemAgain(bool disableColliders, bool collidersOff)
    {
        var (agent, walk, other, renderers, collider) = CreateVisibleAgent();
        var hide = AddInvisible(agent, s =>
        {
            s.duration = 2f;
            s.goToState = other;
            s.disableColliders = disableColliders;
            s.cooldownTime = 3f;
        });
        _world.Step(1f);

        agent.ChangeActiveState(hide);

        Assert.Same(other, agent.currentState);
        Assert.Same(hide, agent.previousState);
        Assert.All(renderers, r => Assert.False(r.Enabled));
        Assert.Equal(!collidersOff, collider.Enabled);
        // Re-entry is already barred here, right after the hand-over and long before the
        // invisibility ends.
        Assert.False(hide.CanSwitchToState());

        _world.Step(1f);
        Assert.All(renderers, r => Assert.False(r.Enabled));
        // At 3.01 s the 3 s cool-down should reach to about 6.01 s; counted only from the
        // hand-over at 1 s it would stop at 4 s.
        _world.Step(1.01f);
        Assert.All(renderers, r => Assert.True(r.Enabled));
        Assert.True(collider.Enabled);
        // The cool-down counts again from the end of the invisibility.
        Assert.Equal(_world.Now + 3f, hide.cooledDownTime, 2);
        Assert.Same(other, agent.currentState);
    }

    /// <summary>
    /// The entries at 1 s and 2 s would end at 3 s and 4 s. Being visible at 3.01 s shows that the
    /// second entry does not prolong the first.
    /// </summary>
    [Fact]
    public void Invisibility_ReturningToThePreviousState_AndEnteredAgainWhileHidden_ShowsAtTheFirstEnd()
    {
        var (agent, walk, _, renderers, _) = CreateVisibleAgent();
        var hide = AddInvisible(agent, s => { s.duration = 2f; s.returnToPreviousState = true; });
        _world.Step(1f);

        agent.ChangeActiveState(hide);
        Assert.Same(walk, agent.currentState);
        _world.Step(1f);
        agent.ChangeActiveState(hide);
        _world.Step(1.01f);

        Assert.All(renderers, r => Assert.True(r.Enabled));
    }

    /// <summary>
    /// With neither goToState nor returnToPreviousState set there is no hand-over, yet the
    /// renderers still come back after the 1 s duration, without a state change to trigger it.
    /// </summary>
    [Fact]
    public void Invisibility_WithNowhereToGo_StaysInTheState_HiddenThenVisible()
    {
        var (agent, _, _, renderers, _) = CreateVisibleAgent();
        var hide = AddInvisible(agent, s => s.duration = 1f);
        _world.Step(1f);

        agent.ChangeActiveState(hide);
        Assert.Same(hide, agent.currentState);
        Assert.False(renderers[0].Enabled);
        _world.Step(1.01f);

        Assert.Same(hide, agent.currentState);
        Assert.True(renderers[0].Enabled);
    }

    /// <summary>
    /// Place and heading are taken over from the agent, while the tag comes from the template's
    /// root, which sets "NPC".
    /// </summary>
    [Fact]
    public void Change_ReplacesTheAgent_ByACopyOfTheTemplate_AtTheSamePlaceAndHeading()
    {
        var butterfly = new ObjectTemplate("Butterfly", root => root.Tag = "NPC");
        var (body, brain) = _world.CreateBody("Caterpillar", new Vector3(3, 0, -2));
        body.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var change = brain.AddComponent<ChangeState>(s => s.changeInto = butterfly);
        var agent = _world.CreateAgent(body, change, new BaseState[] { change });

        _world.Step();
        _world.Step();

        Assert.False(body.IsSet());
        var copy = change.Replacement!;
        Assert.Equal("NPC", copy.Tag);
        Assert.Equal(new Vector3(3, 0, -2), copy.Transform.Position);
        // For unit quaternions a dot product near 1 means the same rotation, which allows for
        // rounding where an exact comparison would not.
        Assert.True(Quaternion.Dot(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f), copy.Transform.Rotation) > 0.9999f);
    }

    /// <summary>
    /// The agent starts in this state, so the first entry needs no explicit change; the second is
    /// the change to the state it is already in. Each gives one warning, however many frames
    /// follow.
    /// </summary>
    [Fact]
    public void Change_WithoutATemplate_KeepsTheAgent_AndSaysSoOncePerEntry()
    {
        var (body, brain) = _world.CreateBody();
        var change = brain.AddComponent<ChangeState>();
        var agent = _world.CreateAgent(body, change, new BaseState[] { change });

        _world.Engine.RunFor(0.5f);
        agent.ChangeActiveState(change);
        _world.Engine.RunFor(0.5f);

        Assert.True(body.IsSet());
        Assert.Equal(2, _world.CountLog(LogLevel.Warning, "has no template to change into"));
    }

    [Fact]
    public void ChangeTag_Retags_AndTheOthersFindersDropOrFindTheAgent()
    {
        var (watcherBody, watcherBrain) = _world.CreateBody("Watcher", new Vector3(10, 0, 0));
        var watch = watcherBrain.AddComponent<ProbeState>();
        var watcher = _world.CreateAgent(watcherBody, watch, new BaseState[] { watch }, z =>
        {
            z.objectFinder.tags = new[] { "Prey" };
            z.objectFinder.cachePoint = CachePoint.EveryFrame;
        });
        var (body, brain) = _world.CreateBody("Chameleon");
        body.Tag = "Prey";
        var wait = brain.AddComponent<ProbeState>();
        var stone = brain.AddComponent<ChangeTagState>(s => s.newTag = "Stone");
        var prey = brain.AddComponent<ChangeTagState>(s => s.newTag = "Prey");
        var agent = _world.CreateAgent(body, wait, new BaseState[] { wait, stone, prey });
        _world.Step();
        Assert.Single(watcher.objectFinder.GetTransforms());

        agent.ChangeActiveState(stone);
        Assert.Equal("Stone", body.Tag);
        Assert.Empty(watcher.objectFinder.GetTransforms()); // a cached list drops it on its next read
        // Losing a tag shows on the next read, but gaining one needs the finder to build its list
        // again, so a step runs before the agent is expected back.
        agent.ChangeActiveState(prey);
        _world.Step();

        Assert.Single(watcher.objectFinder.GetTransforms());
    }

    /// <summary>
    /// Type.Namespace is null for a type declared in the global namespace. Reason returning true
    /// keeps the agent in the state, so it is still current after half a second.
    /// </summary>
    [Fact]
    public void TheSkeleton_LivesOutsideTheNamespace_DoesNothing_AndLetsItsActionRun()
    {
        var (body, brain) = _world.CreateBody();
        var skeleton = brain.AddComponent<StateSkeleton>();
        var agent = _world.CreateAgent(body, skeleton, new BaseState[] { skeleton });
        _world.Engine.RunFor(0.5f);

        Assert.Null(typeof(StateSkeleton).Namespace);
        Assert.Equal("Skeleton", skeleton.GetDisplayName());
        Assert.True(skeleton.Reason(agent));
        Assert.Same(skeleton, agent.currentState);
    }
}

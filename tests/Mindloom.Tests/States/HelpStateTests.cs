/*
 * Checks how one agent calls others for help and how they answer. Entering a GetHelpState looks
 * for agents by tag and radius and puts those that are willing into their HelpState with a help
 * point; the helper walks there and changes state on arrival, while the caller stands for a set
 * time. CreateHelper and CreateCaller build agents that start in a neutral probe, so a test
 * triggers the call itself with ChangeActiveState. The answer happens inside that call, and
 * several tests check it without a step in between.
 */
using System.Numerics;
using Mindloom.Tests.Doubles;
using Platform;

namespace Mindloom.Tests.States;

public class HelpStateTests
{
    private readonly AgentWorld _world = new();

    /// <summary>
    /// The class is private and no code here calls OnGetHelp, so the call arrives by method name;
    /// renaming the method would leave the count at 0. It sits on the body, while the calling state
    /// sits on the brain.
    /// </summary>
    private sealed class HelpListener : Component
    {
        public int calls;

        public void OnGetHelp() => calls++;
    }

    /// <summary>
    /// The helper starts at its post, so finding it in Help later proves that it was called. The
    /// configure callback runs after the default wiring and can override it.
    /// </summary>
    private (Zoziruzav Agent, ProbeState Post, HelpState Help, ProbeState Arrived) CreateHelper(string name, Vector3 position,
        string tag = "Guard", Action<HelpState>? configure = null)
    {
        var (body, brain) = _world.CreateBody(name, position);
        body.Tag = tag;
        var post = brain.AddComponent<ProbeState>(s => s.name = name + " post");
        var arrived = brain.AddComponent<ProbeState>(s => s.name = name + " arrived");
        var help = brain.AddComponent<HelpState>(s =>
        {
            s.helpPointReachedState = arrived;
            configure?.Invoke(s);
        });
        var agent = _world.CreateAgent(body, post, new BaseState[] { post, help, arrived });
        return (agent, post, help, arrived);
    }

    /// <summary>
    /// The caller's own tag differs from the help tag by default, so it does not answer itself.
    /// Radius 10 and duration 2 are the figures the tests below count with.
    /// </summary>
    private (Zoziruzav Agent, GetHelpState Call, ProbeState After, HelpListener Listener) CreateCaller(Vector3 position,
        Action<GetHelpState>? configure = null, string tag = "Caller")
    {
        var (body, brain) = _world.CreateBody("Caller", position);
        body.Tag = tag;
        var listener = body.AddComponent<HelpListener>();
        var calm = brain.AddComponent<ProbeState>(s => s.name = "Calm");
        var after = brain.AddComponent<ProbeState>(s => s.name = "After");
        var call = brain.AddComponent<GetHelpState>(s =>
        {
            s.helpTag = "Guard";
            s.helpRadius = 10f;
            s.stateDuration = 2f;
            s.changeToState = after;
            configure?.Invoke(s);
        });
        var agent = _world.CreateAgent(body, calm, new BaseState[] { calm, call, after });
        return (agent, call, after, listener);
    }

    [Fact]
    public void ACall_ReachesAgentsByTagAndStrictlyWithinTheRadius_AtTheCallersSpotOnTheirOwnHeight()
    {
        // At (6, 2, 0) the distance to the caller is about 6.3, within 10 even with the height
        // included.
        var near = CreateHelper("Near", new Vector3(6, 2, 0));
        var edge = CreateHelper("Edge", new Vector3(0, 0, 10)); // exactly the radius: not called
        var far = CreateHelper("Far", new Vector3(12, 0, 0));
        // Stands nearer than any of the guards, so its tag is the one thing that can keep it out.
        var stranger = CreateHelper("Stranger", new Vector3(3, 0, 0), tag: "NPC");
        var caller = CreateCaller(new Vector3(0, 0, 0));
        var crate = _world.Scene.CreateObject("Crate");
        crate.Tag = "Guard"; // a tagged object without an agent is passed over
        _world.Step(1f);

        caller.Agent.ChangeActiveState(caller.Call);

        Assert.Same(near.Help, near.Agent.currentState);
        // The point takes x and z from the caller and y from the helper, so a helper at height 2
        // is sent to (0, 2, 0).
        Assert.Equal(new Vector3(0, 2, 0), near.Help.helpPoint);
        Assert.Same(edge.Post, edge.Agent.currentState);
        Assert.Same(far.Post, far.Agent.currentState);
        Assert.Same(stranger.Post, stranger.Agent.currentState);
        Assert.Equal(1, caller.Listener.calls);
    }

    [Theory]
    [InlineData(HelpCondition.AlwaysHelp, false, true)]
    [InlineData(HelpCondition.WhenInSpecificStates, true, true)]   // its current state is listed
    [InlineData(HelpCondition.WhenInSpecificStates, false, false)] // an empty list: never helps
    public void TheHelpCondition_DecidesWhetherACalledAgentAnswers(HelpCondition condition, bool listPost, bool answers)
    {
        var helper = CreateHelper("Helper", new Vector3(4, 0, 0), configure: s => s.helpCondition = condition);
        // The list holds the state the helper is in when called. In the last row the list stays
        // empty, and no state can match.
        if (listPost) helper.Help.helpStates = new BaseState[] { helper.Post };
        var caller = CreateCaller(Vector3.Zero);
        _world.Step(1f);

        caller.Agent.ChangeActiveState(caller.Call);

        // Comparing both ways also checks that a refusing agent has not entered Help.
        Assert.Equal(answers, ReferenceEquals(helper.Agent.currentState, helper.Help));
    }

    [Fact]
    public void AHelper_WalksToTheHelpPoint_AndChangesOnceStrictlyCloser()
    {
        var helper = CreateHelper("Helper", new Vector3(5, 0, 0), configure: s => s.withinHelpPointDistance = 1f);
        var caller = CreateCaller(Vector3.Zero);
        _world.Step(1f);
        caller.Agent.ChangeActiveState(caller.Call);
        _world.Step();
        // The caller's position becomes the helper's destination on its first frame in the state.
        Assert.Equal(Vector3.Zero, helper.Agent.currentDestination);

        // Placed by hand so that the limit itself is tested: at 1 the helper keeps going, at 0.99
        // it has arrived.
        helper.Agent.GetTransform().Position = new Vector3(1, 0, 0); // exactly at the distance: not yet
        _world.Step();
        Assert.Same(helper.Help, helper.Agent.currentState);
        helper.Agent.GetTransform().Position = new Vector3(0.99f, 0, 0);
        _world.Step();

        Assert.Same(helper.Arrived, helper.Agent.currentState);
    }

    /// <summary>
    /// The second call finds the helper possibly still in Help, and that must count as a fresh
    /// entry, not be ignored as a change to the same state.
    /// </summary>
    [Fact]
    public void AnAgentAlreadyHelping_CalledAgain_TakesTheNewPointAndEntersAgain()
    {
        var helper = CreateHelper("Helper", new Vector3(5, 0, 0));
        var entries = 0;
        helper.Agent.onStateChanged += (state, _) => { if (state is HelpState) entries++; };
        // Without a cooldown the caller can enter its calling state a second time right away.
        var caller = CreateCaller(Vector3.Zero, s => s.cooldownTime = 0f);
        _world.Step(1f);
        caller.Agent.ChangeActiveState(caller.Call);
        caller.Agent.GetTransform().Position = new Vector3(0, 0, 3);
        _world.Step(1f);

        caller.Agent.ChangeActiveState(caller.Call);

        Assert.Equal(2, entries);
        // The caller moved between the calls, so an unchanged point would show that the second
        // call had not replaced the first.
        Assert.Equal(new Vector3(0, 0, 3), helper.Help.helpPoint);
    }

    [Fact]
    public void TheCaller_StandsForItsDuration_ThenChanges_AndWithoutAStateToGoToStays()
    {
        var caller = CreateCaller(Vector3.Zero);
        var (body, brain) = _world.CreateBody("Lonely", new Vector3(50, 0, 0));
        var calm = brain.AddComponent<ProbeState>();
        // No changeToState is given, so the end of the duration has nowhere to lead and the agent
        // must remain.
        var stuck = brain.AddComponent<GetHelpState>(s => s.stateDuration = 2f);
        var lonely = _world.CreateAgent(body, calm, new BaseState[] { calm, stuck });
        _world.Step(1f);
        caller.Agent.ChangeActiveState(caller.Call);
        lonely.ChangeActiveState(stuck);

        // The call is entered at 1 s and lasts 2 s. At exactly 3 s the time is not yet over, and
        // at 3.5 s it is.
        _world.AdvanceTo(3f);
        Assert.Same(caller.Call, caller.Agent.currentState);
        _world.Step(0.5f);

        Assert.Same(caller.After, caller.Agent.currentState);
        Assert.Same(stuck, lonely.currentState);
        Assert.Equal(Vector3.Zero, caller.Agent.GetTransform().Position);
    }

    /// <summary>
    /// The search does not exclude the caller. Entering the calling state therefore puts the same
    /// agent into Help before ChangeActiveState returns, and this nested change must be the one
    /// that lasts.
    /// </summary>
    [Fact]
    public void ACallerCarryingTheHelpTag_AnswersItsOwnCall_TowardItsOwnPosition()
    {
        var (body, brain) = _world.CreateBody("Self", new Vector3(2, 0, 2));
        body.Tag = "Guard";
        var calm = brain.AddComponent<ProbeState>();
        var help = brain.AddComponent<HelpState>();
        var call = brain.AddComponent<GetHelpState>(s => s.helpTag = "Guard");
        var agent = _world.CreateAgent(body, calm, new BaseState[] { calm, help, call });
        _world.Step(1f);

        agent.ChangeActiveState(call);

        Assert.Same(help, agent.currentState);
        // Caller and helper are the same object, so the help point is where it already stands.
        Assert.Equal(new Vector3(2, 0, 2), help.helpPoint);
    }
}

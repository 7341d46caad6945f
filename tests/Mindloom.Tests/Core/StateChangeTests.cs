/*
 * Checks how an agent moves between states: which requests it ignores, in what order a change
 * runs, and what counts as the previous state. AgentInA builds an agent with states A and B and
 * one agent-wide trigger, steps it into A and clears the journal. The probes write to that one
 * shared journal, so its entries show the order of calls across different objects. The last tests
 * cover which sight transform the agent uses once created.
 */
using System.Numerics;
using Mindloom.Tests.Doubles;

namespace Mindloom.Tests.Core;

public class StateChangeTests
{
    private readonly AgentWorld _world = new();
    private readonly Journal _journal = new();

    private (Zoziruzav Agent, ProbeState A, ProbeState B, ProbeTrigger Global) AgentInA(CachePoint agentCachePoint = CachePoint.Awake)
    {
        var (body, brain) = _world.CreateBody();
        var a = brain.AddComponent<ProbeState>(s => { s.name = "A"; s.journal = _journal; });
        var b = brain.AddComponent<ProbeState>(s => { s.name = "B"; s.journal = _journal; });
        var global = brain.AddComponent<ProbeTrigger>(t => { t.label = "G"; t.journal = _journal; });
        var agent = _world.CreateAgent(body, a, new BaseState[] { a, b }, z =>
        {
            z.triggers = new BaseTrigger[] { global };
            z.objectFinder.cachePoint = agentCachePoint;
        });
        // The step enters A and writes its own entries; clearing them leaves a test with only what
        // its own calls cause.
        _world.Step();
        _journal.Clear();
        return (agent, a, b, global);
    }

    [Theory]
    [InlineData("unset")]
    [InlineData("refusing")]
    [InlineData("cooling down")]
    public void ChangeToUnsetOrRefusingState_ChangesNothing_NotEvenTheTargetCache(string kind)
    {
        // With CachePoint.StateChanged the finder refreshes when a change goes ahead. The player
        // is created after A was entered, so the cache is still empty and would gain an entry if
        // the refused change got that far.
        var (agent, a, _, _) = AgentInA(CachePoint.StateChanged);
        _world.CreateTarget("Player", new Vector3(0, 0, 5));
        BaseState? target = kind switch
        {
            "unset" => null,
            "refusing" => agent.Owner.Transform.GetChild(0).Owner.AddComponent<ProbeState>(s => { s.refuses = true; s.journal = _journal; }),
            _ => agent.Owner.Transform.GetChild(0).Owner.AddComponent<ProbeCooldownState>(s => s.cooledDownTime = 1000f),
        };
        var previousBefore = agent.previousState;

        agent.ChangeActiveState(target);

        Assert.Same(a, agent.currentState);
        Assert.Same(previousBefore, agent.previousState);
        Assert.Empty(agent.objectFinder.taggedTransforms);
        Assert.Empty(_journal.Entries);
    }

    [Fact]
    public void ChangeToDestroyedState_IsIgnored()
    {
        var (agent, a, b, _) = AgentInA();
        b.DestroyComponent();
        // The step lets the destruction take effect, but A also runs in it and writes entries,
        // hence the second clearing.
        _world.Step();
        _journal.Clear();

        agent.ChangeActiveState(b);

        Assert.Same(a, agent.currentState);
        Assert.DoesNotContain("A.Ended", _journal.Entries);
    }

    [Fact]
    public void ChangeOfState_RefreshesFinder_InitsGlobalTriggers_EndsOld_EntersNew_ThenTellsObservers_InThatOrder()
    {
        var (agent, a, b, _) = AgentInA(CachePoint.StateChanged);
        _world.CreateTarget("Player", new Vector3(0, 0, 5));
        int cachedAtEnd = -1;
        var stateTrigger = b.Owner.AddComponent<ProbeTrigger>(t => { t.label = "S"; t.journal = _journal; });
        b.triggers = new BaseTrigger[] { stateTrigger };
        // Despite its name, cachedAtEnd is read while B is being entered. A count of 1 shows that
        // the finder was refreshed before B's Init, so a state may rely on current targets there.
        b.onInit = fsm => cachedAtEnd = fsm.objectFinder.taggedTransforms.Length;
        agent.onStateChanged += (now, before) => _journal.Add($"observer({now.name},{before?.name})");

        agent.ChangeActiveState(b);

        // The order is a contract: agent-wide triggers are initialised before the old state ends,
        // B's own triggers before B itself, and observers hear of the change last, when both
        // states are settled.
        Assert.Equal(new[] { "G.Init", "A.Ended", "S.Init", "B.Init", "observer(B,A)" }, _journal.Entries);
        Assert.Equal(1, cachedAtEnd);
        Assert.Same(b, agent.currentState);
        Assert.Same(a, agent.previousState);
    }

    [Fact]
    public void ChangeToCurrentState_EndsAndEntersItAgain_AndItBecomesThePreviousState()
    {
        var (agent, a, _, _) = AgentInA();
        var told = new List<(BaseState, BaseState?)>();
        agent.onStateChanged += (now, before) => told.Add((now, before));

        agent.ChangeActiveState(a);

        // Asking for the running state is not ignored: A ends and starts afresh, and observers are
        // told that A followed A.
        Assert.Equal(new[] { "G.Init", "A.Ended", "A.Init" }, _journal.Entries);
        Assert.Same(a, agent.previousState);
        Assert.Equal(new[] { ((BaseState)a, (BaseState?)a) }, told);
    }

    [Fact]
    public void Observers_AreCalledInSubscriptionOrder()
    {
        var (agent, _, b, _) = AgentInA();
        var order = new List<int>();
        agent.onStateChanged += (_, _) => order.Add(1);
        agent.onStateChanged += (_, _) => order.Add(2);
        agent.onStateChanged += (_, _) => order.Add(3);

        agent.ChangeActiveState(b);

        Assert.Equal(new[] { 1, 2, 3 }, order);
    }

    [Fact]
    public void InitialState_IsEnteredBeforeTheFirstFrame_WithNoPreviousState()
    {
        var (body, brain) = _world.CreateBody();
        var a = brain.AddComponent<ProbeState>(s => { s.name = "A"; s.journal = _journal; });
        var agent = _world.CreateAgent(body, a, new BaseState[] { a });
        // Creating the agent makes it active but enters no state. The first step does that, then
        // runs Reason and Action in the same frame, as the journal shows.
        Assert.Null(agent.currentState);
        Assert.True(agent.isActive);

        _world.Step();

        Assert.Same(a, agent.currentState);
        Assert.Null(agent.previousState);
        Assert.Equal(new[] { "A.Init", "A.Reason", "A.Action" }, _journal.Entries);
    }

    [Theory]
    [InlineData("B", "B")]
    [InlineData("b", "A")]     // names compare exactly
    [InlineData("Probe", "A")] // the display name is not the name
    [InlineData("", "A")]
    public void ChangeActiveStateByName_MatchesTheStateName_Exactly(string asked, string expected)
    {
        var (agent, _, _, _) = AgentInA();

        // When no name matches, the agent stays in A, so the rows that expect "A" are requests
        // that were ignored.
        agent.ChangeActiveStateByName(asked);

        Assert.Equal(expected, agent.currentState!.name);
    }

    [Theory]
    [InlineData(1, "B")]
    [InlineData(2, "A")]
    [InlineData(-1, "A")]
    public void ChangeActiveStateByIndex_IgnoresIndexesOutsideTheList(int index, string expected)
    {
        var (agent, _, _, _) = AgentInA();

        // The list holds A at 0 and B at 1, so 2 is the first index past the end; it and -1 leave
        // the agent in A without throwing.
        agent.ChangeActiveStateByIndex(index);

        Assert.Equal(expected, agent.currentState!.name);
    }

    [Fact]
    public void SceneSightTransform_WithoutItsFlag_IsReplacedByACreatedEye()
    {
        var (body, brain) = _world.CreateBody(position: new Vector3(1, 0, 2));
        var given = _world.Scene.CreateObject("Given Eye").Transform;
        var a = brain.AddComponent<ProbeState>();
        // Without useSightTransform the given transform is replaced as the agent is created, so no
        // step is needed before the checks. The new eye is a child of the body at its position
        // plus eyePosition: (1, 0, 2) + (0, 2, 0) = (1, 2, 2).
        var agent = _world.CreateAgent(body, a, new BaseState[] { a }, z => { z.sightTransform = given; z.eyePosition = new Vector3(0, 2, 0); });

        Assert.NotSame(given, agent.sightTransform);
        Assert.Equal("Sight Transform", agent.sightTransform!.Owner.Name);
        Assert.Same(body.Transform, agent.sightTransform.Parent);
        Assert.Equal(new Vector3(1, 2, 2), agent.sightTransform.Position);
        Assert.False(agent.useSightTransform);
    }

    [Fact]
    public void SceneSightTransform_WithItsFlag_IsKept()
    {
        var (body, brain) = _world.CreateBody();
        var given = _world.Scene.CreateObject("Given Eye").Transform;
        var a = brain.AddComponent<ProbeState>();
        // The flag alone makes the difference from the test above: with it set, the agent keeps
        // the very transform it was given, even though that is not a child of its body.
        var agent = _world.CreateAgent(body, a, new BaseState[] { a }, z => { z.sightTransform = given; z.useSightTransform = true; });

        Assert.Same(given, agent.sightTransform);
    }
}

/*
 * Checks how a trigger reaches its result, how sub-triggers take part, and which object finder a
 * trigger uses. The constructor makes one body and brain, and the helpers add probe triggers and
 * states to that brain, all writing to one journal. The Agent helper must come after the triggers
 * and states are wired up, because its step enters the initial state and hands finders down. Tests
 * then either call HandleEvaluate directly, to look at one trigger alone, or change states and
 * step the world.
 */
using System.Numerics;
using Mindloom.Tests.Doubles;
using Platform;

namespace Mindloom.Tests.Core;

public class TriggerTests
{
    private readonly AgentWorld _world = new();
    private readonly Journal _journal = new();
    private readonly SceneObject _body;
    private readonly SceneObject _brain;

    public TriggerTests()
    {
        (_body, _brain) = _world.CreateBody();
    }

    /// <summary>
    /// Runs configure last, so it can override the other settings, and inside the AddComponent
    /// callback, so sub-triggers and finder settings are part of the trigger's creation.
    /// </summary>
    private ProbeTrigger Trigger(string label, bool condition = true, BaseState? to = null, Action<ProbeTrigger>? configure = null) =>
        _brain.AddComponent<ProbeTrigger>(t =>
        {
            t.label = label;
            t.journal = _journal;
            t.condition = condition;
            t.transitionState = to;
            configure?.Invoke(t);
        });

    private ProbeState State(string name) => _brain.AddComponent<ProbeState>(s => { s.name = name; s.journal = _journal; });

    /// <summary>
    /// Puts the initial state first in the list, steps once so that it is entered, and clears the
    /// journal so that tests see only what they cause themselves.
    /// </summary>
    private Zoziruzav Agent(ProbeState initial, params BaseState[] more)
    {
        var agent = _world.CreateAgent(_body, initial, new BaseState[] { initial }.Concat(more).ToArray());
        _world.Step();
        _journal.Clear();
        return agent;
    }

    [Theory]
    [InlineData(false, true, true, true)]
    [InlineData(false, true, false, false)]
    [InlineData(true, true, false, true)]
    [InlineData(true, true, true, false)]
    [InlineData(true, false, true, true)]   // a trigger that may not be inverted keeps its raw result
    [InlineData(true, false, false, false)]
    public void Inversion_FlipsTheRawCondition_OnlyWhenTheTriggerAllowsIt(bool invert, bool canInvert, bool raw, bool fires)
    {
        var trigger = Trigger("T", raw, configure: t => { t.invertResult = invert; t.canInvert = canInvert; });
        var agent = Agent(State("A"));

        // The raw result is flipped only when invertResult and canInvert are both true. With both
        // set, raw false fires; with canInvert false, raw true still fires.
        Assert.Equal(fires, trigger.HandleEvaluate(agent));
        Assert.Equal(fires ? 1 : 0, _journal.Count("T.Triggered"));
    }

    [Fact]
    public void SubTriggers_AreOrred_InOrder_AndAFiringSubTriggerChangesStateBeforeItsParent()
    {
        var a = State("A");
        var b = State("B");
        var c = State("C");
        var first = Trigger("S1", false, c);
        var second = Trigger("S2", true, b);
        var third = Trigger("S3", true, c);
        // S1 fails, S2 fires and S3 would fire too, so the missing S3.Evaluate below shows that
        // the search stops at the first success.
        var parent = Trigger("P", true, c, t => t.subTriggers = new BaseTrigger[] { first, second, third });
        var agent = Agent(a, b, c);
        agent.onStateChanged += (now, _) => _journal.Add("entered " + now.name);
        _journal.Clear();

        Assert.True(parent.HandleEvaluate(agent));

        // Init and Ended entries are filtered out to leave the order of evaluation and change. S2
        // moves the agent to B before P fires and moves it on to C, so the transition of the
        // parent decides the final state.
        Assert.Equal(
            new[] { "P.Evaluate", "S1.Evaluate", "S2.Evaluate", "S2.Triggered", "entered B", "P.Triggered", "entered C" },
            _journal.Entries.Where(e => !e.EndsWith(".Init", StringComparison.Ordinal) && !e.EndsWith(".Ended", StringComparison.Ordinal)));
        Assert.Same(c, agent.currentState);
    }

    [Fact]
    public void SubTriggers_AreNotEvaluated_WhenTheOwnConditionFails()
    {
        // The sub-trigger would fire if asked, so its absence from the journal shows that the
        // parent's own condition is tested first and ends the evaluation.
        var sub = Trigger("S", true);
        var parent = Trigger("P", false, configure: t => t.subTriggers = new BaseTrigger[] { sub });
        var agent = Agent(State("A"));

        Assert.False(parent.HandleEvaluate(agent));
        Assert.Equal(new[] { "P.Evaluate" }, _journal.Entries);
    }

    [Fact]
    public void ParentWithoutAFiringSubTrigger_DoesNotFire()
    {
        var sub = Trigger("S", false);
        var parent = Trigger("P", true, configure: t => t.subTriggers = new BaseTrigger[] { sub });
        var agent = Agent(State("A"));

        // A trigger that has sub-triggers needs its own condition and at least one of them. A true
        // condition alone is enough only when there are none.
        Assert.False(parent.HandleEvaluate(agent));
        Assert.Equal(0, _journal.Count("P.Triggered"));
    }

    [Fact]
    public void SubTriggersKnowTheirParent_FromCreation_AndFromAddSubTrigger()
    {
        var s1 = Trigger("S1");
        var s2 = Trigger("S2");
        var parent = Trigger("P", configure: t => t.subTriggers = new BaseTrigger[] { s1, s2 });
        var added = Trigger("S3");

        parent.AddSubTrigger(added);

        Assert.Equal(new BaseTrigger[] { s1, s2, added }, parent.subTriggers);
        // The first two get their parent from the array set during creation and the third from
        // AddSubTrigger, which also appends it at the end.
        Assert.All(parent.subTriggers, s => Assert.Same(parent, s.parentTrigger));
    }

    [Fact]
    public void DisabledTrigger_NeverEvaluates_NeverFires_ButStillRefreshesItsFinder()
    {
        var trigger = Trigger("T", true, configure: t => { t.objectFinder.useCustomTags = true; t.objectFinder.cachePoint = CachePoint.EveryFrame; });
        var agent = Agent(State("A"));
        trigger.Enabled = false;
        // Created after the step in Agent, and no further step follows, so only the HandleEvaluate
        // call below can put it into the every-frame cache.
        _world.CreateTarget("Player", Vector3.One);

        Assert.False(trigger.HandleEvaluate(agent));
        Assert.Empty(_journal.Entries);
        Assert.Single(trigger.objectFinder.taggedTransforms);
    }

    [Fact]
    public void FiringWithoutATransitionState_ChangesNothing_ButStillSkipsTheStatesAction()
    {
        var a = State("A");
        a.triggers = new BaseTrigger[] { Trigger("T", true) };
        var agent = Agent(a);

        _world.Step();

        Assert.Same(a, agent.currentState);
        // Firing alone uses up the state's turn, even with no state to go to: A records neither
        // Reason nor Action.
        Assert.Equal(new[] { "T.Evaluate", "T.Triggered" }, _journal.Entries);
    }

    [Fact]
    public void FinderHandDown_PlainTriggersUseTheirStatesFinder_CustomOnesKeepAndRebuildTheirOwn()
    {
        var a = State("A");
        // A has its own finder for NPC, P and S have none of their own, and C, nested under P, has
        // one for Food. The chain therefore has to pass the state's finder through P to S while
        // leaving C alone.
        a.objectFinder = new TaggedObjectFinder { useCustomTags = true, tags = new[] { "NPC" }, cachePoint = CachePoint.StateChanged };
        var custom = Trigger("C", false, configure: t =>
            t.objectFinder = new TaggedObjectFinder { useCustomTags = true, tags = new[] { "Food" }, cachePoint = CachePoint.StateChanged });
        var plainSub = Trigger("S", false);
        var plain = Trigger("P", false, configure: t => t.subTriggers = new BaseTrigger[] { custom, plainSub });
        a.triggers = new BaseTrigger[] { plain };
        var b = State("B");
        var agent = Agent(a, b);

        // Compares the finder seen during Init, so the hand-down must come before a trigger
        // initialises and may rely on its finder.
        Assert.Same(a.objectFinder, plain.finderAtInit);
        Assert.Same(a.objectFinder, plainSub.finderAtInit);
        Assert.NotSame(a.objectFinder, custom.objectFinder);
        Assert.True(custom.ownsObjectFinder);
        Assert.False(plain.ownsObjectFinder);
        Assert.True(a.ownsObjectFinder);

        _world.CreateTarget("Apple", Vector3.One, "Food");
        // The apple appears after A was first entered, so leaving A and coming back is what brings
        // the finder of C to its StateChanged point again.
        agent.ChangeActiveState(b);
        agent.ChangeActiveState(a);

        Assert.Single(custom.objectFinder.taggedTransforms);
    }

    [Fact]
    public void GlobalTriggers_AndStatesWithoutTags_ShareTheAgentsFinder()
    {
        var a = State("A");
        var stateTrigger = Trigger("S");
        a.triggers = new BaseTrigger[] { stateTrigger };
        var global = Trigger("G");
        var agent = _world.CreateAgent(_body, a, new BaseState[] { a }, z => z.triggers = new BaseTrigger[] { global });
        _world.Step();

        // All three hold the same instance, not equal copies, so a change to the agent's finder
        // reaches its states and triggers that have no custom tags.
        Assert.Same(agent.objectFinder, a.objectFinder);
        Assert.Same(agent.objectFinder, stateTrigger.objectFinder);
        Assert.Same(agent.objectFinder, global.objectFinder);
    }

    [Fact]
    public void TriggerSharedByTwoStates_UsesTheFinderOfTheStateItRunsUnder()
    {
        var shared = Trigger("T", false);
        var a = State("A");
        a.objectFinder = new TaggedObjectFinder { useCustomTags = true, tags = new[] { "NPC" } };
        a.triggers = new BaseTrigger[] { shared };
        var b = State("B");
        b.triggers = new BaseTrigger[] { shared };
        var agent = Agent(a, b);
        // Checked while A is current, because entering B hands the same trigger another finder.
        Assert.Same(a.objectFinder, shared.objectFinder);

        agent.ChangeActiveState(b);

        // B has no custom tags and so uses the agent's finder, which replaces the one from A. The
        // trigger holds a borrowed reference and owns neither, so its finder is settled by the
        // state entered last.
        Assert.Same(agent.objectFinder, shared.objectFinder);
        Assert.False(shared.ownsObjectFinder);
    }
}

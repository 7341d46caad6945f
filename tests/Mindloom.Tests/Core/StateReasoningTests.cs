/*
 * Checks what a state does during a tick: evaluating its triggers, reasoning, acting, keeping its
 * action times and announcing an entry animation. The tests build a small agent, advance it with
 * _world.Step and compare the shared journal, in which probes record their calls in order. The
 * first step enters the initial state, so tests about later ticks step once and clear the journal
 * before the step they measure. Observers that must see the first entry are attached before that
 * step.
 */
using Mindloom.Tests.Doubles;
using Platform;

namespace Mindloom.Tests.Core;

public class StateReasoningTests
{
    private readonly AgentWorld _world = new();
    private readonly Journal _journal = new();

    [Fact]
    public void FirstFiringStateTrigger_StopsTheLoop_AndTheActionWaitsForTheNextTick()
    {
        var (body, brain) = _world.CreateBody();
        var a = brain.AddComponent<ProbeState>(s => { s.name = "A"; s.journal = _journal; });
        var first = brain.AddComponent<ProbeTrigger>(t => { t.label = "T1"; t.journal = _journal; t.condition = true; });
        var second = brain.AddComponent<ProbeTrigger>(t => { t.label = "T2"; t.journal = _journal; t.condition = true; });
        a.triggers = new BaseTrigger[] { first, second };
        _world.CreateAgent(body, a, new BaseState[] { a });
        _world.Step();
        _journal.Clear();

        _world.Step();

        // The exact list shows what did not happen too: T2 was not evaluated and A recorded
        // neither a Reason nor an Action. T1 has no transition state, so A stays current for the
        // next tick.
        Assert.Equal(new[] { "T1.Evaluate", "T1.Triggered" }, _journal.Entries);
    }

    [Fact]
    public void ReasonReturningFalse_SkipsTheAction_AndLeavesDeltaTimeAlone()
    {
        var (body, brain) = _world.CreateBody();
        var a = brain.AddComponent<ProbeState>(s => { s.name = "A"; s.journal = _journal; });
        _world.CreateAgent(body, a, new BaseState[] { a });
        _world.Step(0.25f);
        _world.Step(0.5f);
        // The first action ran at 0.25 and the second at 0.25 + 0.5 = 0.75, so deltaTime is 0.5.
        Assert.Equal(0.5f, a.deltaTime, 4);
        Assert.Equal(0.75f, a.lastActionTime, 4);
        a.reasonResult = false;
        _journal.Clear();

        _world.Step(0.5f);

        Assert.Equal(new[] { "A.Reason" }, _journal.Entries);
        // The clock now reads 1.25, but both values still describe the action at 0.75, because
        // they move only when the state acts.
        Assert.Equal(0.5f, a.deltaTime, 4);
        Assert.Equal(0.75f, a.lastActionTime, 4);
    }

    [Fact]
    public void DeltaTime_IsZeroAtEntry_ThenTheTimeSinceThePreviousAction()
    {
        var (body, brain) = _world.CreateBody();
        var a = brain.AddComponent<ProbeState>(s => s.name = "A");
        var b = brain.AddComponent<ProbeState>(s => s.name = "B");
        var agent = _world.CreateAgent(body, a, new BaseState[] { a, b });
        _world.Step(1f);
        // Blocks the action at time 2, so the one at time 3 measures from time 1 and gets a
        // deltaTime of 2.
        a.reasonResult = false;
        _world.Step(1f);
        a.reasonResult = true;

        _world.Step(1f);
        Assert.Equal(2f, a.deltaTime, 4);

        agent.ChangeActiveState(b);
        // Entering B starts its own clock at the current time, so its first action will not count
        // time spent in A.
        Assert.Equal(0f, b.deltaTime);
        Assert.Equal(_world.Now, b.lastActionTime);
    }

    [Fact]
    public void UnsetTriggerInTheList_IsLoggedAtEntry_AndTheOthersAreStillInitialised()
    {
        var (body, brain) = _world.CreateBody();
        var a = brain.AddComponent<ProbeState>(s => { s.name = "A"; s.journal = _journal; s.displayName = "Grazing"; });
        var kept = brain.AddComponent<ProbeTrigger>(t => { t.label = "T"; t.journal = _journal; });
        a.triggers = new BaseTrigger[] { null!, kept };
        _world.CreateAgent(body, a, new BaseState[] { a });

        _world.Step();

        // The message carries displayName and not the name "A". The null entry comes first in the
        // list, so T.Init below shows that the loop went on past it.
        Assert.Equal(1, _world.CountLog(LogLevel.Error, "Null subTrigger in state: Grazing"));
        Assert.Contains("T.Init", _journal.Entries);
        Assert.Contains("A.Action", _journal.Entries);
    }

    [Fact]
    public void EntryAnimation_IsOneOfTheStatesEntries_AndNoneForAnEmptyList()
    {
        var (body, brain) = _world.CreateBody();
        var entries = new[] { brain.AddComponent<AIAnimationState>(s => s.name = "Walk"), brain.AddComponent<AIAnimationState>(s => s.name = "Run") };
        var a = brain.AddComponent<ProbeState>(s => s.animationStates = entries);
        var silent = brain.AddComponent<ProbeState>(s => s.animationStates = Array.Empty<AIAnimationState>());
        var agent = _world.CreateAgent(body, a, new BaseState[] { a, silent });
        _world.Step();
        var played = new List<string?>();
        agent.onPlayAnimation += e => played.Add(e is null ? null : e.name);

        // Changing to the state that is already current enters it again, so each pass announces
        // one animation. If both entries are equally likely, the chance that one is missing after
        // 40 passes is 2 × 0.5^40, about two in a trillion.
        for (int i = 0; i < 40; i++) agent.ChangeActiveState(a);
        int beforeSilent = played.Count;
        agent.ChangeActiveState(silent);

        Assert.Equal(40, beforeSilent);
        Assert.Contains("Walk", played);
        Assert.Contains("Run", played);
        // An empty list raises no event at all, which differs from raising it with null.
        Assert.Equal(beforeSilent, played.Count);
    }

    [Fact]
    public void DefaultEntryAnimation_IsTheOneEmptyEntry_PassedToObservers()
    {
        var (body, brain) = _world.CreateBody();
        var a = brain.AddComponent<ProbeState>();
        var agent = _world.CreateAgent(body, a, new BaseState[] { a });
        var played = new List<AIAnimationState?>();
        agent.onPlayAnimation += played.Add;

        _world.Step();

        // A state whose animationStates were left untouched raises the event once with null, so
        // observers must accept null.
        Assert.Equal(new AIAnimationState?[] { null }, played);
    }
}

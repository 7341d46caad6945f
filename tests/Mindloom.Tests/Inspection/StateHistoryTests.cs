/*
 * Tests the record an agent keeps of its state changes: when each happened, what caused it and
 * whether it came during a state's entry. Agents are driven by timers, damage, direct calls and a
 * call for help from another agent, and the history is then read by index, where 0 is the newest
 * change.
 */
using System.Numerics;
using Mindloom.Tests.Doubles;

namespace Mindloom.Tests.Inspection;

public class StateHistoryTests
{
    private readonly AgentWorld _world = new();

    [Fact]
    public void EachChange_IsRecordedWithItsTime_AndWhatCausedIt()
    {
        // The target is only 0.1 away, so Seek arrives as soon as it has picked it.
        _world.CreateTarget("Player", new Vector3(0, 0, 0.1f));
        var (body, brain) = _world.CreateBody();
        var walk = brain.AddComponent<ProbeState>(s => { s.name = "Walk"; s.displayName = "Walk"; });
        var hit = brain.AddComponent<GotHitState>(s => { s.hitStateDuration = 0.5f; s.returnToPreviousState = true; });
        var seek = brain.AddComponent<SeekState>(s => s.seekTargetReachedState = walk);
        // Walking starts again at 2 s, after the hit, and the timer with it: 1.5 s are up at 3.5
        // s, and the change is recorded at 4 s.
        walk.triggers = new BaseTrigger[] { brain.AddComponent<TimerTrigger>(t => { t.duration = 1.5f; t.transitionState = seek; }) };
        var agent = _world.CreateAgent(body, walk, new BaseState[] { walk, hit, seek });
        var reported = new List<StateChangeCauseKind>();
        // The cause is read inside the handler, so it must already be set when the event is
        // raised, not only afterwards.
        agent.onStateChanged += (_, _) => reported.Add(agent.LastChangeCause.Kind);

        _world.Step(1f);    // 1 s: the initial state from the first frame
        agent.Damage(1f);   // 1 s: the hit
        _world.AdvanceTo(2f); // 2 s: the reaction is over, back to walking (its own decision)
        _world.AdvanceTo(6f); // 4 s: past the timer, the trigger sends it seeking; 5 s: it picks its target; 6 s: there

        var history = agent.History;
        // The history runs from newest to oldest; Reverse puts it in the order of events. The
        // first change has no earlier state and shows "-".
        var changes = Enumerable.Range(0, history.Count).Select(i => history[i]).Reverse()
            .Select(c => $"{c.Time:0.#} {c.From?.GetDisplayName() ?? "-"}>{c.To.GetDisplayName()} {c.Cause.Describe()}").ToList();
        Assert.Equal(new[]
        {
            "1 ->Walk outside call",
            "1 Walk>Got Hit damage",
            "2 Got Hit>Walk by Got Hit",
            "4 Walk>Seek Timer",
            "6 Seek>Walk by Seek",
        }, changes);
        Assert.Equal(new[] { StateChangeCauseKind.Outside, StateChangeCauseKind.Damage, StateChangeCauseKind.State,
            StateChangeCauseKind.Trigger, StateChangeCauseKind.State }, reported);
    }

    [Fact]
    public void TheHistory_KeepsTheLastTenChanges_NewestFirst()
    {
        var (body, brain) = _world.CreateBody();
        var a = brain.AddComponent<ProbeState>(s => s.name = "A");
        var b = brain.AddComponent<ProbeState>(s => s.name = "B");
        var agent = _world.CreateAgent(body, a, new BaseState[] { a, b });
        // The step enters A first, so that the loop's first call, to B, is a real change.
        _world.Step();
        for (int i = 0; i < 14; i++) agent.ChangeActiveState(i % 2 == 0 ? b : a);

        Assert.Equal(StateHistory.Capacity, agent.History.Count);
        // The initial entry and 14 calls make 15, though only ten are kept. The last call has i =
        // 13, which is odd, so it goes from B to A.
        Assert.Equal(15, agent.History.TotalChanges);
        Assert.Same(a, agent.History[0].To);
        Assert.Same(b, agent.History[0].From);
        Assert.Throws<ArgumentOutOfRangeException>(() => agent.History[10]);
    }

    [Fact]
    public void AStateThatHandsOverDuringItsEntry_IsRecordedBeforeTheStateItHandsTo_AndACallNamesTheCaller()
    {
        var (callerBody, callerBrain) = _world.CreateBody("Caller");
        var calm = callerBrain.AddComponent<ProbeState>();
        var call = callerBrain.AddComponent<GetHelpState>(s => s.helpTag = "Guard");
        // The helper carries the tag this state looks for and owns a HelpState, which is what lets
        // the call move it.
        var caller = _world.CreateAgent(callerBody, calm, new BaseState[] { calm, call });
        var (body, brain) = _world.CreateBody("Helper", new Vector3(3, 0, 0));
        body.Tag = "Guard";
        var wander = brain.AddComponent<ProbeState>(s => { s.name = "Wander"; s.displayName = "Wander"; });
        var help = brain.AddComponent<HelpState>();
        var vanish = brain.AddComponent<GetInvisibleState>(s => s.returnToPreviousState = true);
        var agent = _world.CreateAgent(body, wander, new BaseState[] { wander, help, vanish });
        _world.Step(1f);

        // Vanish returns to Wander while it is still being entered, so this one call leaves two
        // records.
        agent.ChangeActiveState(vanish);
        caller.ChangeActiveState(call);

        Assert.Equal("Help", agent.History[0].To.GetDisplayName());
        Assert.Equal("call from Caller", agent.History[0].Cause.Describe());
        // Read from the oldest: index 2 is Wander to Vanish, index 1 the return made during that
        // entry, index 0 the later call for help. The outer change must be stored before the
        // nested one, or 1 and 2 would swap.
        Assert.Same(wander, agent.History[1].To);
        Assert.Same(vanish, agent.History[1].From);
        Assert.True(agent.History[1].DuringEntry);
        Assert.Same(vanish, agent.History[2].To);
        Assert.False(agent.History[2].DuringEntry);
        Assert.False(agent.History[0].DuringEntry);
    }
}

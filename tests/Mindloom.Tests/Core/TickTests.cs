/*
 * Checks the order of work inside one agent tick and the conditions under which a tick is skipped.
 * Global triggers run first, then the current state reasons, then whichever state is current by
 * that time acts. The State and Trigger helpers make probes that write to one shared journal, so
 * its entries give the order across states and triggers. Most tests step once to enter the initial
 * state, clear the journal and then examine the next step.
 */
using System.Numerics;
using Mindloom.Tests.Doubles;
using Platform;

namespace Mindloom.Tests.Core;

public class TickTests
{
    private readonly AgentWorld _world = new();
    private readonly Journal _journal = new();

    /// <summary>
    /// With refuses set, the state turns down being entered, which the tests use for a failed
    /// change and for an agent that never gets a state.
    /// </summary>
    private ProbeState State(SceneObject brain, string name, bool refuses = false) =>
        brain.AddComponent<ProbeState>(s => { s.name = name; s.journal = _journal; s.refuses = refuses; });

    /// <summary>
    /// A null target gives a trigger that can fire without changing the state.
    /// </summary>
    private ProbeTrigger Trigger(SceneObject brain, string label, bool condition, BaseState? to) =>
        brain.AddComponent<ProbeTrigger>(t => { t.label = label; t.journal = _journal; t.condition = condition; t.transitionState = to; });

    [Fact]
    public void GlobalTriggers_AreAllEvaluated_AndTheAgentEndsInTheLaterOnesState()
    {
        var (body, brain) = _world.CreateBody();
        var a = State(brain, "A");
        var b = State(brain, "B");
        var c = State(brain, "C");
        var first = Trigger(brain, "G1", true, b);
        var second = Trigger(brain, "G2", true, c);
        var agent = _world.CreateAgent(body, a, new BaseState[] { a, b, c }, z => z.triggers = new BaseTrigger[] { first, second });
        _world.Step();
        _journal.Clear();

        _world.Step();

        Assert.Same(c, agent.currentState);
        // B as the previous state shows that both changes really took place, A or C to B and then
        // B to C, and that G2 did not replace the change made by G1.
        Assert.Same(b, agent.previousState);
        Assert.Equal(1, _journal.Count("G1.Triggered"));
        Assert.Equal(1, _journal.Count("G2.Triggered"));
        Assert.Contains("C.Reason", _journal.Entries);
    }

    [Fact]
    public void GlobalTriggerWhoseChangeIsRefused_StillMakesItsStateCurrent_WithoutEnteringIt()
    {
        var (body, brain) = _world.CreateBody();
        var a = State(brain, "A");
        var refusing = State(brain, "R", refuses: true);
        var trigger = Trigger(brain, "G", true, refusing);
        var agent = _world.CreateAgent(body, a, new BaseState[] { a, refusing }, z => z.triggers = new BaseTrigger[] { trigger });
        var told = 0;
        agent.onStateChanged += (_, _) => told++;
        _world.Step();
        _journal.Clear();
        // The first step may already have notified the observer, so the count restarts and covers
        // the second step alone.
        told = 0;

        _world.Step();

        // The refusal holds back the entry but not the assignment. R gets no Init, A gets no
        // Ended, previousState stays null and observers hear nothing, yet R reasons in this tick,
        // so a current state cannot be assumed to have been initialised.
        Assert.Same(refusing, agent.currentState);
        Assert.Null(agent.previousState);
        Assert.Equal(0, told);
        Assert.DoesNotContain("R.Init", _journal.Entries);
        Assert.DoesNotContain("A.Ended", _journal.Entries);
        Assert.Contains("R.Reason", _journal.Entries);
    }

    [Fact]
    public void ChangeMadeByAGlobalTrigger_IsReasonedAndActedOnInTheSameTick()
    {
        var (body, brain) = _world.CreateBody();
        var a = State(brain, "A");
        var b = State(brain, "B");
        var trigger = Trigger(brain, "G", true, b);
        _world.CreateAgent(body, a, new BaseState[] { a, b }, z => z.triggers = new BaseTrigger[] { trigger });
        _world.Step();
        _journal.Clear();

        _world.Step();

        // Global triggers run before the state reasons, so A loses its turn and B does both halves
        // of the tick.
        Assert.DoesNotContain("A.Reason", _journal.Entries);
        Assert.Contains("B.Reason", _journal.Entries);
        Assert.Contains("B.Action", _journal.Entries);
    }

    [Fact]
    public void StateChangedInsideReason_TheNewStateActs()
    {
        var (body, brain) = _world.CreateBody();
        var a = State(brain, "A");
        var b = State(brain, "B");
        a.onReason = fsm => fsm.ChangeActiveState(b);
        _world.CreateAgent(body, a, new BaseState[] { a, b });
        _world.Step();

        // B acts without having reasoned: the change comes after the reasoning half of the tick,
        // and the action goes to the state that is current by then. B.Reason in this list would
        // mean the tick had started over.
        Assert.Equal(new[] { "A.Init", "A.Reason", "A.Ended", "B.Init", "B.Action" }, _journal.Entries);
    }

    [Fact]
    public void AtTimeScaleZero_NoStateReasons_NoCacheRefreshes_AndTheAgentDoesNotTurn()
    {
        var (body, brain) = _world.CreateBody();
        var a = brain.AddComponent<ProbeState>(s => { s.name = "A"; s.journal = _journal; s.rotates = true; });
        var agent = _world.CreateAgent(body, a, new BaseState[] { a }, z => z.objectFinder.cachePoint = CachePoint.EveryFrame);
        _world.Step();
        // Created after the first step, so the every-frame cache is still empty when time stops.
        var target = _world.CreateTarget("Player", new Vector3(10, 0, 0));
        agent.RotateAgent(target.Transform, 90f);
        _journal.Clear();
        // Read after RotateAgent, so a turn made by that call itself would not count against the
        // paused steps.
        var rotationBefore = body.Transform.Rotation;

        _world.Engine.Time.TimeScale = 0f;
        _world.Step();
        _world.Step();

        Assert.Empty(_journal.Entries);
        Assert.Empty(agent.objectFinder.taggedTransforms);
        Assert.Equal(rotationBefore, body.Transform.Rotation);

        _world.Engine.Time.TimeScale = 1f;
        // Running again with the scale at 1 shows that the empty results came from the stopped
        // time and not from a setup in which nothing could happen.
        _world.Step();
        Assert.Single(agent.objectFinder.taggedTransforms);
        Assert.Contains("A.Reason", _journal.Entries);
    }

    [Fact]
    public void InactiveAgent_DoesNotTick_ButStillTakesOutsideChanges()
    {
        var (body, brain) = _world.CreateBody();
        var a = State(brain, "A");
        var b = State(brain, "B");
        var agent = _world.CreateAgent(body, a, new BaseState[] { a, b });
        _world.Step();
        agent.SetActive(false);
        _journal.Clear();

        _world.Step();
        agent.ChangeActiveState(b);

        // The missing Reason and Action entries show that the step did nothing, while the direct
        // call still ended A and initialised B. The change does not switch the agent back on.
        Assert.Equal(new[] { "A.Ended", "B.Init" }, _journal.Entries);
        Assert.False(agent.isActive);
    }

    [Fact]
    public void AgentWithoutAState_SkipsItsTick_AndWarnsOnce()
    {
        var (body, brain) = _world.CreateBody("Lost");
        var refusing = State(brain, "R", refuses: true);
        var trigger = Trigger(brain, "G", true, null);
        // The only state refuses entry, so the agent is left without a current one.
        _world.CreateAgent(body, refusing, new BaseState[] { refusing }, z => z.triggers = new BaseTrigger[] { trigger });

        for (int i = 0; i < 5; i++) _world.Step();

        // Five steps give one warning, so the message is not repeated each tick. The trigger would
        // fire if asked, and its missing entry shows that global triggers are skipped as well.
        Assert.Equal(1, _world.CountLog(LogLevel.Warning, "'Lost' has no current state"));
        Assert.DoesNotContain("G.Evaluate", _journal.Entries);
    }
}

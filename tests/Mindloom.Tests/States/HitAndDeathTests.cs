/*
 * Checks how an agent reacts to a hit and how it dies, by driving a simulated world step by step.
 * Each test builds a body and a brain, adds configured states to the brain, creates the agent with
 * them and lets a first step run before anything happens. Hits come in through agent.Damage and
 * death through ChangeActiveState, after which the clock is moved on by Step or AdvanceTo. Results
 * are read from the agent's current state, the world's count of log entries and the objects that
 * still exist.
 */
using Mindloom.Tests.Doubles;
using Platform;
using Platform.Physics;

namespace Mindloom.Tests.States;

public class HitAndDeathTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so clock, scene and log start fresh
    /// and the warning counts are exact totals.
    /// </summary>
    private readonly AgentWorld _world = new();

    /// <summary>
    /// The hit lands at 1 s and its half second ends at 1.5 s: no warning yet at 1.25 s, exactly
    /// one by 3.75 s although the state keeps running.
    /// </summary>
    [Fact]
    public void GotHit_WithoutAStateToGoTo_WarnsOncePerEntryAfterItsTime_AndStays()
    {
        var (body, brain) = _world.CreateBody();
        var walk = brain.AddComponent<ProbeState>();
        var hit = brain.AddComponent<GotHitState>(s => s.hitStateDuration = 0.5f);
        var agent = _world.CreateAgent(body, walk, new BaseState[] { walk, hit });
        _world.Step(1f);
        agent.Damage(1f);

        _world.Step(0.25f);
        Assert.Equal(0, _world.CountLog(LogLevel.Warning, "No state set to change into"));
        for (int i = 0; i < 5; i++) _world.Step(0.5f);
        Assert.Equal(1, _world.CountLog(LogLevel.Warning, "No state set to change into"));
        Assert.Same(hit, agent.currentState);

        // A hit taken while the reaction is current enters it anew and arms the warning again,
        // which brings the total to 2.
        agent.Damage(1f);
        for (int i = 0; i < 5; i++) _world.Step(0.5f);
        Assert.Equal(2, _world.CountLog(LogLevel.Warning, "No state set to change into"));
        Assert.Same(hit, agent.currentState);
    }

    /// <summary>
    /// From the second hit on, previousState is the reaction itself, so it cannot tell where to
    /// return to. The state holds InterruptedState for that, and a repeated entry must leave it at
    /// Walk.
    /// </summary>
    [Fact]
    public void GotHit_HitAgainDuringTheReaction_ReturnsToTheStateTheFirstHitInterrupted()
    {
        var (body, brain) = _world.CreateBody();
        var walk = brain.AddComponent<ProbeState>(s => s.name = "Walk");
        var hit = brain.AddComponent<GotHitState>(s => { s.hitStateDuration = 0.5f; s.returnToPreviousState = true; });
        var agent = _world.CreateAgent(body, walk, new BaseState[] { walk, hit });
        _world.Step(1f);

        agent.Damage(1f);
        _world.Step(0.25f);
        agent.Damage(1f);
        Assert.Same(hit, agent.previousState);
        // The clock reads 1.75 s and then 2 s, past the half second counted from the second hit at
        // 1.25 s as well as from the first.
        _world.Step(0.5f);
        _world.Step(0.25f);

        Assert.Same(walk, agent.currentState);
        Assert.Same(walk, hit.InterruptedState);
    }

    /// <summary>
    /// The reaction's time is up at 2.5 s, but Guard may not be entered before 4 s. Still reacting
    /// at 3.5 s and guarding at 4.5 s means the return is tried again until it is allowed, not
    /// dropped after one refusal.
    /// </summary>
    [Fact]
    public void GotHit_ReturningToAStateThatCoolsDown_WaitsInTheReaction_AndReturnsOnceItMay()
    {
        var (body, brain) = _world.CreateBody();
        var guard = brain.AddComponent<ProbeCooldownState>(s => { s.name = "Guard"; s.cooldownTime = 2f; });
        var hit = brain.AddComponent<GotHitState>(s => { s.hitStateDuration = 0.5f; s.returnToPreviousState = true; });
        var agent = _world.CreateAgent(body, null, new BaseState[] { guard, hit });
        _world.Step(1f);
        agent.ChangeActiveState(guard); // at 1 s
        _world.Step(1f);

        agent.Damage(1f); // leaves the guard state at 2 s: it cools down until 4 s
        // Guard was current from 1 s to 2 s; clearing its journal makes the zero below count only
        // what happens during the cool-down.
        guard.journal.Clear();
        _world.AdvanceTo(3.5f, 0.5f);
        Assert.Same(hit, agent.currentState);
        Assert.Equal(0, guard.journal.Count("Guard.Action"));
        _world.AdvanceTo(4.5f, 0.5f);

        Assert.Same(guard, agent.currentState);
    }

    /// <summary>
    /// The check runs at 2 s. Had the end of the reaction started its 10 s cool-down,
    /// CanSwitchToState would still be false then.
    /// </summary>
    [Fact]
    public void GotHit_GoesToItsConfiguredState_AndStartsNoCooldownWhenItEnds()
    {
        var (body, brain) = _world.CreateBody();
        var walk = brain.AddComponent<ProbeState>();
        var flee = brain.AddComponent<ProbeState>();
        var hit = brain.AddComponent<GotHitState>(s => { s.hitStateDuration = 0.5f; s.changeToState = flee; s.cooldownTime = 10f; });
        var agent = _world.CreateAgent(body, walk, new BaseState[] { walk, hit, flee });
        _world.Step(1f);
        agent.Damage(1f);

        _world.Step(1f);

        Assert.Same(flee, agent.currentState);
        Assert.True(hit.CanSwitchToState());
    }

    /// <summary>
    /// The new tag goes to the body, while the brain that carries the state stays "Untagged".
    /// Collider destruction reaches down the hierarchy, so the limb's collider goes too. The body
    /// survives because destroyGameObject is not set.
    /// </summary>
    [Fact]
    public void Dead_RetagsTheAgentObject_AndDestroysCollidersComponentsAndObjects()
    {
        var (body, brain) = _world.CreateBody();
        var bodyCollider = body.AddComponent<BoxCollider>();
        var limb = _world.Scene.CreateObject("Limb", body.Transform);
        var limbCollider = limb.AddComponent<SphereCollider>();
        var doomed = body.AddComponent<ProbeTrigger>();
        var banner = _world.Scene.CreateObject("Banner");
        var walk = brain.AddComponent<ProbeState>();
        var dead = brain.AddComponent<DeadState>(s =>
        {
            s.changeTag = true;
            s.deadTag = "UnActiveNPC";
            s.destroyColliders = true;
            s.destroyComponents = true;
            s.componentsToDestroy = new Component[] { doomed };
            s.destroyGameObjects = true;
            s.gameObjectsToDestroy = new[] { banner };
        });
        var agent = _world.CreateAgent(body, walk, new BaseState[] { walk, dead });
        _world.Step();

        agent.ChangeActiveState(dead);
        _world.Step();

        Assert.Equal("UnActiveNPC", body.Tag);
        Assert.Equal("Untagged", brain.Tag);
        Assert.False(bodyCollider.IsSet());
        Assert.False(limbCollider.IsSet());
        Assert.False(doomed.IsSet());
        Assert.False(banner.IsSet());
        Assert.True(body.IsSet());
    }

    /// <summary>
    /// Entered at 1 s with a delay of 2 s, the body is due to go at 3 s: still there at 2.9 s, gone
    /// by 3.2 s.
    /// </summary>
    [Fact]
    public void Dead_DestroysTheAgentAfterItsDelay()
    {
        var (body, brain) = _world.CreateBody();
        var walk = brain.AddComponent<ProbeState>();
        var dead = brain.AddComponent<DeadState>(s => { s.destroyGameObject = true; s.destroyAfterTime = 2f; });
        var agent = _world.CreateAgent(body, walk, new BaseState[] { walk, dead });
        _world.Step(1f);
        agent.ChangeActiveState(dead);

        _world.Step(1f);
        _world.Step(0.9f);
        Assert.True(body.IsSet());
        _world.Step(0.2f);
        _world.Step(0.1f);

        Assert.False(body.IsSet());
    }

    /// <summary>
    /// CanGetHit answers by the agent's current state: true in walk, false in dead. The refused hit
    /// has no effect, so health stays at 100 instead of falling to 70 and the reaction is not
    /// entered.
    /// </summary>
    [Fact]
    public void Dead_RefusesFurtherHits_WhileAnyOtherStateTakesThem()
    {
        var (body, brain) = _world.CreateBody();
        var walk = brain.AddComponent<ProbeState>();
        var hit = brain.AddComponent<GotHitState>();
        var dead = brain.AddComponent<DeadState>();
        var agent = _world.CreateAgent(body, walk, new BaseState[] { walk, hit, dead });
        _world.Step(1f);

        Assert.True(hit.CanGetHit(agent));
        agent.ChangeActiveState(dead);
        agent.Damage(30f);

        Assert.False(hit.CanGetHit(agent));
        Assert.Equal(100f, agent.health);
        Assert.Same(dead, agent.currentState);
    }

    [Fact]
    public void Dead_WithoutADeadTag_KeepsTheTag_AndSaysSo()
    {
        var (body, brain) = _world.CreateBody();
        body.Tag = "NPC";
        var walk = brain.AddComponent<ProbeState>();
        var dead = brain.AddComponent<DeadState>(s => s.changeTag = true);
        var agent = _world.CreateAgent(body, walk, new BaseState[] { walk, dead });
        _world.Step();

        agent.ChangeActiveState(dead);
        _world.Step();
        _world.Step();
        Assert.Equal("NPC", body.Tag);
        Assert.Equal(1, _world.CountLog(LogLevel.Warning, "has no dead tag"));

        // Entering the state while it is already current counts as a new entry. No step runs
        // before the count is read, so the warning has to be written during the change itself.
        agent.ChangeActiveState(dead);
        Assert.Equal(2, _world.CountLog(LogLevel.Warning, "has no dead tag"));
    }
}

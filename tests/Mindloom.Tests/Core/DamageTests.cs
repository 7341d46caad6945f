/*
 * Tests how damage changes an agent's health and state. Agent() sets up a walking state, a dead
 * state and optionally a got-hit state, and each test then deals damage and reads health, current
 * state and log. Two checks are kept apart: without a got-hit state, or while dead, the damage
 * itself is dropped, whereas a got-hit state that is cooling down only blocks the change of state.
 */
using Mindloom.Tests.Doubles;
using Platform;

namespace Mindloom.Tests.Core;

public class DamageTests
{
    private readonly AgentWorld _world = new();

    private (Zoziruzav Agent, ProbeState Walk, GotHitState? GotHit, DeadState Dead) Agent(bool withGotHit = true)
    {
        var (body, brain) = _world.CreateBody();
        var walk = brain.AddComponent<ProbeState>(s => s.name = "Walk");
        var gotHit = withGotHit ? brain.AddComponent<GotHitState>(s => { s.name = "Hit"; s.returnToPreviousState = true; }) : null;
        var dead = brain.AddComponent<DeadState>(s => s.name = "Dead");
        var states = withGotHit ? new BaseState[] { walk, gotHit!, dead } : new BaseState[] { walk, dead };
        var agent = _world.CreateAgent(body, walk, states);
        // Moves game time off zero, at which a fresh cooldown state refuses entry; the got-hit
        // state has a cooldown too.
        _world.Step(1f);
        return (agent, walk, gotHit, dead);
    }

    /// <summary>
    /// Health starts at 100 and loses damage times multiplier: 10 x 0.5 takes 5 and leaves 95, and
    /// 1 x 2.5 leaves 97.5.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.5f, 95f, "Got 5 damage")]
    [InlineData(10f, 1f, 90f, "Got 10 damage")]
    [InlineData(1f, 2.5f, 97.5f, "Got 2.5 damage")]
    [InlineData(200f, 1f, -100f, "Got 200 damage")] // health is not clamped
    public void Damage_ScaledByTheMultiplier_LowersHealth_LogsIt_AndEntersTheGotHitState(float damage, float multiplier, float health, string line)
    {
        var (agent, _, gotHit, _) = Agent();
        agent.SetDamageMultiplier(multiplier);

        agent.Damage(damage);

        Assert.Equal(health, agent.health, 4);
        Assert.Equal(1, _world.CountLog(LogLevel.Info, line));
        Assert.Same(gotHit, agent.currentState);
    }

    [Fact]
    public void Damage_WhileDead_IsRefused_HealthUnchanged_NothingLogged()
    {
        var (agent, _, _, dead) = Agent();
        agent.ChangeActiveState(dead);

        agent.GotHit(10f);

        Assert.Equal(100f, agent.health);
        Assert.Same(dead, agent.currentState);
        Assert.Equal(0, _world.CountLog(LogLevel.Info, "damage"));
    }

    [Fact]
    public void Damage_WithoutAGotHitState_IsIgnored()
    {
        var (agent, walk, _, _) = Agent(withGotHit: false);

        agent.Damage(10f);

        // With no state to react to the hit, the damage is dropped altogether, so health stays at
        // its full value.
        Assert.Equal(100f, agent.health);
        Assert.Same(walk, agent.currentState);
    }

    [Fact]
    public void Damage_WhileTheGotHitStateCoolsDown_LowersHealth_ButKeepsTheState()
    {
        var (agent, walk, gotHit, _) = Agent();
        // Puts the end of the cooldown 5 seconds ahead, so the state refuses entry when the damage
        // arrives. The lost health is not given back for that.
        gotHit!.cooledDownTime = _world.Now + 5f;

        agent.Damage(10f);

        Assert.Equal(90f, agent.health);
        Assert.Same(walk, agent.currentState);
    }

    [Fact]
    public void GotHitState_ReturnsToTheInterruptedState_AfterItsDuration()
    {
        var (agent, walk, gotHit, _) = Agent();
        agent.Damage(1f);
        Assert.Same(gotHit, agent.currentState);

        // The state must still be active after 0.5 seconds and be over after 1.1 in all, so its
        // default duration has to end between the two. It then goes back to Walk because Agent()
        // sets returnToPreviousState.
        _world.Step(0.5f);
        Assert.Same(gotHit, agent.currentState);
        _world.Step(0.6f);

        Assert.Same(walk, agent.currentState);
    }
}

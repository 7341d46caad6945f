/*
 * Tests when a state with a cooldown may be entered again. Agent() pairs such a state with a plain
 * one, and the tests move game time to exact points, switch between the two and ask whether entry
 * is allowed. The cooldown can begin on entering or on leaving the state, as
 * startCooldownOnStateEnd decides.
 */
using Mindloom.Tests.Doubles;

namespace Mindloom.Tests.Core;

public class CooldownTests
{
    private readonly AgentWorld _world = new();

    private (Zoziruzav Agent, ProbeState Other, ProbeCooldownState Resting) Agent(bool startOnEnd)
    {
        var (body, brain) = _world.CreateBody();
        var other = brain.AddComponent<ProbeState>(s => s.name = "Other");
        var resting = brain.AddComponent<ProbeCooldownState>(s => { s.name = "Rest"; s.cooldownTime = 5f; s.startCooldownOnStateEnd = startOnEnd; });
        var agent = _world.CreateAgent(body, other, new BaseState[] { other, resting });
        return (agent, other, resting);
    }

    [Theory]
    [InlineData(true, 12f, false, 3f)]
    [InlineData(true, 15f, false, 0f)] // the end itself still refuses: strictly before now
    [InlineData(true, 16f, true, 0f)]
    [InlineData(false, 12f, false, 3f)]
    [InlineData(false, 15f, false, 0f)]
    [InlineData(false, 16f, true, 0f)]
    public void CooldownOfFiveSeconds_FromTimeTen_RefusesEntryUntilItHasPassed(bool startOnEnd, float now, bool accepts, float remaining)
    {
        var (agent, other, resting) = Agent(startOnEnd);
        // Both modes are timed so that the cooldown begins at 10 and ends at 15. When it starts on
        // leaving, the state runs from 9 to 10; when it starts on entering, it runs from 10 to 11.
        // At 12, 3 seconds therefore remain in either mode.
        _world.AdvanceTo(startOnEnd ? 9f : 10f);
        agent.ChangeActiveState(resting);
        _world.AdvanceTo(startOnEnd ? 10f : 11f);
        agent.ChangeActiveState(other);

        _world.AdvanceTo(now);

        Assert.Equal(accepts, resting.CanSwitchToState());
        Assert.Equal(accepts, resting.CoolDownFinished());
        Assert.Equal(remaining, resting.GetRemainingCooldownTime(), 4);
        // A refused change is not an error: the agent simply stays in the other state.
        agent.ChangeActiveState(resting);
        Assert.Same(accepts ? resting : other, agent.currentState);
    }

    [Fact]
    public void FreshCooldownState_RefusesEntry_WhileGameTimeIsExactlyZero_AndAcceptsItAfter()
    {
        var (_, _, resting) = Agent(startOnEnd: true);
        // Even without a cooldown time, entry needs an end strictly before the current time, which
        // cannot hold while that time is 0.
        resting.cooldownTime = 0f;

        Assert.Equal(0f, _world.Now);
        Assert.False(resting.CanSwitchToState());
        _world.Step();
        Assert.True(resting.CanSwitchToState());
    }

    [Fact]
    public void TriggerCooldown_StartsTheCooldownFromNow()
    {
        var (_, _, resting) = Agent(startOnEnd: true);
        _world.AdvanceTo(2f);

        resting.TriggerCooldown();

        // Triggered at 2 with a cooldown of 5 seconds, it ends at 7, without the state having been
        // entered.
        Assert.Equal(7f, resting.cooledDownTime, 4);
        Assert.False(resting.CanSwitchToState());
    }
}

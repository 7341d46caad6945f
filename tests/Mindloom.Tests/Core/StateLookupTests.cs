/*
 * Checks how an agent looks up its states by name, index and type, and what replacing entries in
 * its state list does. The constructor gives one body five states and keeps them in _states in the
 * order the agent receives them, so expected results are written as positions in that array. Names
 * and classes repeat, which makes first match, exact class and derived class give different
 * answers. xUnit builds a new instance for each case, so replacing states in one test cannot
 * disturb another.
 */
using Mindloom.Tests.Doubles;

namespace Mindloom.Tests.Core;

public class StateLookupTests
{
    private readonly AgentWorld _world = new();
    private readonly Zoziruzav _agent;
    private readonly BaseState[] _states;

    public StateLookupTests()
    {
        var (body, brain) = _world.CreateBody();
        // Order matters: 0 and 2 share a name, 1 and 4 share a class that also counts as a
        // ProbeCooldownState, and moving an entry shifts the indexes the tests expect.
        _states = new BaseState[]
        {
            brain.AddComponent<ProbeState>(s => s.name = "Idle"),
            brain.AddComponent<DerivedCooldownState>(s => s.name = "Rest"),
            brain.AddComponent<OtherProbeState>(s => s.name = "Idle"),
            brain.AddComponent<ProbeCooldownState>(s => s.name = "Guard"),
            brain.AddComponent<DerivedCooldownState>(s => s.name = "Nap"),
        };
        _agent = _world.CreateAgent(body, _states[0], _states);
    }

    [Theory]
    [InlineData("Idle", 0)]  // the first of two with that name
    [InlineData("Guard", 3)]
    [InlineData("guard", -1)]
    [InlineData("Probe", -1)]
    public void GetStateByName_ReturnsTheFirstStateWithThatExactName(string name, int expected)
    {
        // An expected -1 stands for null. "guard" gives null because case counts, and "Probe"
        // because a class name is not a state name.
        Assert.Same(expected < 0 ? null : _states[expected], _agent.GetStateByName(name));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 4)]
    [InlineData(5, -1)]
    [InlineData(-1, -1)]
    public void GetStateByIndex_ReturnsNoneOutsideTheList(int index, int expected)
    {
        Assert.Same(expected < 0 ? null : _states[expected], _agent.GetStateByIndex(index));
    }

    [Fact]
#pragma warning disable CA2263 // the Type overloads are what these tests are about
    public void GetStateOfAKind_MatchesDerivedClasses_ButGetStateOfAType_OnlyTheExactClass()
    {
        Assert.Same(_states[1], _agent.GetState<CooldownableState>());
        Assert.Same(_states[0], _agent.GetState<ProbeState>());
        // Null although three cooldown states are in the list, since none of them has
        // CooldownableState itself as its class.
        Assert.Null(_agent.GetState(typeof(CooldownableState)));
        Assert.Same(_states[3], _agent.GetState(typeof(ProbeCooldownState)));
        Assert.Same(_states[2], _agent.GetState(typeof(OtherProbeState)));
    }

    [Fact]
    public void GetStatesOfAType_MatchesExactly_GetStatesOfAKind_DerivedToo_BothInListOrder()
    {
        Assert.Equal(new[] { _states[3] }, _agent.GetStates(typeof(ProbeCooldownState)));
        Assert.Empty(_agent.GetStates(typeof(CooldownableState)));
        Assert.Equal(new[] { _states[1], _states[3], _states[4] }, _agent.GetStates<ProbeCooldownState>());
        Assert.Equal(new[] { _states[0], _states[2] }, _agent.GetStates<ProbeState>());
    }
#pragma warning restore CA2263

    [Fact]
    public void GetAllStates_IsTheListItself_AndReplacingStatesLeavesTheCurrentOne()
    {
        _world.Step();
        Assert.Same(_agent.states, _agent.GetAllStates());
        var current = _agent.currentState;

        // Index 0 holds the state entered by the step above, so the current state leaves the list
        // here and must still stay current.
        _agent.ReplaceStateAtIndex(_states[4], 0);
        Assert.Same(_states[4], _agent.GetStateByIndex(0));
        _agent.ReplaceAllStates(new[] { _states[3] });

        Assert.Equal(1, _agent.stateCount);
        Assert.Same(current, _agent.currentState);
    }
}

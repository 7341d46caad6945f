/*
 * Checks how save ids are handed out: -1 asks for a fresh id, while other values tested come back
 * as given. Fresh ids come from a counter that setting an id can raise but not lower. Components
 * draw from the same counter on their first GetSaveID and keep the result.
 */
using Mindloom.Tests.Doubles;
using Platform;

namespace Mindloom.Tests.Core;

/// <summary>Each test draws from a counter of its own, as a freshly started process does.</summary>
public sealed class SaveIdTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this scope opens before the test body and
    /// Dispose closes it afterwards.
    /// </summary>
    private readonly AmbientInstance<SaveIdCounter>.Scope _counter = SaveIdDistributor.Use(new SaveIdCounter());

    public void Dispose() => _counter.Dispose();

    [Fact]
    public void FreshIds_StartAtOne_AndStayAboveEveryIdSet()
    {
        Assert.Equal(1, SaveIdDistributor.GetId(-1));
        Assert.Equal(2, SaveIdDistributor.GetId(-1));
        SaveIdDistributor.SetId(10);
        Assert.Equal(11, SaveIdDistributor.GetId(-1));
        // 5 is below the 11 already given, so the counter stays and the next id is 12.
        SaveIdDistributor.SetId(5);
        Assert.Equal(12, SaveIdDistributor.GetId(-1));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(-2)]
    public void GivenIds_ComeBackUnchanged_AndHandOutNothing(int id)
    {
        Assert.Equal(id, SaveIdDistributor.GetId(id));
        Assert.Equal(0, SaveIdDistributor.currentId);
    }

    [Fact]
    public void Component_GetsAFreshIdOnce_AndSetIdsRaiseTheCounter()
    {
        var world = new AgentWorld();
        var brain = world.Scene.CreateObject("States");
        var first = brain.AddComponent<ProbeState>();
        var second = brain.AddComponent<ProbeState>();
        Assert.Equal(-1, first.saveId);

        Assert.Equal(1, first.GetSaveID());
        Assert.Equal(1, first.GetSaveID());
        second.SetSaveID(40);
        var third = brain.AddComponent<ProbeState>();

        Assert.Equal(41, third.GetSaveID());
        Assert.Equal(40, second.GetSaveID());
    }
}

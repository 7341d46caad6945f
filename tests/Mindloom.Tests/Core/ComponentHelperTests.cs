/*
 * Tests how ComponentHelper adds a component from a class name and namespace given as text, and
 * how components report their display names. The lookup cases expect either a component on the
 * target object or null, never an exception.
 */
using Mindloom.Tests.Doubles;
using Platform;

namespace Mindloom.Tests.Core;

public class ComponentHelperTests
{
    /// <summary>
    /// Only the object is kept, because neither test needs to step the world.
    /// </summary>
    private readonly SceneObject _target = new AgentWorld().Scene.CreateObject("Holder");

    /// <summary>
    /// The fallback to the bare name finds only types outside any namespace. That is why
    /// GlobalNamespaceProbe resolves from "Nowhere" while ProbeState, which lives in a namespace,
    /// does not.
    /// </summary>
    [Theory]
    [InlineData("ProbeState", "Mindloom.Tests.Doubles", typeof(ProbeState))]
    [InlineData("Zoziruzav", "Mindloom", typeof(Zoziruzav))]
    [InlineData("GlobalNamespaceProbe", "Nowhere", typeof(GlobalNamespaceProbe))] // falls back to the bare name
    [InlineData("GlobalNamespaceProbe", "", typeof(GlobalNamespaceProbe))]
    [InlineData("ProbeState", "Nowhere", null)]
    [InlineData("TaggedObjectFinder", "Mindloom", null)]   // not a component
    [InlineData("BaseState", "Mindloom", null)]            // abstract
    [InlineData("NoSuchThing", "Mindloom", null)]
    public void AddComponentByName_ResolvesOnlyConcreteComponents(string name, string ns, Type? expected)
    {
        var added = ComponentHelper.AddComponentByName(_target, name, ns);

        Assert.Equal(expected, added is null ? null : added.GetType());
        if (added is not null) Assert.Same(_target, added.Owner);
    }

    [Fact]
    public void DisplayNames_DefaultToTheFullClassName_UnlessTheClassNamesItself()
    {
        var agent = _target.AddComponent<Zoziruzav>();
        var state = _target.AddComponent<ProbeState>();

        Assert.Equal("Mindloom.Zoziruzav", agent.GetDisplayName());
        Assert.Equal("Probe", state.GetDisplayName());
        Assert.Equal("Got Hit", _target.AddComponent<GotHitState>().displayName);
        Assert.Equal("Dead", _target.AddComponent<DeadState>().displayName);
        // A name set on the instance takes precedence over "Probe", the one its class supplies.
        state.SetDisplayName("Grazing");
        Assert.Equal("Grazing", state.GetDisplayName());
    }
}

/*
 * Checks how the within and beyond distance triggers turn target distances into one answer under
 * each negotiation mode, with inversion, and inside a running agent. All but the last test go
 * through Evaluate, which fills the world of its own test instance, takes one step and asks the
 * trigger. Targets stay in that world, so a second question in the same test is put to a new
 * DistanceTriggerTests. The last test lets the agent itself make the transition.
 */
using System.Numerics;
using Mindloom.Tests.Doubles;

namespace Mindloom.Tests.Triggers;

public class DistanceTriggerTests
{
    private readonly AgentWorld _world = new();

    /// <summary>
    /// Targets are strung along x, so each distance is simply an x coordinate. The trigger keeps
    /// its default threshold, which the rows below take to be 1.
    /// </summary>
    private bool Evaluate<T>(float[] distances, DistanceNegotiation mode, bool invert = false) where T : DistanceTrigger, new()
    {
        for (int i = 0; i < distances.Length; i++) _world.CreateTarget("Player " + i, new Vector3(distances[i], 0, 0));
        var (body, brain) = _world.CreateBody();
        var trigger = brain.AddComponent<T>(t =>
        {
            t.negotiationMode = mode;
            t.invertResult = invert;
        });
        var state = brain.AddComponent<ProbeState>(s => s.triggers = new BaseTrigger[] { trigger });
        var agent = _world.CreateAgent(body, state, new BaseState[] { state });
        _world.Step();
        // Inversion is read through HandleEvaluate, while the plain cases read the raw answer of
        // Evaluate.
        return invert ? trigger.HandleEvaluate(agent) : trigger.Evaluate(agent);
    }

    [Theory]
    [InlineData(DistanceNegotiation.Default, false)]
    [InlineData(DistanceNegotiation.Any, false)]
    [InlineData(DistanceNegotiation.All, false)]
    public void Within_WithNoTargets_IsFalse_AndBeyond_IsTrue_InEveryMode(DistanceNegotiation mode, bool within)
    {
        Assert.Equal(within, Evaluate<WithinDistanceTrigger>(Array.Empty<float>(), mode));
        var other = new DistanceTriggerTests();
        Assert.True(other.Evaluate<BeyondDistanceTrigger>(Array.Empty<float>(), mode));
    }

    /// <summary>
    /// With targets at 0.5 and 2, Default follows the nearest one (within only), Any accepts one
    /// match for each trigger (both true), and All needs every target to match (both false).
    /// </summary>
    [Theory]
    // one target exactly on the threshold: neither within nor beyond
    [InlineData(new[] { 1f }, DistanceNegotiation.Default, false, false)]
    [InlineData(new[] { 1f }, DistanceNegotiation.Any, false, false)]
    [InlineData(new[] { 1f }, DistanceNegotiation.All, false, false)]
    // one near (0.5) and one far (2)
    [InlineData(new[] { 0.5f, 2f }, DistanceNegotiation.Default, true, false)]
    [InlineData(new[] { 0.5f, 2f }, DistanceNegotiation.Any, true, true)]
    [InlineData(new[] { 0.5f, 2f }, DistanceNegotiation.All, false, false)]
    // both near, both far
    [InlineData(new[] { 0.5f, 0.9f }, DistanceNegotiation.All, true, false)]
    [InlineData(new[] { 1.5f, 2f }, DistanceNegotiation.Default, false, true)]
    public void Targets_AreNegotiated_ByTheMode(float[] distances, DistanceNegotiation mode, bool within, bool beyond)
    {
        Assert.Equal(within, Evaluate<WithinDistanceTrigger>(distances, mode));
        Assert.Equal(beyond, new DistanceTriggerTests().Evaluate<BeyondDistanceTrigger>(distances, mode));
    }

    [Fact]
    public void Inversion_TurnsTheNoTargetResults_Around()
    {
        Assert.True(Evaluate<WithinDistanceTrigger>(Array.Empty<float>(), DistanceNegotiation.Default, invert: true));
        Assert.False(new DistanceTriggerTests().Evaluate<BeyondDistanceTrigger>(Array.Empty<float>(), DistanceNegotiation.Default, invert: true));
    }

    [Fact]
    public void AWithinDistanceTrigger_MovesTheAgentToItsState_WhenATargetComesNear()
    {
        var player = _world.CreateTarget("Player", new Vector3(10, 0, 0));
        var (body, brain) = _world.CreateBody();
        var fled = brain.AddComponent<ProbeState>(s => s.name = "Fled");
        var near = brain.AddComponent<WithinDistanceTrigger>(t =>
        {
            t.distanceThreshold = 3f;
            t.transitionState = fled;
        });
        var calm = brain.AddComponent<ProbeState>(s => s.triggers = new BaseTrigger[] { near });
        var agent = _world.CreateAgent(body, calm, new BaseState[] { calm, fled });
        _world.Step();
        Assert.Same(calm, agent.currentState);

        // 2.9 is just under the threshold of 3, whereas the 10 before it left the agent calm.
        player.Transform.Position = new Vector3(2.9f, 0, 0);
        _world.Step();

        Assert.Same(fled, agent.currentState);
    }
}

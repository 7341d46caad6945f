/*
 * Tests whether a trigger judges a target reachable by navigation, when it plans a new path and
 * when it reuses the old one, and what it answers if no judgement is possible. Planner builds the
 * agent, steps the world and then enters the trigger by hand, because the state does not list it
 * and the agent would not drive it. From there each test calls the trigger itself, so the number
 * of evaluations is exactly known. Most scenes use CreateGrounds, whose two separate meshes make
 * the island unreachable from the yard.
 */
using System.Numerics;
using Mindloom.Tests.Doubles;
using Platform;
using Platform.Navigation;

namespace Mindloom.Tests.Triggers;

public class PathReachableTriggerTests
{
    private static readonly Vector3 OnTheIsland = new(30, 0, 0);

    private readonly AgentWorld _world = new();

    /// <summary>
    /// A running count for the whole navigation world, so a test compares it with a value noted
    /// earlier rather than reading it as it stands.
    /// </summary>
    private long CalculatedPaths => _world.Engine.GetSystem<NavigationWorld>().CalculatedPaths;

    /// <summary>A 20-unit yard around the origin and, apart from it, a 6-unit island at <see cref="OnTheIsland"/>.</summary>
    private void CreateGrounds()
    {
        _world.CreateGround(20f);
        _world.CreateGround(6f, OnTheIsland);
    }

    /// <summary>
    /// An agent at <paramref name="position"/> whose one state carries the trigger, unwired: the tests evaluate by
    /// hand, after an entry made with <c>HandleInit</c>. Create the targets first.
    /// </summary>
    private (Zoziruzav Agent, PathReachableTrigger Trigger) Planner(Vector3 position = default, bool withNavigation = true,
        Action<PathReachableTrigger>? configure = null)
    {
        var (body, brain) = _world.CreateBody(position: position);
        if (withNavigation) body.AddComponent<NavMeshAgent>();
        var trigger = brain.AddComponent<PathReachableTrigger>(t => configure?.Invoke(t));
        var owner = brain.AddComponent<ProbeState>();
        var agent = _world.CreateAgent(body, owner, new BaseState[] { owner });
        _world.Step();
        // Stands in for the state entry. Calling it again later makes the trigger drop its plan,
        // as a real new entry would.
        trigger.HandleInit(agent, agent.objectFinder);
        return (agent, trigger);
    }

    /// <summary>
    /// Status alone does not decide. For the target 3 units above the mesh the path is Partial in
    /// both rows, but it ends at (5, 0, 5), so only the height differs and ignoreYPosition settles
    /// the answer.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 5f, true, true, NavMeshPathStatus.Complete)]
    [InlineData(5f, 0f, 5f, false, true, NavMeshPathStatus.Complete)]
    [InlineData(30f, 0f, 0f, true, false, NavMeshPathStatus.Partial)]   // on the island: the path stops at the yard's edge
    [InlineData(5f, 3f, 5f, true, true, NavMeshPathStatus.Partial)]     // 3 units above the mesh: the path ends right below
    [InlineData(5f, 3f, 5f, false, false, NavMeshPathStatus.Partial)]
    public void ATarget_IsReachable_WhenThePathEndsAtIt(float x, float y, float z, bool ignoreYPosition, bool reachable,
        NavMeshPathStatus status)
    {
        CreateGrounds();
        _world.CreateTarget("Player", new Vector3(x, y, z));
        var (agent, trigger) = Planner(configure: t => t.ignoreYPosition = ignoreYPosition);

        Assert.Equal(reachable, trigger.Evaluate(agent));
        Assert.Equal(status, trigger.Path!.Status);
    }

    [Fact]
    public void ThePath_IsPlannedAgain_OnlyWhenTheNearestTargetMoves_OrTheStateIsEnteredAgain()
    {
        CreateGrounds();
        var player = _world.CreateTarget("Player", new Vector3(5, 0, 5));
        var (agent, trigger) = Planner();
        // Noted after Planner, so paths calculated during the setup are left out.
        long before = CalculatedPaths;
        var plans = new List<long>();
        void Evaluate()
        {
            trigger.Evaluate(agent);
            plans.Add(CalculatedPaths - before);
        }

        Evaluate();
        Evaluate();
        agent.GetTransform().Position = new Vector3(-5, 0, -5); // the agent's own moves do not count
        Evaluate();
        player.Transform.Position = OnTheIsland;
        Evaluate();
        Evaluate();
        // Nothing has moved since the last evaluation, so a third plan can only come from this
        // entry.
        trigger.HandleInit(agent, agent.objectFinder);
        Evaluate();

        // The first evaluation plans; the repeat and the agent's move reuse that path. The
        // target's move brings plan 2, which is reused once, and the new entry brings plan 3.
        Assert.Equal(new long[] { 1, 1, 1, 2, 2, 3 }, plans);
    }

    public enum Unanswerable { NoNavigationAgent, NoTarget, AgentOffTheMesh }

    [Theory]
    [InlineData(Unanswerable.NoNavigationAgent, false)]
    [InlineData(Unanswerable.NoNavigationAgent, true)]
    [InlineData(Unanswerable.NoTarget, false)]
    [InlineData(Unanswerable.NoTarget, true)]
    [InlineData(Unanswerable.AgentOffTheMesh, false)]
    [InlineData(Unanswerable.AgentOffTheMesh, true)]
    public void WhenReachabilityCannotBeJudged_TheTriggerFires_InvertedOrNot(Unanswerable why, bool invert)
    {
        CreateGrounds();
        if (why != Unanswerable.NoTarget) _world.CreateTarget("Player", new Vector3(5, 0, 5));
        // (100, 0, 100) lies far from both the yard and the island, so the navigation agent finds
        // no mesh to stand on.
        var position = why == Unanswerable.AgentOffTheMesh ? new Vector3(100, 0, 100) : Vector3.Zero;
        var (agent, trigger) = Planner(position, withNavigation: why != Unanswerable.NoNavigationAgent, t => t.invertResult = invert);

        // HandleEvaluate is the call that applies invertResult, so true in both rows shows that
        // inversion is passed over here. The second call checks that the answer holds when
        // repeated.
        Assert.True(trigger.HandleEvaluate(agent));
        Assert.True(trigger.HandleEvaluate(agent));
    }

    [Fact]
    public void APlanThatFoundNoPath_IsTriedAgain_SoTheAnswerComesOnceTheAgentIsOnTheMesh()
    {
        _world.CreateTarget("Player", OnTheIsland);
        var (agent, trigger) = Planner(); // no mesh yet: the navigation agent stands nowhere
        bool beforeTheMesh = trigger.Evaluate(agent);

        CreateGrounds();
        _world.Step();

        Assert.True(beforeTheMesh);
        // The target has not moved and the state was not entered again, so a kept failure would
        // still give true. False shows a new plan, which found the island out of reach.
        Assert.False(trigger.Evaluate(agent));
    }

    [Fact]
    public void EditorMarkers_ShowThePathsCorners_AndItsDestination_OncePlanned()
    {
        CreateGrounds();
        _world.CreateTarget("Player", new Vector3(8, 0, -8));
        var (agent, trigger) = Planner();
        var draw = _world.Engine.DebugDraw;
        draw.Enabled = true;
        // Clears first, so that each call returns only the shapes of its own collection. Spheres
        // with 0.5 in B.X are taken as the path's markers, and A is their position.
        List<Vector3> Markers()
        {
            draw.Clear();
            _world.Engine.CollectDebugDraw();
            return draw.Shapes.Where(s => s.Kind == DebugShapeKind.Sphere && s.B.X == 0.5f).Select(s => s.A).ToList();
        }
        var beforePlanning = Markers();

        trigger.Evaluate(agent);

        Assert.Empty(beforePlanning);
        // The destination is appended as a marker of its own after the corners, so there is one
        // sphere more than the path has corners.
        var expected = trigger.Path!.Corners.ToArray().Append(new Vector3(8, 0, -8));
        Assert.Equal(expected, Markers());
    }
}

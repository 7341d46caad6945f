/*
 * Checks the order in which a patrol visits its points, where it resumes on entry and what it does
 * when points are missing. Points lays out named points along x, and CreatePatroller makes an
 * agent that starts in the patrol state, with a second state to leave to. The order tests call
 * GetNextPatrolPoint directly without moving the clock, while the others step the world and read
 * the agent's destination, state or log. Points are mostly handed over after the agent is created
 * but before the first step; otherwise the state finds none and warns.
 */
using System.Globalization;
using System.Numerics;
using Mindloom.Tests.Doubles;
using Platform;

namespace Mindloom.Tests.States;

public class PatrolStateTests
{
    private readonly AgentWorld _world = new();

    /// <summary>
    /// Names follow the position in the argument list, P0, P1 and so on, whatever the x values are.
    /// </summary>
    private Transform[] Points(params float[] xs) =>
        xs.Select((x, i) => _world.Scene.CreateObject("P" + i, new Vector3(x, 0, 0), Quaternion.Identity).Transform).ToArray();

    private (Zoziruzav Agent, PatrolState Patrol, ProbeState Other) CreatePatroller(Vector3 position, Action<PatrolState> configure)
    {
        var (body, brain) = _world.CreateBody(position: position);
        var patrol = brain.AddComponent(configure);
        var other = brain.AddComponent<ProbeState>(s => s.name = "Other");
        var agent = _world.CreateAgent(body, patrol, new BaseState[] { patrol, other });
        return (agent, patrol, other);
    }

    /// <summary>
    /// In ping-pong the last point comes up twice, since the call made there only flips the
    /// direction; at the first point the same call flips and moves on, giving 2, 2, 1, 0, 1. Once
    /// does not wrap: with 3 points the index runs on to 3 and 4, past the end of the list.
    /// </summary>
    [Theory]
    [InlineData(PatrolState.PatrolMode.Loop, 3, new[] { 0, 1, 2, 0, 1, 2, 0 })]
    [InlineData(PatrolState.PatrolMode.PingPong, 3, new[] { 0, 1, 2, 2, 1, 0, 1, 2, 2, 1 })]
    [InlineData(PatrolState.PatrolMode.PingPong, 2, new[] { 0, 1, 1, 0, 1, 1, 0 })]
    [InlineData(PatrolState.PatrolMode.Once, 3, new[] { 0, 1, 2, 3, 4 })]
    public void PointsAreVisited_InTheOrderOfTheMode(PatrolState.PatrolMode mode, int count, int[] expected)
    {
        var (_, patrol, _) = CreatePatroller(Vector3.Zero, s => s.patrolMode = mode);
        patrol.SetPatrolPoints(Points(Enumerable.Range(0, count).Select(i => i * 10f).ToArray()));

        var visited = new List<int>();
        for (int i = 0; i < expected.Length; i++)
        {
            // The index is noted before each advance, so the list begins with the starting point.
            visited.Add(patrol.CurrentPatrolPoint);
            patrol.GetNextPatrolPoint();
        }

        Assert.Equal(expected, visited);
    }

    /// <summary>
    /// With 2 points the rule leaves a single choice, so the draws alternate; with 5 each draw
    /// picks among the other four. In 200 draws the chance that an evenly drawn point never turns
    /// up is negligible, so the final count is dependable.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void RandomMode_NeverDrawsThePointJustReached(int count)
    {
        var (_, patrol, _) = CreatePatroller(Vector3.Zero, s => s.patrolMode = PatrolState.PatrolMode.Random);
        patrol.SetPatrolPoints(Points(Enumerable.Range(0, count).Select(i => i * 10f).ToArray()));

        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            int reached = patrol.CurrentPatrolPoint;
            patrol.GetNextPatrolPoint();
            Assert.NotEqual(reached, patrol.CurrentPatrolPoint);
            Assert.InRange(patrol.CurrentPatrolPoint, 0, count - 1);
            seen.Add(patrol.CurrentPatrolPoint);
        }
        Assert.Equal(count, seen.Count);
    }

    /// <summary>
    /// The state collects the group's descendants at every depth, so "E below D" is listed, while
    /// an inactive object takes its children out with it. Names compare character by character, not
    /// by number, which puts P10 before P2.
    /// </summary>
    [Fact]
    public void GroupPoints_AreOrderedByName_CultureAware_AndInactiveOnesAreLeftOut()
    {
        var previous = CultureInfo.CurrentCulture;
        // The sort follows the current culture, so the test pins one and restores it in the
        // finally block; otherwise the result would hang on the machine's settings and the change
        // could leak into later code.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        try
        {
            var group = _world.Scene.CreateObject("Route");
            foreach (var name in new[] { "C", "A", "b", "P2", "P10" }) _world.Scene.CreateObject(name, group.Transform);
            var hidden = _world.Scene.CreateObject("B hidden", group.Transform);
            _world.Scene.CreateObject("B2 below hidden", hidden.Transform);
            hidden.SetActive(false);
            var nested = _world.Scene.CreateObject("D", group.Transform);
            _world.Scene.CreateObject("E below D", nested.Transform);

            var (_, patrol, _) = CreatePatroller(Vector3.Zero, s => s.patrolPointsGroup = group.Transform);

            // Ordinal order would put "b" after every capital and "P2" before "P10" would still hold; the culture
            // puts lower case b between A and C.
            Assert.Equal(new[] { "A", "b", "C", "D", "E below D", "P10", "P2" }, patrol.PatrolPoints!.Select(p => p.Owner.Name));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// Unlike the children of a group, points passed as an array are not sorted: x = 20, 0, 10
    /// stays as given.
    /// </summary>
    [Fact]
    public void HandedInPoints_KeepTheirOrder_AndStartFromTheFirst()
    {
        var (_, patrol, _) = CreatePatroller(Vector3.Zero, _ => { });
        var points = Points(20, 0, 10);
        patrol.SetPatrolPoints(points);

        Assert.Equal(points, patrol.PatrolPoints);
        Assert.Equal(0, patrol.CurrentPatrolPoint);
    }

    /// <summary>
    /// From x = 11 the points at 0, 10 and 20 are 11, 1 and 9 away, so point 1 is nearest.
    /// NearestNextNode takes the index after it, 2, even though the direction is backward. Of these
    /// modes only Reset turns the direction back to 1.
    /// </summary>
    [Theory]
    [InlineData(PatrolState.ContinuePatrolMode.Reset, 0, 1)]
    [InlineData(PatrolState.ContinuePatrolMode.ContinuePrevious, 2, -1)]
    [InlineData(PatrolState.ContinuePatrolMode.NearestNode, 1, -1)]
    [InlineData(PatrolState.ContinuePatrolMode.NearestNextNode, 2, -1)]
    public void Entry_SetsTheCurrentPoint_ByTheContinueMode(PatrolState.ContinuePatrolMode mode, int expectedPoint, int expectedDirection)
    {
        // Leave the state walking backward toward point 2, then come back in next to point 1.
        var (agent, patrol, other) = CreatePatroller(new Vector3(11, 0, 0), s =>
        {
            s.patrolMode = PatrolState.PatrolMode.PingPong;
            s.continuePatrolMode = mode;
        });
        patrol.SetPatrolPoints(Points(0, 10, 20));
        _world.Step();
        // The index is prepared while the other state is current, so that the later change back is
        // a real entry that applies the continue mode.
        agent.ChangeActiveState(other);
        patrol.ResetPatrol();
        // Three calls lead from 0 to 1, to 2, and then to 2 again with the direction flipped,
        // which gives the (2, -1) checked below.
        patrol.GetNextPatrolPoint();
        patrol.GetNextPatrolPoint();
        patrol.GetNextPatrolPoint();
        Assert.Equal((2, -1), (patrol.CurrentPatrolPoint, patrol.PatrolDirection));

        agent.ChangeActiveState(patrol);

        Assert.Equal((expectedPoint, expectedDirection), (patrol.CurrentPatrolPoint, patrol.PatrolDirection));
    }

    [Fact]
    public void RandomEntry_StartsAtAnyPoint()
    {
        var (agent, patrol, other) = CreatePatroller(Vector3.Zero, s => s.continuePatrolMode = PatrolState.ContinuePatrolMode.Random);
        patrol.SetPatrolPoints(Points(0, 10, 20));
        _world.Step();
        var starts = new HashSet<int>();
        // If each point is equally likely, the chance that one of the three is missing after 60
        // entries is below one in a billion.
        for (int i = 0; i < 60; i++)
        {
            agent.ChangeActiveState(other);
            agent.ChangeActiveState(patrol);
            starts.Add(patrol.CurrentPatrolPoint);
        }
        Assert.Equal(new[] { 0, 1, 2 }, starts.Order());
    }

    /// <summary>
    /// The points lie 1.5 behind (index 0) and 1 ahead (index 1), so plain distance picks 1. The
    /// closest-approach test rules out a point that the next movement would carry the agent past.
    /// </summary>
    [Theory]
    [InlineData(false, 1)] // the point just ahead is the nearest
    [InlineData(true, 0)]  // ...but the agent would pass it; the one behind, which it moves away from, counts
    public void NearestNodeEntry_UsesTheClosestApproachTest_WithAccurateCornering(bool accurateCornering, int expectedPoint)
    {
        var (agent, patrol, other) = CreatePatroller(Vector3.Zero, s =>
        {
            s.continuePatrolMode = PatrolState.ContinuePatrolMode.NearestNode;
            s.useAccurateCornering = accurateCornering;
        });
        var behind = _world.Scene.CreateObject("Behind", new Vector3(0, 0, -1.5f), Quaternion.Identity).Transform;
        var ahead = _world.Scene.CreateObject("Ahead", new Vector3(0, 0, 1f), Quaternion.Identity).Transform;
        patrol.SetPatrolPoints(new[] { behind, ahead });
        _world.Step(); // the body faces +z; this frame's time step (1/60 s) sets how far ahead the test looks

        agent.ChangeActiveState(other);
        agent.ChangeActiveState(patrol);

        Assert.Equal(expectedPoint, patrol.CurrentPatrolPoint);
    }

    /// <summary>
    /// The destination is written before the index moves on, so the frame of arrival still aims at
    /// point 0 while CurrentPatrolPoint already reads 1. Code that compares the two in that frame
    /// must expect them to differ.
    /// </summary>
    [Fact]
    public void AReachedPoint_IsStillTheDestinationThatFrame_AndTheNextOneAfter()
    {
        // Starting 5 units off the first point keeps it from counting as reached in the first
        // step.
        var (agent, patrol, _) = CreatePatroller(new Vector3(0, 0, 5), s => s.continuePatrolMode = PatrolState.ContinuePatrolMode.Reset);
        var points = Points(0, 10, 20);
        patrol.SetPatrolPoints(points);
        _world.Step();
        Assert.Equal(points[0].Position, agent.currentDestination);

        agent.GetTransform().Position = points[0].Position;
        _world.Step();
        Assert.Equal(points[0].Position, agent.currentDestination);
        Assert.Equal(1, patrol.CurrentPatrolPoint);

        _world.Step();
        Assert.Equal(points[1].Position, agent.currentDestination);
    }

    /// <summary>
    /// Reaching the last point does not end the patrol in the same frame; the state is left one
    /// step later. The index has to return to 0 because ContinuePrevious keeps it across entries,
    /// and 3 would lie past the end of the list.
    /// </summary>
    [Fact]
    public void OnceMode_AfterTheLastPoint_ChangesToTheEndedState_WithTheIndexBackAtZero()
    {
        var (agent, patrol, other) = CreatePatroller(new Vector3(0, 0, 5), s =>
        {
            s.patrolMode = PatrolState.PatrolMode.Once;
            s.continuePatrolMode = PatrolState.ContinuePatrolMode.ContinuePrevious;
        });
        patrol.patrolEndedState = other;
        var points = Points(0, 10, 20);
        patrol.SetPatrolPoints(points);
        _world.Step();

        foreach (var point in points)
        {
            // The body is set onto each point in turn, so one step is enough to register the
            // arrival without any walking.
            agent.GetTransform().Position = point.Position;
            _world.Step();
            Assert.Same(patrol, agent.currentState);
        }
        _world.Step();

        Assert.Same(other, agent.currentState);
        Assert.Equal(0, patrol.CurrentPatrolPoint);
    }

    /// <summary>
    /// Standing still is done by making the agent's own position its destination, and the warning
    /// comes once although the state runs for many frames.
    /// </summary>
    [Fact]
    public void WithoutGroupOrPoints_ItWarnsWithTheAgentsName_AndStandsStill()
    {
        var (agent, _, _) = CreatePatroller(new Vector3(3, 0, 4), _ => { });
        _world.Engine.RunFor(0.5f);

        Assert.Equal(1, _world.CountLog(LogLevel.Warning, "The variable 'patrolPointsGroup' is unassigned for the 'Patrol' state on Agent"));
        Assert.Equal(new Vector3(3, 0, 4), agent.currentDestination);
    }

    [Fact]
    public void SettingPointsWithoutAGroup_IsAnError_AndClearsTheList_SoTheStateStandsStill_WarningOnce()
    {
        var (agent, patrol, _) = CreatePatroller(new Vector3(0, 0, 5), s => s.continuePatrolMode = PatrolState.ContinuePatrolMode.Reset);
        patrol.SetPatrolPoints(Points(0, 10));
        _world.Step();

        // The cast selects the overload that takes a group; a bare null would fit the array
        // overload just as well and not compile. The call comes while the patrol is running, so
        // the state has to cope with a list that vanishes between two frames.
        patrol.SetPatrolPoints((Transform?)null);
        _world.Engine.RunFor(0.5f);

        Assert.Equal(1, _world.CountLog(LogLevel.Error, "There is no patrol points for this game object!"));
        Assert.Null(patrol.PatrolPoints);
        Assert.Equal(new Vector3(0, 0, 5), agent.currentDestination);
        Assert.Equal(1, _world.CountLog(LogLevel.Warning, "has no patrol points; the agent stands still"));
    }

    /// <summary>
    /// A state disabled at creation does not read its group, and entering it later does not catch
    /// up on that. The list is therefore empty rather than null, although the group has a child.
    /// The starting activation and the later return to the state give one warning each.
    /// </summary>
    [Fact]
    public void AGroupNotListedAtCreation_LeavesAnEmptyList_AndEachActivationStandsStill_WarningOnce()
    {
        var group = _world.Scene.CreateObject("Route");
        _world.Scene.CreateObject("A", new Vector3(10, 0, 0), Quaternion.Identity, group.Transform);
        var (agent, patrol, other) = CreatePatroller(new Vector3(0, 0, 5), s =>
        {
            s.isEnabled = false;
            s.patrolPointsGroup = group.Transform;
        });
        _world.Engine.RunFor(0.5f);
        agent.ChangeActiveState(other);
        agent.ChangeActiveState(patrol);
        _world.Engine.RunFor(0.5f);

        Assert.Empty(patrol.PatrolPoints!);
        Assert.Equal(new Vector3(0, 0, 5), agent.currentDestination);
        Assert.Equal(2, _world.CountLog(LogLevel.Warning, "has no patrol points; the agent stands still"));
    }

    /// <summary>
    /// A rejected array leaves the current route untouched, whereas a missing group clears it.
    /// </summary>
    [Fact]
    public void SettingFewerThanTwoPoints_IsAnError_AndKeepsTheOldList()
    {
        var (_, patrol, _) = CreatePatroller(Vector3.Zero, _ => { });
        var points = Points(0, 10);
        patrol.SetPatrolPoints(points);

        patrol.SetPatrolPoints(Points(5));

        Assert.Equal(1, _world.CountLog(LogLevel.Error, "In order to set patrol points, the array must contain at least two points"));
        Assert.Equal(points, patrol.PatrolPoints);
    }

    /// <summary>
    /// As a child of the agent at local (0, 0, 1), the helper moves and turns with the body, so it
    /// stays one unit ahead wherever the agent goes.
    /// </summary>
    [Fact]
    public void FirstEntry_CreatesTheRotationHelper_OneUnitAhead_AndTurnsTowardIt()
    {
        var (agent, patrol, _) = CreatePatroller(Vector3.Zero, _ => { });
        patrol.SetPatrolPoints(Points(0, 10));
        _world.Step();

        Assert.Equal("RotationHelper", patrol.rotationHelper!.Owner.Name);
        Assert.Same(agent.GetTransform(), patrol.rotationHelper.Parent);
        Assert.Equal(new Vector3(0, 0, 1), patrol.rotationHelper.LocalPosition);
        Assert.Same(patrol.rotationHelper, agent.lastKnownRotationTarget);
    }
}

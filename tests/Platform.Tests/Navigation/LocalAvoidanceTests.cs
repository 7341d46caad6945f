/*
 * Runs pairs and crowds of navigation agents over a flat built mesh and checks that they keep
 * clear of one another and still arrive. A test places walls and ground, builds the mesh, creates
 * agents through Walker, gives them goals and then runs the engine. Overlaps and sidesteps happen
 * in mid-run and leave no trace in the final positions, so they are gathered by a callback handed
 * to RunUntil. RunAndWatchGaps is that callback for pairwise gaps; tests that need other extremes
 * pass their own.
 */
using System.Numerics;
using Platform.Navigation;

namespace Platform.Tests.Navigation;

public class LocalAvoidanceTests
{
    /// <summary>
    /// Walker gives this radius to its agents and the gap sums subtract it twice, so a test that
    /// changed one agent's radius would measure wrong gaps.
    /// </summary>
    private const float Radius = 0.5f;

    /// <summary>
    /// Acceleration 20 brings an agent to the default speed of 3 in about 0.15 s, so nearly the
    /// whole walk happens at full pace.
    /// </summary>
    private static NavMeshAgent Walker(NavSceneFixture scene, Vector3 position, bool avoids = true, float speed = 3f) =>
        scene.Agent(position, a =>
        {
            a.AvoidsOtherAgents = avoids;
            a.Radius = Radius;
            a.Speed = speed;
            a.Acceleration = 20;
        });

    /// <summary>The smallest gap between any two discs over the run (negative when they overlapped).</summary>
    private static float RunAndWatchGaps(NavSceneFixture scene, NavMeshAgent[] agents, Func<bool> done, float maxSeconds)
    {
        // Starts at the largest float so that the first sample replaces it; with fewer than two
        // agents there is no pair and it is returned as it is.
        float smallestGap = float.MaxValue;
        scene.RunUntil(done, maxSeconds, () =>
        {
            // Starting j at i + 1 measures a pair once and leaves out an agent against itself,
            // which would read as -1. Centres 0.9 apart give 0.9 - 1.0 = -0.1, an overlap of 0.1.
            for (int i = 0; i < agents.Length; i++)
            for (int j = i + 1; j < agents.Length; j++)
                smallestGap = MathF.Min(smallestGap, HorizontalDistance(agents[i].Transform.Position, agents[j].Transform.Position) - 2 * Radius);
        });
        return smallestGap;
    }

    /// <summary>
    /// Leaves out Y, so a difference in height cannot pass for distance between two discs.
    /// </summary>
    private static float HorizontalDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>
    /// Looks at position only: an agent that is still moving counts as arrived once it is inside
    /// the tolerance.
    /// </summary>
    private static bool Arrived(NavMeshAgent agent, Vector3 goal, float within = 0.3f) => HorizontalDistance(agent.Transform.Position, goal) < within;

    /// <summary>
    /// Even with the 0.2 offset the two lines lie far closer than the 1.0 the discs need, so both
    /// cases force a sidestep. The walk is 16 long, about 5.3 s at speed 3, which leaves ample time
    /// within the limit of 20 s.
    /// </summary>
    [Theory]
    [InlineData(0f)]     // exactly head-on: the pair must still pick opposite sides
    [InlineData(0.2f)]   // slightly off line
    public void TwoAgentsHeadOn_PassEachOther_WithoutTheirDiscsOverlapping_AndBothArrive(float offset)
    {
        var scene = new NavSceneFixture();
        scene.Ground("Field", Vector3.Zero, 30, 30).BuildNavMesh();
        var a = Walker(scene, new Vector3(-8, 0, 0));
        var b = Walker(scene, new Vector3(8, 0, offset));
        var goalA = new Vector3(8, 0, 0);
        var goalB = new Vector3(-8, 0, offset);
        a.SetDestination(goalA);
        b.SetDestination(goalB);

        float gap = RunAndWatchGaps(scene, new[] { a, b }, () => Arrived(a, goalA) && Arrived(b, goalB), 20);

        Assert.True(Arrived(a, goalA) && Arrived(b, goalB), $"both should arrive: {a.Transform.Position}, {b.Transform.Position}");
        Assert.True(gap > -0.02f, $"the discs overlapped by {-gap:F3}");
    }

    /// <summary>
    /// The control case for the head-on test: same field and same lines, so the difference in
    /// outcome comes from the avoidance setting.
    /// </summary>
    [Fact]
    public void WithAvoidanceOff_AgentsWalkStraightThroughEachOther_AsBefore()
    {
        var scene = new NavSceneFixture();
        scene.Ground("Field", Vector3.Zero, 30, 30).BuildNavMesh();
        var a = Walker(scene, new Vector3(-8, 0, 0), avoids: false);
        var b = Walker(scene, new Vector3(8, 0, 0), avoids: false);
        a.SetDestination(new Vector3(8, 0, 0));
        b.SetDestination(new Vector3(-8, 0, 0));
        float widest = 0;

        float gap = RunAndWatchGaps(scene, new[] { a, b }, () => Arrived(a, new Vector3(8, 0, 0)), 20);
        widest = MathF.Max(MathF.Abs(a.Transform.Position.Z), MathF.Abs(b.Transform.Position.Z));

        // The gap would be -1 with both centres on one point. Samples can fall just before and
        // after that moment, so centres within 0.1 of each other are enough.
        Assert.True(gap < -0.9f, "without avoidance the two walk through one another");
        Assert.Equal(0f, widest, 0.001f);
        Assert.Equal(0, scene.World.Avoidance.AvoidingAgentCount);
    }

    /// <summary>
    /// Twelve agents in three rows head for the same columns beyond the wall. The doorway is 1.8
    /// wide and two discs side by side need 2.0. Rear rows have the farther goals (z = 7 and 9),
    /// beyond those of the front row at z = 5.
    /// </summary>
    [Fact]
    public void ACrowdThroughADoorway_Queues_AndAllArrive_WithoutOverlapping()
    {
        var scene = new NavSceneFixture();
        // A wall across the field with a doorway that lets one agent through at a time, centred on x = 0.
        scene.Wall(new Vector3(-15, 0, -0.5f), new Vector3(-0.9f, 2, 0.5f));
        scene.Wall(new Vector3(0.9f, 0, -0.5f), new Vector3(15, 2, 0.5f));
        scene.Ground("Field", Vector3.Zero, 30, 30).BuildNavMesh();
        var agents = new List<NavMeshAgent>();
        var goals = new List<Vector3>();
        for (int row = 0; row < 3; row++)
        for (int column = 0; column < 4; column++)
        {
            agents.Add(Walker(scene, new Vector3(-3f + column * 2f, 0, -4f - row * 2f)));
            goals.Add(new Vector3(-3f + column * 2f, 0, 5f + row * 2f));
        }
        for (int i = 0; i < agents.Count; i++) agents[i].SetDestination(goals[i]);

        // Ends only when all twelve are within 0.5 of their goals at the same moment, so an agent
        // jostled off its goal by a later one keeps the run going.
        float gap = RunAndWatchGaps(scene, agents.ToArray(), () => agents.Select((a, i) => Arrived(a, goals[i], 0.5f)).All(x => x), 60);

        int arrived = agents.Select((a, i) => Arrived(a, goals[i], 0.5f)).Count(x => x);
        Assert.True(agents.Count == arrived, string.Join("; ", agents.Select((a, i) => $"{a.Transform.Position} -> {goals[i]} v {a.Velocity} pending {a.PathPending}")));
        Assert.True(gap > -0.1f, $"agents overlapped by {-gap:F3} in the doorway");
    }

    [Fact]
    public void AnAgentStandingAtItsGoal_StepsAsideForOneWalkingThrough_ThenGoesBack()
    {
        var scene = new NavSceneFixture();
        scene.Ground("Field", Vector3.Zero, 30, 30).BuildNavMesh();
        var spot = new Vector3(0, 0, 0);
        var standing = Walker(scene, spot);
        // A goal at its own position gives the agent a spot to return to after it has been pushed
        // aside.
        standing.SetDestination(spot);
        // Lets the agent settle at its goal before the walker exists, so the movement measured
        // later is a reaction to the walker.
        scene.Engine.RunFor(0.5f);
        var walker = Walker(scene, new Vector3(-8, 0, 0));
        var goal = new Vector3(8, 0, 0);
        walker.SetDestination(goal);
        float standingMoved = 0, walkerStrayed = 0, smallestGap = float.MaxValue;

        scene.RunUntil(() => Arrived(walker, goal), 20, () =>
        {
            standingMoved = MathF.Max(standingMoved, HorizontalDistance(standing.Transform.Position, spot));
            walkerStrayed = MathF.Max(walkerStrayed, MathF.Abs(walker.Transform.Position.Z));
            smallestGap = MathF.Min(smallestGap, HorizontalDistance(standing.Transform.Position, walker.Transform.Position) - 2 * Radius);
        });
        // The run above ends when the walker arrives; this extra time is for the standing agent to
        // walk back.
        scene.Engine.RunFor(3f);

        Assert.True(Arrived(walker, goal), "the walker gets through");
        Assert.True(smallestGap > -0.02f, $"the discs overlapped by {-smallestGap:F3}");
        Assert.True(standingMoved > 0.4f, $"the standing agent should make room, moved {standingMoved:F2}");
        // The standing agent's move counts in any horizontal direction, the walker's only sideways
        // from its line at z = 0.
        Assert.True(walkerStrayed < standingMoved, $"it makes most of the room: walker strayed {walkerStrayed:F2}, standing moved {standingMoved:F2}");
        Assert.True(Arrived(standing, spot, 0.1f), $"and then walks back to its spot: {standing.Transform.Position} v {standing.Velocity} pending {standing.PathPending} path {standing.HasPath} rem {standing.RemainingDistance} corners {standing.Path.CornerCount} dest {standing.Destination} moved {standingMoved} strayed {walkerStrayed}");
    }

    /// <summary>
    /// The lower AvoidancePriority value is the more important one: 0 holds its line and 99 gives
    /// way.
    /// </summary>
    [Fact]
    public void AMoreImportantAgent_KeepsItsLine_WhileTheLessImportantOneMakesTheRoom()
    {
        var scene = new NavSceneFixture();
        scene.Ground("Field", Vector3.Zero, 30, 30).BuildNavMesh();
        var important = Walker(scene, new Vector3(-8, 0, 0));
        important.AvoidancePriority = 0;
        var yielding = Walker(scene, new Vector3(8, 0, 0.1f));
        yielding.AvoidancePriority = 99;
        important.SetDestination(new Vector3(8, 0, 0));
        yielding.SetDestination(new Vector3(-8, 0, 0.1f));
        float importantStrayed = 0, yieldingStrayed = 0;

        scene.RunUntil(() => Arrived(important, new Vector3(8, 0, 0)), 20, () =>
        {
            importantStrayed = MathF.Max(importantStrayed, MathF.Abs(important.Transform.Position.Z));
            // Measured from its own line at z = 0.1, not from zero.
            yieldingStrayed = MathF.Max(yieldingStrayed, MathF.Abs(yielding.Transform.Position.Z - 0.1f));
        });

        Assert.True(importantStrayed < 0.01f, $"the important agent strayed {importantStrayed:F3}");
        // Centres must end up about 1.0 apart and the lines already differ by 0.1, so yielding to
        // the near side takes about 0.9; 0.8 leaves some tolerance.
        Assert.True(yieldingStrayed > 0.8f, $"the other made only {yieldingStrayed:F3} of room");
    }

    /// <summary>
    /// The agent that does not avoid adds nothing to the detour, so the other has to make all the
    /// room, on a field only 12 wide.
    /// </summary>
    [Fact]
    public void AnAvoidingAgent_ClearsOneThatDoesNotAvoid_AndStaysOnTheMesh()
    {
        var scene = new NavSceneFixture();
        scene.Ground("Field", Vector3.Zero, 12, 12).BuildNavMesh();
        var blind = Walker(scene, new Vector3(-5, 0, 0), avoids: false);
        var careful = Walker(scene, new Vector3(5, 0, 0));
        blind.SetDestination(new Vector3(5, 0, 0));
        careful.SetDestination(new Vector3(-5, 0, 0));
        float edge = 0;

        float gap = RunAndWatchGaps(scene, new[] { blind, careful }, () => Arrived(careful, new Vector3(-5, 0, 0)), 20);
        edge = MathF.Max(MathF.Abs(careful.Transform.Position.X), MathF.Abs(careful.Transform.Position.Z));

        Assert.True(gap > -0.05f, $"the discs overlapped by {-gap:F3}");
        // The limit of 5.5 is half the field, 6, less the 0.5 radius.
        Assert.True(careful.IsOnNavMesh && edge <= 5.5f + 0.01f, $"left the mesh: {careful.Transform.Position}");
    }

    [Fact]
    public void ACrowdRun_RepeatsExactly()
    {
        // Builds a new scene on each call and, being static, captures no locals, so the two runs
        // share nothing through this test.
        static Vector3[] Run()
        {
            var scene = new NavSceneFixture();
            scene.Ground("Field", Vector3.Zero, 30, 30).BuildNavMesh();
            var agents = new NavMeshAgent[16];
            for (int i = 0; i < agents.Length; i++)
            {
                float angle = i * MathF.Tau / agents.Length;
                // Starts lie on a circle of radius 8 and goals directly opposite, so all sixteen
                // straight lines cross at the centre, where the agents affect one another the
                // most.
                var start = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 8;
                agents[i] = Walker(scene, start);
                agents[i].SetDestination(-start);
            }
            // In 4 s an agent covers at most 12 of its 16, so positions are compared while the
            // crowd is still under way and differences have not been evened out by arriving.
            scene.Engine.RunFor(4f);
            return agents.Select(a => a.Transform.Position).ToArray();
        }

        // Compares the positions in order and without a tolerance, so the smallest rounding
        // difference between runs fails.
        Assert.Equal(Run(), Run());
    }
}

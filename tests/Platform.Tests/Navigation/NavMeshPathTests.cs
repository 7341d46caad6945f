/*
 * Checks the routes that NavMesh.CalculatePath finds: their status, corners, length and end point.
 * The caller owns the NavMeshPath and the query writes its answer into it, so a path can serve
 * many queries and holds the latest answer. Complete means the goal was reached, Partial that the
 * route ends short of it, and Invalid that there was no start on the mesh. Scenes come from
 * NavTestGeometry, with walls, gaps, area costs or area masks placed so that the expected route
 * can be worked out by hand.
 */
using System.Numerics;
using Platform.Navigation;
using static Platform.Tests.Navigation.NavTestGeometry;

namespace Platform.Tests.Navigation;

public class NavMeshPathTests
{
    [Fact]
    public void OpenPlane_GivesCompletePathOfTwoCorners_FromStartToGoal()
    {
        var mesh = Floor(-10, -10, 10, 10);
        var path = new NavMeshPath();

        Assert.True(mesh.CalculatePath(new Vector3(-7, 0, -6), new Vector3(8, 0, 7), NavMesh.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        // Start and goal are the only corners on open ground. Any other corner would mean the
        // route was not pulled straight.
        Assert.Equal(2, path.CornerCount);
        AssertNear(new Vector3(-7, 0, -6), path.Corners[0]);
        AssertNear(new Vector3(8, 0, 7), path.Corners[1]);
    }

    [Fact]
    public void Wall_ForcesDetour_WhoseCornersAndSegmentsKeepTheAgentRadius()
    {
        var settings = new NavMeshBuildSettings { AgentRadius = 0.5f, CellSize = 0.25f };
        var sources = new NavMeshBuildSources();
        sources.AddFloor(-10, -10, 10, 10);
        // The wall leaves gaps at both ends of the 20 unit floor. The start and goal share x = 0,
        // so the straight line between them runs into it.
        var wallMin = new Vector3(-6, 0, -0.25f);
        var wallMax = new Vector3(4, 2, 0.25f);
        sources.AddBlock(wallMin, wallMax);
        var mesh = MeshOf(Build(sources, settings));
        var path = new NavMeshPath();

        mesh.CalculatePath(new Vector3(0, 0, -5), new Vector3(0, 0, 5), NavMesh.AllAreas, path);

        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        // Three corners are the least a detour can have: the start, one turn and the goal.
        Assert.True(path.CornerCount >= 3, $"expected a detour, got {path.CornerCount} corners");
        var corners = path.Corners;
        // The short way round is past the wall's +x end (4 away), not its -x end (6 away).
        for (int i = 1; i < corners.Length - 1; i++) Assert.True(corners[i].X > 4, $"corner {corners[i]} is not at the near end");
        // Corners with enough clearance are not sufficient, since a segment between two of them
        // could still cut past the wall end. Each segment is therefore checked at 21 points, both
        // ends included.
        for (int i = 1; i < corners.Length; i++)
            for (int step = 0; step <= 20; step++)
            {
                var p = Vector3.Lerp(corners[i - 1], corners[i], step / 20f);
                float clearance = DistanceXZ(p, wallMin, wallMax);
                Assert.True(clearance >= settings.AgentRadius - 0.01f, $"path passes {clearance:F3} from the wall at {p}");
            }
        // It hugs the wall end rather than wandering: no longer than the two legs round the radius-grown corner by much.
        float ideal = Vector3.Distance(new Vector3(0, 0, -5), new Vector3(4.5f, 0, -0.75f)) + 1.5f +
                      Vector3.Distance(new Vector3(4.5f, 0, 0.75f), new Vector3(0, 0, 5));
        // The radius-grown corners are at x = 4.5 and z = -0.75 and 0.75. Two legs of about 6.19
        // and the 1.5 between them make 13.88, so lengths from about 13.38 to 14.48 pass.
        Assert.InRange(path.Length(), ideal - 0.5f, ideal + 0.6f);
    }

    [Fact]
    public void GoalOnUnreachableIsland_GivesPartialPath_EndingAtTheReachablePointNearestTheGoal()
    {
        var sources = new NavMeshBuildSources();
        sources.AddFloor(-10, -10, 10, 10);
        sources.AddFloor(20, -10, 30, 10); // island: 10 units of nothing in between
        var mesh = MeshOf(Build(sources));
        var path = new NavMeshPath();

        // A partial route still returns true; the caller has to read Status to learn that the goal
        // was not reached.
        Assert.True(mesh.CalculatePath(new Vector3(-5, 0, -5), new Vector3(25, 0, 3), NavMesh.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
        var end = path.EndPosition;
        // The nearest reachable point to (25, 0, 3) is straight across on the first floor's edge:
        // x = 10 with the goal's own z of 3.
        Assert.Equal(10f, end.X, 0.3f);
        Assert.Equal(3f, end.Z, 0.3f);
    }

    [Fact]
    public void StartOffTheMesh_GivesInvalidPathWithoutCorners()
    {
        var mesh = Floor(-10, -10, 10, 10);
        var path = new NavMeshPath();
        mesh.CalculatePath(new Vector3(0, 0, 0), new Vector3(5, 0, 5), NavMesh.AllAreas, path); // leaves old corners behind

        Assert.False(mesh.CalculatePath(new Vector3(40, 0, 0), new Vector3(5, 0, 5), NavMesh.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.Invalid, path.Status);
        // The corners of the earlier successful query must be gone, or a caller that reuses the
        // path would follow an old route.
        Assert.Equal(0, path.CornerCount);
    }

    [Theory]
    [InlineData(1f, false)] // cheap strip: straight across it
    [InlineData(20f, true)] // dear strip: around its end
    public void AreaCost_DecidesBetweenCrossingAStripAndGoingAround(float stripCost, bool expectDetour)
    {
        var sources = new NavMeshBuildSources();
        // The four floors tile the whole square without gaps. The area 3 strip fills z from -1 to
        // 1 but ends at x = 6, which leaves a 4 unit passage of ordinary floor.
        sources.AddFloor(-10, -10, 10, -1);
        sources.AddFloor(-10, -1, 6, 1, area: 3);
        sources.AddFloor(6, -1, 10, 1);
        sources.AddFloor(-10, 1, 10, 10);
        var mesh = MeshOf(Build(sources));
        // The cost is set on the mesh after the build, so both cases use the same baked scene.
        mesh.SetAreaCost(3, stripCost);
        var path = new NavMeshPath();

        // Straight across is 12 units, 2 of them on the strip. With cost as a multiple of length
        // that is 12 at cost 1, but 10 + 40 = 50 at cost 20. Going round by x = 6 is about 24.4,
        // which lies between the two.
        mesh.CalculatePath(new Vector3(-4, 0, -6), new Vector3(-4, 0, 6), NavMesh.AllAreas, path);

        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        // A detour must turn at the strip's end, x = 6, while the straight route stays at x = -4.
        // The limit of 5.9 allows for small errors in the corner.
        bool detoured = path.Corners.ToArray().Any(c => c.X > 5.9f);
        Assert.Equal(expectDetour, detoured);
    }

    [Fact]
    public void AreaMask_LeavingOutTheOnlyWayAcross_GivesPartial()
    {
        var sources = new NavMeshBuildSources();
        sources.AddFloor(-10, -10, 10, -1);
        // This strip spans the full width, so there is no way round it.
        sources.AddFloor(-10, -1, 10, 1, area: 4);
        sources.AddFloor(-10, 1, 10, 10);
        var mesh = MeshOf(Build(sources));
        var path = new NavMeshPath();

        // Bit n of the mask stands for area n. This value has every bit set except bit 4, so only
        // the strip is closed.
        mesh.CalculatePath(new Vector3(0, 0, -6), new Vector3(0, 0, 6), ~(1 << 4), path);

        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
        // The route has to stop before the strip, which begins at z = -1; 0.1 is allowed for the
        // edge.
        Assert.True(path.EndPosition.Z < -0.9f);
    }

    [Fact]
    public void ReusedPath_AfterWarmUp_AllocatesNothing()
    {
        var sources = new NavMeshBuildSources();
        sources.AddFloor(-20, -20, 20, 20);
        // Ten blocks, each 1 wide with gaps of 2 between them, shifted by 0, 1 or 2 units in z so
        // that they do not form a straight row.
        for (int i = 0; i < 10; i++) sources.AddBlock(new Vector3(-15 + 3 * i, 0, -2 + (i % 3)), new Vector3(-14 + 3 * i, 2, 2 + (i % 3)));
        var mesh = MeshOf(Build(sources));
        var path = new NavMeshPath();
        var from = new Vector3(-18, 0, -10);
        var to = new Vector3(18, 0, 12);
        mesh.CalculatePath(from, to, NavMesh.AllAreas, path);
        // A copy is needed because the queries below write into the same path.
        var firstCorners = path.Corners.ToArray();
        for (int i = 0; i < 100; i++) mesh.CalculatePath(from, to, NavMesh.AllAreas, path);

        // A query that allocates does so in every round; the runtime's own one-off work (tiering) shows in one at most.
        long fewest = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            // This counter covers the current thread only, so tests running on other threads do
            // not disturb it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++) mesh.CalculatePath(from, to, NavMesh.AllAreas, path);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, fewest);
        // Compared after the measuring is done, because ToArray allocates.
        Assert.Equal(firstCorners, path.Corners.ToArray());
    }

    /// <summary>
    /// Measures straight-line distance, so the tolerance covers the three axes together.
    /// NavMeshSurfacesTests uses it too.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.05f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}

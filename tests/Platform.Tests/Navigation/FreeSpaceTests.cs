/*
 * Tests the free-space navigation layers from the bottom up: physics queries, marking of occupied
 * cells, the distance field, grids, joined spaces and the path search. FreeSpaceGrid.Build turns
 * the colliders within bounds into cells with a clearance, FreeSpace joins grids and answers which
 * cell holds a point, and FreeSpaceSearch walks between those cells. Most expected values follow
 * from simple geometry; the fast cell tests and the distance field are instead compared with a
 * slower, independent calculation. Every test has its own engine, so boxes never carry over.
 */
using System.Numerics;
using Platform.Navigation;
using Platform.Physics;
using Platform.Tests.Core;

namespace Platform.Tests.Navigation;

public class FreeSpaceTests
{
    private readonly Engine _engine = TestEngines.Create();

    /// <summary>
    /// Sets the pose before adding the collider and leaves the rotation at identity when none is
    /// given.
    /// </summary>
    private SceneObject Box(Vector3 center, Vector3 size, Quaternion? rotation = null)
    {
        var box = _engine.ActiveScene.CreateObject("Box");
        box.Transform.Position = center;
        box.Transform.Rotation = rotation ?? Quaternion.Identity;
        box.AddComponent<BoxCollider>(c => c.Size = size);
        return box;
    }

    [Fact]
    public void CapsuleCast_CanIgnoreTheCollidersOfOneObjectAndEverythingBelowIt()
    {
        var mover = Box(Vector3.Zero, Vector3.One);
        var part = _engine.ActiveScene.CreateObject("Part", mover.Transform);
        part.Transform.LocalPosition = new Vector3(0, 0, 2);
        part.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
        Box(new Vector3(0, 0, 6), Vector3.One).Name = "Wall";

        Assert.True(_engine.Physics.CapsuleCast(Vector3.Zero, Vector3.UnitY, 0.3f, Vector3.UnitZ, out var plain, 10f));
        // The cast starts inside the mover's box, so it reports a hit at distance 0 and hides
        // everything further on.
        Assert.Equal(0f, plain.Distance); // the mover's own box
        Assert.True(_engine.Physics.CapsuleCast(Vector3.Zero, Vector3.UnitY, 0.3f, Vector3.UnitZ, out var hit, 10f,
            LayerMask.DefaultRaycastLayers, QueryTriggers.Ignore, mover.Transform));
        Assert.Equal("Wall", hit.Collider.Owner.Name);
        // The wall's near face is at 6 - 0.5 = 5.5, less the capsule's radius of 0.3. Had the
        // child sphere not been ignored too, the hit would come at about 1.2.
        Assert.Equal(5.2f, hit.Distance, 2);
        // The next query without the exception sees the mover again.
        Assert.True(_engine.Physics.CapsuleCast(Vector3.Zero, Vector3.UnitY, 0.3f, Vector3.UnitZ, out var again, 10f));
        Assert.Equal(0f, again.Distance);
    }

    [Fact]
    public void MarkOccupiedCells_MarksTheCellsACollidersShapeTouches()
    {
        Box(new Vector3(1.5f, 0.5f, 0.5f), new Vector3(1f, 1f, 1f)); // exactly cell (1, 0, 0), meeting its neighbours' faces
        // Turned by 45 degrees, the rod reaches about 0.85 from its centre along x and y. Its
        // bounds thus touch more cells than the rod itself, which tells a test of the shape from a
        // test of the bounds.
        Box(new Vector3(5f, 0.5f, 0.5f), new Vector3(2.2f, 0.2f, 0.2f), Quat.Euler(0, 0, 45)); // a turned rod
        var occupied = new bool[8 * 4 * 1];

        int met = _engine.Physics.MarkOccupiedCells(Vector3.Zero, 1f, 8, 4, 1, occupied);

        // Counts the colliders that marked something, not the cells: four cells are marked in all.
        Assert.Equal(2, met);
        string Row(int y) => new(Enumerable.Range(0, 8).Select(x => occupied[x + 8 * y] ? '#' : '.').ToArray());
        // A face met is not an overlap. The rod's diagonal misses two corner cells of its box.
        Assert.Equal(".#..##..", Row(0));
        Assert.Equal(".....#..", Row(1));
        Assert.Equal("........", Row(2));
    }

    [Fact]
    public void TheQuickCellTests_OfBoxesCapsulesAndSpheres_AgreeWithTheNarrowPhase()
    {
        // The fixed seed makes the random shapes and cells the same on every run, so a failure can
        // be repeated.
        var random = new EngineRandom(5);
        var colliders = new List<Collider>();
        for (int i = 0; i < 6; i++)
        {
            var shape = _engine.ActiveScene.CreateObject("Shape " + i);
            shape.Transform.Position = new Vector3(random.Range(-2f, 2f), random.Range(-2f, 2f), random.Range(-2f, 2f));
            shape.Transform.Rotation = Quat.Euler(random.Range(0f, 360f), random.Range(0f, 360f), random.Range(0f, 360f));
            // Six shapes make two of each kind, and the cells below take turns among them.
            colliders.Add((i % 3) switch
            {
                0 => (Collider)shape.AddComponent<BoxCollider>(c => c.Size = new Vector3(random.Range(0.3f, 3f), random.Range(0.3f, 3f), random.Range(0.3f, 3f))),
                1 => shape.AddComponent<CapsuleCollider>(c =>
                {
                    c.Radius = random.Range(0.2f, 1f);
                    c.Height = random.Range(0.5f, 4f);
                    c.Direction = random.Range(0, 3);
                }),
                _ => shape.AddComponent<SphereCollider>(c => c.Radius = random.Range(0.2f, 1.5f)),
            });
        }
        // No frame is run here, so the new poses have to be handed to the physics before the
        // colliders are queried directly.
        _engine.Physics.SyncPending();

        int overlapping = 0;
        for (int i = 0; i < 4000; i++)
        {
            var collider = colliders[i % colliders.Count];
            var center = collider.Transform.Position + new Vector3(random.Range(-2f, 2f), random.Range(-2f, 2f), random.Range(-2f, 2f));
            float half = random.Range(0.1f, 0.8f);
            // The quick test can also answer null. These three kinds must give a real answer, and
            // a null would throw here.
            bool quick = collider.OverlapsCell(center, half)!.Value;
            var box = new Jitter2.LinearMath.JBoundingBox(ToJ(center - new Vector3(half)), ToJ(center + new Vector3(half)));
            // Asks the same question of the general collision code, with the cell as a convex box
            // of the same centre and half size.
            bool general = collider.OverlapsConvex(Jitter2.Collision.SupportPrimitives.CreateBox(ToJ(new Vector3(half))),
                Jitter2.LinearMath.JQuaternion.Identity, ToJ(center), box);
            if (quick) overlapping++;
            // When the two differ, the cell is tried slightly smaller and slightly larger. If the
            // answer changes between them, the surface lies within that margin and either verdict
            // is accepted; if not, one of the tests is wrong and the check fails.
            if (quick == general) continue;
            // Only a cell on the very surface may be judged either way: a hair smaller or larger settles it.
            Assert.True(collider.OverlapsCell(center, half - 2e-3f) != collider.OverlapsCell(center, half + 2e-3f),
                $"{collider.GetType().Name}: cell at {center} of half {half} is {quick} by the quick test, {general} by the narrow phase");
        }
        // Guards the comparison itself: if nearly every cell hit or nearly every cell missed,
        // agreement would prove little. Between 10 and 90 percent of the 4000 must overlap.
        Assert.InRange(overlapping, 400, 3600);
    }

    private static Jitter2.LinearMath.JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void SquaredDistanceField_MatchesTheNearestMarkedCellByBruteForce(int seed)
    {
        var random = new EngineRandom(seed);
        const int sizeX = 9, sizeY = 6, sizeZ = 7;
        var marked = new bool[sizeX * sizeY * sizeZ];
        // Draws may repeat, so there can be fewer than twelve marks but never none, and the search
        // below always finds a nearest one.
        for (int i = 0; i < 12; i++) marked[random.Range(0, marked.Length)] = true;

        var field = SquaredDistanceField.Compute(marked, sizeX, sizeY, sizeZ);

        for (int i = 0; i < marked.Length; i++)
        {
            int best = int.MaxValue;
            for (int j = 0; j < marked.Length; j++)
            {
                if (!marked[j]) continue;
                // Takes the index x + sizeX * (y + sizeY * z) apart again. For example, 100 gives
                // x = 100 % 9 = 1, y = 11 % 6 = 5 and z = 100 / 54 = 1.
                int dx = i % sizeX - j % sizeX, dy = i / sizeX % sizeY - j / sizeX % sizeY, dz = i / (sizeX * sizeY) - j / (sizeX * sizeY);
                best = Math.Min(best, dx * dx + dy * dy + dz * dz);
            }
            // Exact comparison is possible because squared distances between cells are small whole
            // numbers, at most 64 + 25 + 36 = 125.
            Assert.Equal(best, field[i]);
        }
        // With nothing marked there is no nearest cell, and the field holds positive infinity.
        Assert.True(float.IsPositiveInfinity(SquaredDistanceField.Compute(new bool[8], 2, 2, 2)[0]));
    }

    [Fact]
    public void AGrid_KnowsEachCellsClearance_AndWhichCellsABodyOfAGivenReachMayUse()
    {
        Box(new Vector3(0, 0, 0), new Vector3(1, 10, 1)); // a post through the middle of the box

        var grid = FreeSpaceGrid.Build(_engine.Physics, new Bounds(new Vector3(0, 0, 0), new Vector3(10, 4, 10)), 1f, margin: 2f);
        var space = new FreeSpace(new[] { grid });

        Assert.Equal((10, 4, 10), (grid.CountX, grid.CountY, grid.CountZ));
        Assert.Equal(1, grid.ObstacleCount);
        Assert.True(space.TryGetCell(new Vector3(0.2f, 0, 0.2f), out int inPost));
        Assert.Equal(0, grid.SquaredClearanceOf(inPost));
        // This cell is centred at x = 4.5 and the nearest post cell at 0.5, four cells away. A
        // body of reach 0.5 needs 0.5 plus the cell diagonal of 1.73, about 2.23, so it fits here
        // but not at 2.5, which is two cells away.
        Assert.True(space.TryGetCell(new Vector3(4.5f, 0, 0.5f), out int far));
        // 0.5 + 1.73 cells of reach: open at 4 cells from the post, closed at 2.
        Assert.True(space.IsOpen(far, reach: 0.5f));
        Assert.True(space.TryGetCell(new Vector3(2.5f, 0, 0.5f), out int near));
        Assert.False(space.IsOpen(near, reach: 0.5f));
        // The box ends at x = 5, so a point at 5.5 belongs to no cell.
        Assert.False(space.TryGetCell(new Vector3(5.5f, 0, 0), out _));
    }

    [Fact]
    public void TwoBoxesThatTouch_AreOneSpace_ForSegmentsAndForTheSearch()
    {
        // An L: a long box along x and a box standing on its far end, reaching up beyond it.
        var along = FreeSpaceGrid.Build(_engine.Physics, new Bounds(new Vector3(5, 1, 0), new Vector3(10.4f, 2, 2)), 1f, 0f);
        // Stands on the first box: they share the face at y = 2 from x = 8 to 10, with no overlap
        // in volume.
        var up = FreeSpaceGrid.Build(_engine.Physics, new Bounds(new Vector3(9, 6, 0), new Vector3(2, 8, 2)), 1f, 0f);
        var space = new FreeSpace(new[] { along, up });

        Assert.True(space.ContainsSegment(new Vector3(0.5f, 1, 0), new Vector3(9.5f, 1, 0)));
        // Crosses the shared face at y = 2, so a segment may be covered by two boxes together even
        // though neither contains all of it.
        Assert.True(space.ContainsSegment(new Vector3(9, 0.5f, 0), new Vector3(9, 9.5f, 0)));
        // Climbs as fast as it advances, so it leaves the long box at x = 1.5, far from the
        // upright one that starts at x = 8.
        Assert.False(space.ContainsSegment(new Vector3(0.5f, 1, 0), new Vector3(9, 9.5f, 0))); // cuts the corner
        Assert.False(space.Contains(new Vector3(2, 5, 0)));

        Assert.True(space.TryGetCell(new Vector3(0.5f, 1, 0), out int start));
        Assert.True(space.TryGetCell(new Vector3(9, 9.5f, 0), out int goal));
        var search = new FreeSpaceSearch(space);
        search.Begin(start, goal, reach: 0f);
        Assert.Equal(FreeSpaceSearchStatus.Found, search.Continue(int.MaxValue, out _));
        var cells = new List<int>();
        search.CopyPath(cells);
        Assert.Equal(start, cells[0]);
        Assert.Equal(goal, cells[^1]);
        // Steps go to a neighbouring cell: 1 across a face and up to 1.73 across a corner. The
        // range is slightly wider, and a longer jump, such as one between the boxes, would fail.
        for (int i = 1; i < cells.Count; i++)
            Assert.InRange(Vector3.Distance(space.CenterOf(cells[i - 1]), space.CenterOf(cells[i])), 0.9f, 1.8f);
    }

    [Fact]
    public void ASearch_SpreadOverCalls_FindsWhatOneCallFinds_AndReportsAGoalItCannotReach()
    {
        Box(new Vector3(0, 0, 0), new Vector3(30, 30, 1)); // seals the box in two halves
        var grid = FreeSpaceGrid.Build(_engine.Physics, new Bounds(Vector3.Zero, new Vector3(12, 6, 12)), 1f, 2f);
        var space = new FreeSpace(new[] { grid });
        // The wall lies across z = 0. The start and the first goal are on its negative side, and
        // the other goal is on the positive side.
        space.TryGetCell(new Vector3(-4.5f, 0.5f, -4.5f), out int start);
        space.TryGetCell(new Vector3(4.5f, 0.5f, -3.5f), out int sameSide);
        space.TryGetCell(new Vector3(0.5f, 0.5f, 4.5f), out int otherSide);
        var search = new FreeSpaceSearch(space);
        var whole = new List<int>();
        var spread = new List<int>();

        search.Begin(start, sameSide, reach: 0f);
        // Runs to the end in a single call and reports how many cells it expanded, which is used
        // below to judge the split run.
        search.Continue(int.MaxValue, out int all);
        search.CopyPath(whole);
        search.Begin(start, sameSide, reach: 0f);
        // Starts at 1 because the call that ends the loop is not counted inside it.
        int calls = 1;
        while (search.Continue(2, out _) == FreeSpaceSearchStatus.Running) calls++;
        search.CopyPath(spread);

        // Pausing must not alter the order in which cells are expanded, so the path is the same
        // cell for cell and not merely equally long.
        Assert.Equal(whole, spread);
        // At two cells a call, the work can't be done in fewer than about half as many calls as
        // cells, which shows that the budget was kept.
        Assert.True(calls >= all / 2);
        // The same search object is begun again after finished runs, so Begin has to clear what
        // they left. Without a budget in the way, NotFound means the reachable side was used up.
        search.Begin(start, otherSide, reach: 0f);
        Assert.Equal(FreeSpaceSearchStatus.NotFound, search.Continue(int.MaxValue, out _));
        // A limit on the total ends the search as NotFound although this goal can be reached, so
        // that status alone doesn't prove there is no way through.
        search.Begin(start, sameSide, reach: 0f, maximumExpanded: 3);
        Assert.Equal(FreeSpaceSearchStatus.NotFound, search.Continue(int.MaxValue, out int used));
        Assert.Equal(3, used);
    }
}

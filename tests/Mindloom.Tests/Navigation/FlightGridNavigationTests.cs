/*
 * Checks a flight provider that searches a cell grid for a way around colliders. Each test calls
 * Provider to lay one flight area, adds boxes, and sends GetPath requests whose outcome an Answers
 * object collects. With a search budget of 0 the answers can be read as soon as GetPath returns,
 * while a positive budget spreads the work, so those tests step the world until PendingRequests
 * falls. Walls must stand before the first request, because later requests reuse the cells until
 * RebuildSpace is called.
 */
using System.Numerics;
using Mindloom.Tests.Doubles;
using Platform;

namespace Mindloom.Tests.Navigation;

public class FlightGridNavigationTests
{
    /// <summary>
    /// The two points lie on opposite sides of the plane z = 0, and the straight line between them
    /// crosses it at x = 2.5. That is outside the gap of WallWithGap, which ends at x = 2, so a
    /// path through the gap has to bend.
    /// </summary>
    private static readonly Vector3 Start = new(0, 5, -8);
    private static readonly Vector3 BeyondTheWall = new(5, 5, 8);

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so boxes and providers do not carry
    /// over between tests.
    /// </summary>
    private readonly FlightWorld _world = new();

    /// <summary>Records a provider's answers through one pair of callbacks, as one flyer would.</summary>
    private sealed class Answers
    {
        public readonly List<Vector3[]> paths = new();
        public readonly List<Vector3> failures = new();
        public readonly FlightNavigation.GotPathDelegate onPath;
        public readonly FlightNavigation.GotPathFailedDelegate onFailure;

        public Answers()
        {
            // The delegates are made once and reused, so repeated requests through one Answers
            // look like one flyer. Tests that need independent requesters create separate Answers.
            onPath = paths.Add;
            onFailure = failures.Add;
        }
    }

    /// <summary>One area 40 x 10 x 40 standing on y = 0, and the searching provider over it.</summary>
    private FlightGridNavigation Provider(float cellSize = 0.5f, int budget = 0)
    {
        // The area reaches from -20 to 20 in x and z and from 0 to 10 in y. Destinations meant to
        // be out of bounds are chosen against these limits.
        _world.Area(new Vector3(0, 5, 0), new Vector3(40, 10, 40));
        return _world.AddProvider<FlightGridNavigation>(p =>
        {
            p.cellSize = cellSize;
            p.searchBudget = budget;
        });
    }

    /// <summary>A wall across the whole area at z = 0, with a 4 x 4 gap around x = 0, y = 5.</summary>
    private void WallWithGap()
    {
        // The side walls cover x from -20 to -2 and from 2 to 20, and the pieces between them fill
        // y up to 3 and from 7 upward. They reach past the area's top at y = 10, so the opening is
        // the only way across.
        _world.Box("Wall left", new Vector3(-11, 5, 0), new Vector3(18, 12, 1));
        _world.Box("Wall right", new Vector3(11, 5, 0), new Vector3(18, 12, 1));
        _world.Box("Wall below", new Vector3(0, 1.5f, 0), new Vector3(4, 3, 1));
        _world.Box("Wall above", new Vector3(0, 9.5f, 0), new Vector3(4, 5, 1));
    }

    /// <summary>
    /// A height of 0 brings both ends of the capsule together, which leaves a sphere of the given
    /// radius.
    /// </summary>
    private static FlightBody Sphere(float radius) => new(Vector3.Zero, 0f, radius, FlightNavigator.Axis.y, null);

    private void AssertClearAlong(Vector3[] path, FlightBody body)
    {
        // Sweeps the body along each pair of neighbouring points against the physics colliders, so
        // the check does not rely on the provider's cells. A path of fewer than two points passes
        // without any sweep.
        for (int i = 1; i < path.Length; i++)
            Assert.False(body.IsSegmentBlocked(_world.World.Engine.Physics, path[i - 1], path[i]), $"segment {i} of {string.Join(" ", path)} is blocked");
    }

    /// <summary>Where the path crosses the plane z = 0.</summary>
    private static Vector3 CrossingOfTheWall(Vector3[] path)
    {
        for (int i = 1; i < path.Length; i++)
        {
            var a = path[i - 1];
            var b = path[i];
            // Two points on the same side have no crossing between them; z = 0 itself counts as
            // the far side. Past this line the Z values differ, so the division below cannot be by
            // zero. From z = -8 to z = 8 the factor is 8 / 16 = 0.5.
            if (a.Z < 0 == b.Z < 0) continue;
            return a + (b - a) * (-a.Z / (b.Z - a.Z));
        }
        throw new InvalidOperationException("the path never crosses the wall's plane");
    }

    [Fact]
    public void APathAroundAWall_StartsAndEndsWhereAsked_AndEverySegmentIsClear()
    {
        var provider = Provider();
        _world.Box("Wall", new Vector3(0, 5, 0), new Vector3(16, 12, 1));
        var answers = new Answers();

        provider.GetPath(Start, BeyondTheWall, Sphere(0.5f), answers.onPath, answers.onFailure);

        var path = Assert.Single(answers.paths);
        Assert.Equal(Start, path[0]);
        Assert.Equal(BeyondTheWall, path[^1]);
        AssertClearAlong(path, Sphere(0.5f));
        // The wall ends at x = 8 on either side, and the sphere's radius of 0.5 keeps its centre
        // at least that much farther out. The wall also rises above the area, so going over it is
        // no option.
        Assert.True(MathF.Abs(CrossingOfTheWall(path).X) > 8.5f, "the path goes round an end of the wall");
        Assert.InRange(path.Length, 3, 5); // shortened: a corner or two, not a cell walk
    }

    [Fact]
    public void APath_GoesThroughAGapTheCapsuleFits_AndNoneIsFoundWhenItDoesNot()
    {
        var provider = Provider();
        WallWithGap();
        var fits = new Answers();
        var tooWide = new Answers();
        var capsule = new FlightBody(Vector3.Zero, 1f, 0.5f, FlightNavigator.Axis.y, null);

        provider.GetPath(Start, BeyondTheWall, capsule, fits.onPath, fits.onFailure);
        // A radius of 2.2 needs 4.4 units of width, and the gap has 4.
        provider.GetPath(Start, BeyondTheWall, Sphere(2.2f), tooWide.onPath, tooWide.onFailure);

        var path = Assert.Single(fits.paths);
        AssertClearAlong(path, capsule);
        var crossing = CrossingOfTheWall(path);
        // The gap's half width of 2 less the radius of 0.5 leaves 1.5 to either side. In height
        // the capsule takes up 0.5 for half its height and 0.5 for its radius, which narrows 3 to
        // 7 down to 4 to 6.
        Assert.InRange(crossing.X, -1.5f, 1.5f);
        Assert.InRange(crossing.Y, 4f, 6f);
        Assert.Empty(tooWide.paths);
        Assert.Equal(new[] { BeyondTheWall }, tooWide.failures);
    }

    [Theory]
    [InlineData(0f, 5f, 30f)]   // beyond the area's far side
    [InlineData(0f, 12f, 8f)]   // above it
    [InlineData(0f, 5f, 0f)]    // inside the wall
    public void ADestinationOutsideTheFreeSpace_IsReportedAsAFailure(float x, float y, float z)
    {
        var provider = Provider();
        WallWithGap();
        var answers = new Answers();
        // The shift of 8 takes the destination away from the gap. Without it the third case would
        // be (0, 5, 0), in the middle of the opening, instead of inside the right wall.
        var destination = new Vector3(x + 8f, y, z);

        provider.GetPath(Start, destination, Sphere(0.5f), answers.onPath, answers.onFailure);
        // The extra frames would bring out a late path or a second failure.
        _world.Steps(3);

        Assert.Empty(answers.paths);
        Assert.Equal(new[] { destination }, answers.failures);
    }

    [Fact]
    public void WithoutAnyFlightArea_EveryRequestFails_WithOneWarning()
    {
        var provider = _world.AddProvider<FlightGridNavigation>();
        var answers = new Answers();

        provider.GetPath(Start, BeyondTheWall, Sphere(0.5f), answers.onPath, answers.onFailure);
        provider.GetPath(Start, Start + Vector3.UnitX, Sphere(0.5f), answers.onPath, answers.onFailure);

        Assert.Equal(2, answers.failures.Count);
        Assert.Equal(1, _world.World.CountLog(LogLevel.Warning, "no flight area"));
    }

    [Fact]
    public void ABudgetedSearch_CompletesOverSeveralFrames_WithTheSameAnswerAsAnUnbudgetedOne()
    {
        var provider = Provider(budget: 0);
        WallWithGap();
        var unbudgeted = new Answers();
        provider.GetPath(Start, BeyondTheWall, Sphere(0.5f), unbudgeted.onPath, unbudgeted.onFailure);
        var expected = Assert.Single(unbudgeted.paths);

        // The same provider is reused, so both searches run over the same cells and their paths
        // can be compared point by point.
        provider.searchBudget = 8;
        _world.Step(1f / 60f); // a frame's budget is set by the first search of that frame
        var budgeted = new Answers();
        provider.GetPath(Start, BeyondTheWall, Sphere(0.5f), budgeted.onPath, budgeted.onFailure);
        int frames = 0;
        while (budgeted.paths.Count == 0 && frames < 1000)
        {
            Assert.Equal(1, provider.PendingRequests);
            _world.Step(1f / 60f);
            frames++;
        }

        // At least 3 frames shows that the work was really spread out, and at most 999 shows that
        // the loop ended on an answer and not on its limit.
        Assert.InRange(frames, 3, 999);
        Assert.Equal(expected, Assert.Single(budgeted.paths));
        Assert.Equal(0, provider.PendingRequests);
    }

    [Fact]
    public void ANewerRequestFromTheSameFlyer_ReplacesItsWaitingOne_ButNotTheOneBeingSearched()
    {
        var provider = Provider(budget: 40);
        WallWithGap();
        var flyer = new Answers();
        var elsewhere = new Vector3(-5, 5, 8);

        provider.GetPath(Start, BeyondTheWall, Sphere(0.5f), flyer.onPath, flyer.onFailure);
        provider.GetPath(Start, elsewhere, Sphere(0.5f), flyer.onPath, flyer.onFailure);
        provider.GetPath(Start, elsewhere + Vector3.UnitX, Sphere(0.5f), flyer.onPath, flyer.onFailure);
        // The first request is already being searched and the third has taken the second one's
        // place, so two remain.
        Assert.Equal(2, provider.PendingRequests);
        for (int frame = 0; frame < 1000 && provider.PendingRequests > 0; frame++) _world.Step(1f / 60f);

        Assert.Equal(new[] { BeyondTheWall, elsewhere + Vector3.UnitX }, flyer.paths.Select(p => p[^1]));
    }

    [Fact]
    public void ADestinationInPlainView_IsAnsweredAtOnce_WithTheStraightSegment()
    {
        var provider = Provider();
        WallWithGap();
        var answers = new Answers();
        // This is (6, 6, -5), still on the start's side of the wall, so nothing stands between the
        // two points.
        var near = Start + new Vector3(6, 1, 3);

        provider.GetPath(Start, near, Sphere(0.5f), answers.onPath, answers.onFailure);

        Assert.Equal(new[] { Start, near }, Assert.Single(answers.paths));
    }

    [Fact]
    public void AFlyerOnTheSearchingProvider_FliesThroughTheGap_ToItsDestination()
    {
        // The provider has to exist before the flyer is created, since the flyer takes its
        // provider from the scene during setup.
        Provider();
        WallWithGap();
        var flyer = _world.CreateFlyer(Start);
        var agent = flyer.ai!;

        agent.MoveAgent(BeyondTheWall, 6f, 360f, null);
        // Holds the smallest distance from x = 0 while the flyer is within 0.5 of the wall's
        // plane. If it never gets there the value stays infinite and the last assertion fails.
        float closest = float.PositiveInfinity;
        for (int frame = 0; frame < 600 && (flyer.flying || frame == 0); frame++)
        {
            _world.Step(1f / 30f);
            var p = flyer.Transform.Position;
            if (MathF.Abs(p.Z) < 0.5f) closest = MathF.Min(closest, MathF.Abs(p.X));
        }

        Assert.False(flyer.flying);
        Assert.Equal(BeyondTheWall, flyer.Transform.Position);
        Assert.True(closest < 1.5f, "it passed the wall's plane inside the gap");
    }

    [Fact]
    public void RebuildSpace_SeesCollidersThatArrivedAfterTheFirstBuild()
    {
        var provider = Provider();
        var answers = new Answers();
        provider.GetPath(Start, BeyondTheWall, Sphere(0.5f), answers.onPath, answers.onFailure);
        Assert.Equal(2, answers.paths[0].Length);

        WallWithGap();
        // The plug covers x from -2 to 2 and y from 3 to 7, exactly the opening, so no way across
        // remains.
        _world.Box("Plug", new Vector3(0, 5, 0), new Vector3(4, 4, 1));
        provider.GetPath(Start, BeyondTheWall + Vector3.UnitY, Sphere(0.5f), answers.onPath, answers.onFailure);
        // The old cells know nothing of the wall: their way runs into it, and the sweeps do not let that through.
        Assert.Single(answers.paths);
        Assert.Equal(new[] { BeyondTheWall + Vector3.UnitY }, answers.failures);

        provider.RebuildSpace();
        // Clearing the list leaves only the failure that follows the rebuild to be compared.
        answers.failures.Clear();
        provider.GetPath(Start, BeyondTheWall, Sphere(0.5f), answers.onPath, answers.onFailure);
        Assert.Equal(new[] { BeyondTheWall }, answers.failures);
    }
}

/*
 * Checks how a flyer asks a provider for a path, accepts or rejects it, and then flies it segment
 * by segment. OnPathChanged takes a destination with its speeds; the provider's path is swept for
 * colliders and, if clear, flown in timed segments as the world steps. The first step after a
 * flight starts from rest only sets the segment's time window, and movement begins with the next
 * one. Blocked destinations are asked for again on later frames. Tests add the provider before
 * creating the flyer, because the flyer looks for it during setup.
 */
using System.Numerics;
using Mindloom.Tests.Doubles;
using Platform;
using Platform.Physics;

namespace Mindloom.Tests.Navigation;

public class FlightNavigatorTests
{
    /// <summary>
    /// Used by the separate facts, with a new instance for each test; the table of edge cases gets
    /// its own world per case instead.
    /// </summary>
    private readonly FlightWorld _world = new();

    private static readonly Vector3 Ahead = new(0, 0, 10);

    /// <summary>The flyer's documented cases, each set up in a world of its own (whole-second frames).</summary>
    private static readonly Dictionary<string, Action<FlightWorld>> EdgeCases = new()
    {
        ["the same destination twice: no second path, but the new speeds are kept"] = world =>
        {
            var provider = world.AddProvider<CountingFlightNavigation>();
            var flyer = world.CreateFlyer();
            // The second call repeats the destination but changes both speeds, so the request
            // count shows whether a path was asked for again.
            flyer.OnPathChanged(Ahead, 3f, 45f);
            flyer.OnPathChanged(Ahead, 7f, 120f);
            Assert.Equal(1, provider.requests);
            Assert.Equal(7f, flyer.speed);
            Assert.Equal(120f, flyer.rotationSpeed);
        },
        ["a 10-unit segment at speed 5 is timed at 2 s from the first step after acceptance, aimed at its end"] = world =>
        {
            world.AddProvider<FlightNavigation>();
            var flyer = world.CreateFlyer();
            // This step puts the clock at 1 s before the path is accepted. The next step, at 2 s,
            // opens a window that closes at 4 s, and the one at 3 s is half way, at z = 5.
            world.Step();
            flyer.OnPathChanged(Ahead, 5f, 90f);
            Assert.True(flyer.flying);
            world.Step();
            Assert.Equal(world.Now, flyer.startMoveTime);
            Assert.Equal(world.Now + 2f, flyer.endMoveTime);
            Assert.Equal(Ahead, flyer.currentRotationTarget);
            world.Step();
            Assert.Equal(new Vector3(0, 0, 5), flyer.Transform.Position);
        },
        ["height 0: both end spheres coincide and the sweep is a sphere of the radius"] = world =>
        {
            world.AddProvider<FlightNavigation>();
            // A slab 0.8 above the line of flight: a sphere of 0.5 passes under it, an upright capsule 2 high does not.
            world.Box("Slab", new Vector3(0, 1.3f, 5), new Vector3(4, 1, 2));
            var flyer = world.CreateFlyer();
            Assert.Equal(flyer.GetCap(flyer.Transform, false), flyer.GetCap(flyer.Transform, true));
            Assert.True(flyer.CheckPath(new[] { Vector3.Zero, Ahead }));
            // The end spheres now sit at y = 1 and y = -1, so the capsule's top is at 1.5, while
            // the slab fills y from 0.8 to 1.8.
            flyer.height = 2f;
            Assert.False(flyer.CheckPath(new[] { Vector3.Zero, Ahead }));
        },
        ["speed 0: the segment's window ends at infinity and the flyer stays"] = world =>
        {
            world.AddProvider<FlightNavigation>();
            var flyer = world.CreateFlyer();
            // The duration is 10 / 0, which is infinity in float arithmetic and not an exception,
            // so the segment never finishes.
            flyer.OnPathChanged(Ahead, 0f, 90f);
            world.Steps(5);
            Assert.Equal(float.PositiveInfinity, flyer.endMoveTime);
            Assert.Equal(Vector3.Zero, flyer.Transform.Position);
            Assert.True(flyer.flying);
        },
        ["flight progress: 0 for no path, 0 just after a path of 4 is set, 0.25 after the first step"] = world =>
        {
            world.AddProvider<FlightNavigation>();
            var flyer = world.CreateFlyer();
            Assert.Equal(0f, flyer.GetFlightProgress());
            flyer.SetPath(new[] { Vector3.Zero, new Vector3(0, 0, 1), new Vector3(0, 0, 2), new Vector3(0, 0, 3) });
            Assert.Equal(0f, flyer.GetFlightProgress());
            // The step takes up the segment that ends at point 1, and 1 of 4 points gives 0.25.
            world.Step();
            Assert.Equal(0.25f, flyer.GetFlightProgress());
        },
        ["a wall before the destination: the straight provider's paths are rejected 11 times a frame, and nothing flies"] = world =>
        {
            var provider = world.AddProvider<CountingFlightNavigation>();
            world.Box("Wall", new Vector3(0, 0, 5), new Vector3(10, 10, 1));
            var flyer = world.CreateFlyer();
            flyer.OnPathChanged(Ahead, 5f, 90f);
            // All 11 requests happen inside the one call, before any frame has passed.
            Assert.Equal(11, provider.requests);
            for (int frame = 1; frame <= 3; frame++)
            {
                world.Step();
                // The total keeps growing by 11 a frame, to 22, 33 and 44, so the retries neither
                // stop nor pile up.
                Assert.Equal(11 * (frame + 1), provider.requests);
            }
            Assert.False(flyer.flying);
            Assert.Equal(Vector3.Zero, flyer.Transform.Position);
        },
    };

    /// <summary>
    /// Only the names are handed to the theory, and EdgeCase looks the action up by its name. Each
    /// entry of the table thus shows up as a test of its own, and a new entry needs no other
    /// change.
    /// </summary>
    public static TheoryData<string> EdgeCaseNames => new(EdgeCases.Keys);

    [Theory]
    [MemberData(nameof(EdgeCaseNames))]
    public void EdgeCase(string name) => EdgeCases[name](new FlightWorld());

    [Fact]
    public void Setup_InstallsTheHookOnTheAgentBeside_WithTheScenesFirstProvider()
    {
        var provider = _world.AddProvider<FlightNavigation>();
        var flyer = _world.CreateFlyer();
        var agent = flyer.Owner.GetComponent<Zoziruzav>()!;

        Assert.Same(agent, flyer.ai);
        Assert.Same(provider, flyer.navigation);
        Assert.NotNull(flyer.checkTransform);
        Assert.Equal("CheckTransform", flyer.checkTransform!.Name);

        // The order goes to the agent and not to the flyer, so the speeds arrive below only if the
        // hook passes them on. Four units at speed 4 take 1 s: one step to set the window and one
        // to arrive.
        agent.MoveAgent(new Vector3(0, 0, 4), 4f, 180f, null);
        Assert.True(flyer.flying);
        Assert.Equal(4f, flyer.speed);
        Assert.Equal(180f, flyer.rotationSpeed);
        _world.Steps(2);
        Assert.Equal(new Vector3(0, 0, 4), flyer.Transform.Position);
    }

    [Fact]
    public void WithoutAProvider_TheHookIsNotInstalled()
    {
        var flyer = _world.CreateFlyer();
        // An empty hook shows that setup left the agent alone when it found no provider.
        Assert.Null(flyer.Owner.GetComponent<Zoziruzav>()!.externalMove);
    }

    [Fact]
    public void TheFlyersOwnColliders_OnItAndBelowIt_NeverBlockItsPath()
    {
        _world.AddProvider<FlightNavigation>();
        var flyer = _world.CreateFlyer();
        // Both colliders would block the sweep if they were counted: this sphere surrounds the
        // flyer's starting point, and the wing below fills z from 0.3 to 1.3, right on the line of
        // flight.
        flyer.Owner.AddComponent<SphereCollider>(c => c.Radius = 0.6f);
        var wing = _world.Scene.CreateObject("Wing", flyer.Transform);
        wing.Transform.LocalPosition = new Vector3(0, 0, 0.8f);
        wing.AddComponent<BoxCollider>(c => c.Size = new Vector3(2, 0.2f, 1));
        // It starts at z = 30, beyond the end of the path at z = 10, so the first check is not
        // affected by it.
        var stranger = _world.Box("Stranger", new Vector3(0, 0, 30), Vector3.One);

        Assert.True(flyer.CheckPath(new[] { Vector3.Zero, Ahead }));
        // Another object's collider in the same place does block.
        stranger.Transform.Position = new Vector3(0, 0, 0.8f);
        Assert.False(flyer.CheckPath(new[] { Vector3.Zero, Ahead }));
    }

    [Fact]
    public void ZeroLengthSegments_AreFlownAtOnce_AndDoNotStrandTheFlyer()
    {
        var provider = _world.AddProvider<FixedPathNavigation>();
        // SetPath takes no speed, so tests that call it directly set the speed on the flyer first.
        var flyer = _world.CreateFlyer(configure: f => f.speed = 5f);
        var corner = new Vector3(0, 0, 5);
        flyer.SetPath(new[] { Vector3.Zero, corner, corner, new Vector3(5, 0, 5) });

        _world.Steps(2); // timed at 1, at the corner at 2, where the repeated point is passed
        Assert.Equal(corner, flyer.Transform.Position);
        // The index has gone past the repeated point and is already on the segment to the last
        // one. That segment is 5 units long at speed 5, so one more step finishes it.
        Assert.Equal(3, flyer.pathIndex);
        _world.Step();
        Assert.Equal(new Vector3(5, 0, 5), flyer.Transform.Position);

        // Two equal points alone: nothing to fly, so the flyer is free for the next request.
        flyer.SetPath(new[] { corner, corner });
        _world.Step();
        Assert.False(flyer.flying);
        // The provider returns exactly this path, which starts where the flyer now is. The request
        // is only taken up if the path of two equal points has really ended.
        provider.answer = new[] { flyer.Transform.Position, new Vector3(5, 0, 10) };
        flyer.SetDestination(new Vector3(5, 0, 10));
        Assert.True(flyer.flying);
    }

    [Fact]
    public void TheLastSegment_EndsOnItsPoint_NotAFramesTravelShort()
    {
        _world.AddProvider<FlightNavigation>();
        var flyer = _world.CreateFlyer();
        flyer.OnPathChanged(Ahead, 4f, 90f); // 2.5 s

        // One step sets the window and two seconds of flight at speed 4 reach z = 8. The window
        // closes half a second later, between frames, so the next step has to place the flyer on
        // the end point itself.
        _world.Steps(3);
        Assert.Equal(new Vector3(0, 0, 8), flyer.Transform.Position);
        _world.Step();
        Assert.False(flyer.flying);
        Assert.Equal(Ahead, flyer.Transform.Position);
    }

    [Fact]
    public void ASegmentEndingExactlyOnAFrame_IsFollowedByTheNext_NotSkipped()
    {
        _world.AddProvider<FlightNavigation>();
        var flyer = _world.CreateFlyer(configure: f => f.speed = 5f);
        flyer.SetPath(new[] { Vector3.Zero, Ahead, new Vector3(0, 0, 20) });

        _world.Steps(3); // segment 1 from 1 s to 3 s
        Assert.Equal(Ahead, flyer.Transform.Position);
        // The second segment's window runs from 3 s to 5 s, starting on the very frame that ended
        // the first. One step later the flyer is half way along it, at z = 15.
        Assert.Equal(5f, flyer.endMoveTime);
        _world.Step();
        Assert.Equal(new Vector3(0, 0, 15), flyer.Transform.Position);
    }

    [Fact]
    public void ANewDestinationEveryFrame_KeepsTheFlyerMoving()
    {
        _world.AddProvider<FlightNavigation>();
        var flyer = _world.CreateFlyer();
        _world.Step();
        flyer.OnPathChanged(new Vector3(0, 0, 100), 2f, 90f);
        _world.Step(); // timed from here
        // Every pass replaces the path while the flyer is moving. If each new path cost a step
        // just to set its window, as the first one does, the flyer would never advance.
        for (int frame = 1; frame <= 4; frame++)
        {
            flyer.OnPathChanged(new Vector3(frame, 0, 100), 2f, 90f);
            float before = flyer.Transform.Position.Z;
            _world.Step();
            // At speed 2 a frame covers 2 units. The growing sideways offset takes a little off
            // the part along z, hence the lower bound of 1.9.
            Assert.InRange(flyer.Transform.Position.Z - before, 1.9f, 2.01f);
        }
    }

    [Fact]
    public void RetriesOfADestinationAskedBefore_GiveWayToTheNewerOne()
    {
        var provider = _world.AddProvider<CountingFlightNavigation>();
        // The wall covers x from -15 to 15, so the straight lines to both destinations are
        // blocked.
        _world.Box("Wall", new Vector3(0, 0, 5), new Vector3(30, 10, 1));
        var flyer = _world.CreateFlyer();
        flyer.OnPathChanged(Ahead, 5f, 90f);
        flyer.OnPathChanged(new Vector3(8, 0, 10), 5f, 90f);
        // Each of the two calls used up its own 11 requests.
        Assert.Equal(22, provider.requests);

        _world.Step();
        Assert.Equal(33, provider.requests); // the newer destination only
        // And when the wall goes, the flyer heads for the destination asked last.
        _world.Scene.Find("Wall")!.Destroy();
        _world.Steps(2);
        Assert.True(flyer.flying);
        Assert.Equal(new Vector3(8, 0, 10), flyer.Path[^1]);
    }

    [Fact]
    public void AWaitingRetry_DoesNotFlyOff_OnceANewerDestinationHasBeenReached()
    {
        var provider = _world.AddProvider<CountingFlightNavigation>();
        _world.Box("Wall", new Vector3(0, 0, 5), new Vector3(10, 10, 1));
        var flyer = _world.CreateFlyer();
        flyer.OnPathChanged(Ahead, 5f, 90f); // blocked: its retry waits for the next frame
        // The way there runs along z = 0, while the wall starts at z = 4.5, so this path is
        // accepted on its first request.
        var aside = new Vector3(-4, 0, 0);
        flyer.OnPathChanged(aside, 4f, 90f);
        Assert.True(flyer.flying);

        _world.Steps(4);
        Assert.False(flyer.flying);
        Assert.Equal(aside, flyer.Transform.Position);
        // There were 11 rejected requests for the first destination and 1 accepted for the second.
        // A retry that was still alive would raise the count.
        Assert.Equal(12, provider.requests);
    }

    [Fact]
    public void ADestinationRejectedDuringAFlight_IsAskedForAgainWhenTheFlightEnds()
    {
        var provider = _world.AddProvider<CountingFlightNavigation>();
        // The wall stands behind the first destination at z = 4 and in front of the second at z =
        // 20.
        var wall = _world.Box("Wall", new Vector3(0, 0, 10), new Vector3(10, 10, 1));
        var flyer = _world.CreateFlyer();
        flyer.OnPathChanged(new Vector3(0, 0, 4), 2f, 90f); // 2 s of flight
        _world.Step();
        flyer.OnPathChanged(new Vector3(0, 0, 20), 2f, 90f);
        // One request was for the accepted flight and one for the blocked destination. Unlike a
        // flyer at rest, one in flight does not repeat the request 11 times in the same call.
        Assert.Equal(2, provider.requests); // rejected once; the flight goes on

        _world.Steps(2);
        Assert.Equal(new Vector3(0, 0, 4), flyer.Transform.Position);
        Assert.False(flyer.flying);
        // The wall goes only after the flight has ended, so the new flight must come from a fresh
        // request and not from the path rejected earlier.
        wall.Destroy();
        _world.Steps(2);
        Assert.True(flyer.flying);
        Assert.Equal(new Vector3(0, 0, 20), flyer.Path[^1]);
    }

    [Fact]
    public void AFirstFlightTowardTheOrigin_LeavesTheRotationAsItWas()
    {
        _world.AddProvider<FlightNavigation>();
        var flyer = _world.CreateFlyer(new Vector3(0, 0, -10));
        var before = flyer.Transform.Rotation;
        // The aim point is the zero vector, which is also what an unset Vector3 holds. The
        // destination lies straight ahead along z, so no turn is needed either way.
        flyer.OnPathChanged(Vector3.Zero, 5f, 90f);
        _world.Steps(2);

        Assert.Equal(before, flyer.Transform.Rotation);
        Assert.Equal(new Vector3(0, 0, -5), flyer.Transform.Position);
    }

    [Fact]
    public void ATurnWithNoAngle_AtATurnRateOf0_IsFinished_NotANumberlessRotation()
    {
        _world.AddProvider<FlightNavigation>();
        var flyer = _world.CreateFlyer();
        // The flyer already faces +Z, so the turn's duration would be 0 / 0, which is NaN in float
        // arithmetic. Equal start and end times show that the turn counts as finished.
        flyer.OnPathChanged(Ahead, 5f, 0f);
        _world.Steps(2);

        Assert.Equal(flyer.startRotationTime, flyer.endRotationTime);
        Assert.False(float.IsNaN(flyer.Transform.Rotation.W));
        Assert.Equal(Quaternion.Identity, flyer.Transform.Rotation);
    }

    [Fact]
    public void AnEmptyPath_IsAccepted_AndEndsTheFlightAtTheNextStep()
    {
        var provider = _world.AddProvider<FixedPathNavigation>();
        var flyer = _world.CreateFlyer();
        // No answer has been set on the provider, so the path it gives has no points.
        flyer.SetDestination(Ahead);

        Assert.True(flyer.flying);
        Assert.Empty(flyer.rotationTargetPoints);
        _world.Step();
        Assert.False(flyer.flying);
        Assert.Equal(0f, flyer.GetFlightProgress());
    }

    [Fact]
    public void TheDebugDrawing_ShowsTheCapsuleEnds_ThePathLeft_AndTheAreas()
    {
        var area = _world.Area(new Vector3(0, 5, 5), new Vector3(20, 10, 30));
        var hidden = _world.Area(new Vector3(50, 5, 5), new Vector3(4, 4, 4), "Hidden area");
        // The area is disabled but still expected in the drawing below, since the provider lists
        // it.
        hidden.Enabled = false;
        _world.AddProvider<FlightNavigation>(n => n.flightAreas = new[] { area, hidden });
        var flyer = _world.CreateFlyer(new Vector3(0, 2, 0), f =>
        {
            f.height = 2f;
            f.axis = FlightNavigator.Axis.x;
            f.radius = 0.4f;
        });
        flyer.SetPath(new[] { new Vector3(0, 2, 0), new Vector3(0, 2, 5), new Vector3(4, 2, 10) });
        // This step only sets the first segment's window. The flyer is still at its starting
        // point, so both segments are left to draw.
        _world.Step();
        var engine = _world.World.Engine;
        engine.DebugDraw.Enabled = true;

        var shapes = engine.CollectDebugDraw().Shapes;

        var spheres = shapes.Where(s => s.Kind == DebugShapeKind.Sphere).ToList();
        // A height of 2 along the x axis puts the sphere centres 1 unit to either side of the
        // flyer. For a sphere the radius is read from B.X.
        Assert.Equal(new[] { new Vector3(1, 2, 0), new Vector3(-1, 2, 0) }, spheres.Select(s => s.A));
        Assert.All(spheres, s => Assert.Equal((0.4f, FlightNavigator.CapColor), (s.B.X, s.Color)));
        var boxes = shapes.Where(s => s.Kind == DebugShapeKind.Box).ToList();
        // Sorting by x makes the comparison independent of the order in which the areas are drawn.
        Assert.Equal(new[] { (new Vector3(0, 5, 5), new Vector3(20, 10, 30)), (new Vector3(50, 5, 5), new Vector3(4, 4, 4)) },
            boxes.Select(b => (b.A, b.B)).OrderBy(b => b.A.X));
        Assert.All(boxes, b => Assert.Equal(new Color(0f, 1f, 1f, 0.25f), b.Color));
        var lines = shapes.Where(s => s.Kind == DebugShapeKind.Line).Select(s => (s.A, s.B)).ToList();
        Assert.Equal(new[] { (new Vector3(0, 2, 0), new Vector3(0, 2, 5)), (new Vector3(0, 2, 5), new Vector3(4, 2, 10)) }, lines);
    }

    /// <summary>
    /// The middle index is half the length, rounded to the nearest even number on a tie. With one
    /// point all three entries are the same, and with two the middle one is also the last.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]  // 1.5 rounds to the even 2
    [InlineData(4, 2)]
    [InlineData(5, 2)]  // 2.5 rounds to the even 2
    [InlineData(7, 4)]  // 3.5 rounds to the even 4
    public void RotationPath_IsTheFirstTheMiddleAndTheLastPoint(int length, int middle)
    {
        _world.AddProvider<FlightNavigation>();
        var flyer = _world.CreateFlyer();
        var points = Enumerable.Range(0, length).Select(i => new Vector3(i, 0, 0)).ToArray();

        Assert.Equal(new[] { points[0], points[middle], points[^1] }, flyer.GetRotationPath(points));
    }

    [Fact]
    public void TheFlyerAims_AtTheMiddlePointUntilTwoThirdsOfThePath_ThenAtTheLast_TurningAtItsRate()
    {
        _world.AddProvider<FlightNavigation>();
        var flyer = _world.CreateFlyer(configure: f =>
        {
            // At speed 1 each unit segment takes one step, so pathIndex rises by one per step and
            // the five steps below read the aim for indices 1 to 5.
            f.speed = 1f;
            f.rotationSpeed = 45f;
        });
        // Six points, a unit apart up to the fifth; the middle one (index 3) is off to the right.
        var points = new[] { Vector3.Zero, new Vector3(0, 0, 1), new Vector3(0, 0, 2), new Vector3(1, 0, 2), new Vector3(1, 0, 3), new Vector3(1, 0, 40) };
        flyer.SetPath(points);

        var aims = new List<Vector3>();
        for (int i = 0; i < 5; i++)
        {
            _world.Step();
            aims.Add(flyer.currentRotationTarget);
        }
        // pathIndex 1..3 lie under two thirds of 6; from 4 on, the last point.
        Assert.Equal(new[] { points[3], points[3], points[3], points[5], points[5] }, aims);

        // The flyer is at (1, 0, 3) by now, and the new path leads off to its left, so there is a
        // real angle to turn through.
        flyer.SetPath(new[] { flyer.Transform.Position, new Vector3(-20, 0, 3) });
        _world.Step();
        float angle = Quat.Angle(flyer.startRotation, flyer.endRotation);
        // The turn lasts its angle in degrees divided by the rate of 45 a second, compared to
        // three decimals.
        Assert.Equal(angle / 45f, flyer.endRotationTime - flyer.startRotationTime, 3);
    }
}

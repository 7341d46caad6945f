/*
 * Drives a PathFollower by hand with fixed time steps, without an engine, and checks where it
 * stops and how long it takes. The order of calls matters: Warp puts it on the mesh,
 * SetDestination names the goal, Replan computes the path, and Step then moves it along. Times are
 * compared with distance divided by speed, so hesitating, overshooting or cutting a corner shows
 * up as a wrong duration.
 */
using System.Numerics;
using Platform.Navigation;
using static Platform.Tests.Navigation.NavTestGeometry;

namespace Platform.Tests.Navigation;

public class PathFollowerTests
{
    private const float Frame = 1 / 60f;

    [Theory]
    [InlineData(3.5f, 0f)]
    [InlineData(2f, 1.5f)]
    public void Follower_ReachesItsDestinationAtItsSpeed_AndStopsWithinStoppingDistance(float speed, float stoppingDistance)
    {
        var mesh = Floor(-20, -20, 20, 20);
        var follower = new PathFollower(mesh, new NavAgentSettings { Speed = speed, Acceleration = 20, StoppingDistance = stoppingDistance });
        follower.Warp(new Vector3(-10, 0, 0));
        var goal = new Vector3(10, 0, 0);
        follower.SetDestination(goal);
        follower.Replan();

        float fastest = 0, seconds = 0;
        // The follower starts at rest, so zero velocity counts as arrival only after the first
        // second. The limit of 30 seconds ends the loop if it never stops.
        while (seconds < 30 && (follower.Velocity.Length() > 0 || seconds < 1))
        {
            follower.Step(Frame);
            seconds += Frame;
            fastest = MathF.Max(fastest, follower.Velocity.Length());
        }

        // Works both ways: the follower must reach its set speed and must not exceed it.
        Assert.Equal(speed, fastest, 0.01f);
        float distance = Vector3.Distance(follower.Position, goal);
        // Together with the next check this makes a band: a stopping distance of 1.5 accepts 1.4
        // to 1.55. At 0 only this upper bound has any effect.
        Assert.True(distance <= stoppingDistance + 0.05f, $"stopped {distance:F3} from the goal");
        Assert.True(distance >= stoppingDistance - 0.1f, $"went on to {distance:F3} from the goal, inside the stopping distance");
        // 20 units less the stopping distance at full speed, plus a short ramp up and braking.
        Assert.InRange(seconds, (20 - stoppingDistance) / speed, (20 - stoppingDistance) / speed + 1f);
    }

    [Theory]
    [InlineData(3.5f, 1 / 60f)]
    [InlineData(12f, 1 / 60f)]
    [InlineData(12f, 0.1f)] // 1.2 units a frame: far past any corner in one step
    public void Follower_TakesTheDetourCorners_WithoutTurningBack_AtAnySpeedAndFrameLength(float speed, float frame)
    {
        var sources = new NavMeshBuildSources();
        sources.AddFloor(-15, -15, 15, 15);
        // The wall starts at the floor's -x edge and ends at x = 8, so the only way round is past
        // its +x end.
        sources.AddBlock(new Vector3(-15, 0, -0.5f), new Vector3(8, 2, 0.5f));
        var mesh = MeshOf(Build(sources));
        // At this acceleration even 12 units a second takes just 0.012 seconds to reach, so the
        // expected time can ignore the ramp up.
        var follower = new PathFollower(mesh, new NavAgentSettings { Speed = speed, Acceleration = 1000 });
        follower.Warp(new Vector3(0, 0, -8));
        var goal = new Vector3(0, 0, 8);
        follower.SetDestination(goal);
        follower.Replan();
        // Read before the first step, while the path still covers the whole route.
        float pathLength = follower.Path.Length();

        float seconds = 0;
        while (seconds < 20 && Vector3.Distance(follower.Position, goal) > 0.01f)
        {
            follower.Step(frame);
            seconds += frame;
        }

        Assert.True(Vector3.Distance(follower.Position, goal) <= 0.01f, $"stuck at {follower.Position}");
        // The lower bound gives one frame for rounding to whole steps and catches a follower that
        // cuts the corners. The upper one leaves 0.3 seconds, too little for running past a corner
        // and coming back.
        Assert.InRange(seconds, pathLength / speed - frame, pathLength / speed + 0.3f);
    }
}

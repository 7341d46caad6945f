/*
 * Walks agents over freshly built meshes and checks their pace, stopping, turning, replanning and
 * link crossings, along with surface building, the debug overlay and memory use. Most tests follow
 * one path: put geometry in the scene, call BuildNavMesh, create an agent, set its destination,
 * run the engine and compare positions within a few centimetres. Geometry has to be in place
 * before BuildNavMesh, because a built mesh does not change when the scene does. Values that
 * matter only during the walk, such as the slowest pace or the closest approach, are sampled while
 * the engine runs and checked afterwards.
 */
using System.Numerics;
using Platform.Navigation;
using static Platform.Tests.Navigation.NavTestGeometry;

namespace Platform.Tests.Navigation;

public class NavMeshAgentTests
{
    /// <summary>
    /// The start and goal differ by 24 in x and 7 in z, so the straight walk is exactly 25 long.
    /// The second case stops 2 short of that and walks 23 at speed 6, about 3.83 s.
    /// </summary>
    [Theory]
    [InlineData(3.5f, 0f)]
    [InlineData(6f, 2f)]
    public void Agent_ReachesItsDestinationAtItsSpeed_AndStopsWithinItsStoppingDistance(float speed, float stoppingDistance)
    {
        var scene = new NavSceneFixture();
        scene.Ground("Field", Vector3.Zero, 40, 40).BuildNavMesh();
        var agent = scene.Agent(new Vector3(-12, 0, -3), a => { a.Speed = speed; a.Acceleration = 40; a.StoppingDistance = stoppingDistance; });
        var goal = new Vector3(12, 0, 4);
        Assert.True(agent.SetDestination(goal));
        float fastest = 0;

        // Velocity is also zero before the agent sets off, so the condition asks for a path as
        // well; otherwise the run could end at once.
        float seconds = scene.RunUntil(() => agent.HasPath && agent.Velocity == Vector3.Zero, 30,
            () => fastest = MathF.Max(fastest, agent.Velocity.Length()));

        float travel = Vector3.Distance(new Vector3(-12, 0, -3), goal) - stoppingDistance;
        Assert.Equal(speed, fastest, 0.02f);
        // Full speed over the whole way gives the lower bound, which no real walk can beat. The
        // extra 0.6 s covers speeding up and braking: 7.14 to 7.74 s in the first case.
        Assert.InRange(seconds, travel / speed, travel / speed + 0.6f);
        float left = Vector3.Distance(agent.Transform.Position, goal);
        // With a stopping distance of 2 the agent must halt between 1.9 and 2.05 from the goal, so
        // both stopping too early and walking on to the goal fail.
        Assert.InRange(left, stoppingDistance - 0.1f, stoppingDistance + 0.05f);
        Assert.InRange(agent.RemainingDistance, 0, stoppingDistance + 0.05f);
    }

    /// <summary>
    /// The goal is 50 away and the agent covers only about 7 in the first two seconds, so braking
    /// for the goal cannot disturb the measured speeds. Acceleration 100 takes it from 2 to 5 in
    /// 0.03 s, well inside each one-second run.
    /// </summary>
    [Fact]
    public void SettingsChangedWhileWalking_AreTheOnesItWalksBy_AndANegativeOneIsHeldAtZero()
    {
        var scene = new NavSceneFixture();
        scene.Ground("Field", Vector3.Zero, 60, 60).BuildNavMesh();
        var agent = scene.Agent(new Vector3(-25, 0, 0), a => { a.Speed = 2; a.Acceleration = 100; });
        agent.SetDestination(new Vector3(25, 0, 0));
        scene.Engine.RunFor(1f);
        Assert.Equal(2f, agent.Velocity.Length(), 0.02f);

        agent.Speed = 5;
        scene.Engine.RunFor(1f);
        Assert.Equal(5f, agent.Velocity.Length(), 0.02f);

        agent.Speed = -1;
        scene.Engine.RunFor(1f);
        // The property itself reads back as zero, so the negative value is held when it is set or
        // read and not merely ignored while walking.
        Assert.Equal(0f, agent.Speed);
        Assert.Equal(0f, agent.Velocity.Length(), 0.02f);
    }

    /// <summary>
    /// The goal lies 90 degrees from the starting direction. At 90 degrees per second, half a
    /// second gives 45, so the body is still turning when it is measured and the rate shows, not
    /// the final direction.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    public void AngularSpeed_LimitsHowFastTheBodyTurns_AndZeroNeverTurnsIt(float angularSpeed)
    {
        var scene = new NavSceneFixture();
        scene.Ground("Field", Vector3.Zero, 40, 40).BuildNavMesh();
        var agent = scene.Agent(new Vector3(0, 0, 0), a => { a.AngularSpeed = angularSpeed; a.Acceleration = 100; });
        var facing = agent.Transform.Rotation; // looks along +z
        agent.SetDestination(new Vector3(15, 0, 0)); // straight to its right

        scene.Engine.RunFor(0.5f);

        float turned = Quat.Angle(facing, agent.Transform.Rotation);
        // Holds in the zero case too: movement follows the path and does not wait for the body to
        // face it.
        Assert.True(agent.Velocity.Length() > 1, "the agent walks while turning");
        if (angularSpeed == 0) Assert.Equal(0f, turned, 0.001f);
        else Assert.InRange(turned, angularSpeed * 0.5f - 3f, angularSpeed * 0.5f + 0.5f);
    }

    /// <summary>
    /// The wall runs from x = -8 to 5 and the agent starts at x = 0, so the shorter way is round
    /// the end at x = 5. The straight line to the goal goes through the wall.
    /// </summary>
    [Fact]
    public void Agent_WalksRoundAWall_KeepingItsRadius_AndStaysOnTheGround()
    {
        var scene = new NavSceneFixture();
        var wallMin = new Vector3(-8, 0, -0.5f);
        var wallMax = new Vector3(5, 2, 0.5f);
        scene.Wall(wallMin, wallMax);
        scene.Ground("Field", Vector3.Zero, 30, 30).BuildNavMesh();
        var agent = scene.Agent(new Vector3(0, 0, -6), a => a.Speed = 5);
        agent.SetDestination(new Vector3(0, 0, 6));
        float closest = float.MaxValue, highest = float.MinValue, lowest = float.MaxValue;

        scene.RunUntil(() => Vector3.Distance(agent.Transform.Position, new Vector3(0, 0, 6)) < 0.05f, 20, () =>
        {
            var p = agent.Transform.Position;
            // Measured to the wall's own box and not to the mesh edge, so a mesh built too close
            // to the wall would be caught.
            closest = MathF.Min(closest, DistanceXZ(p, wallMin, wallMax));
            highest = MathF.Max(highest, p.Y);
            lowest = MathF.Min(lowest, p.Y);
        });

        NavMeshPathTests.AssertNear(new Vector3(0, 0, 6), agent.Transform.Position, 0.06f);
        // The centre must stay 0.5 from the wall, less 0.02 for rounding.
        Assert.True(closest >= 0.5f - 0.02f, $"came {closest:F3} from the wall");
        Assert.InRange(lowest, -0.01f, 0.06f);
        Assert.InRange(highest, -0.01f, 0.06f);
    }

    /// <summary>
    /// The destination is set once, before the agent is switched off, and has to survive both the
    /// pause and the move.
    /// </summary>
    [Fact]
    public void DisabledAgent_StandsStill_AndEnabledAfterBeingMovedByCode_GoesOnFromThere()
    {
        var scene = new NavSceneFixture();
        scene.Ground("Field", Vector3.Zero, 40, 40).BuildNavMesh();
        var agent = scene.Agent(new Vector3(-10, 0, 0));
        var goal = new Vector3(10, 0, 0);
        agent.SetDestination(goal);
        scene.Engine.RunFor(1f);

        agent.Enabled = false;
        var held = agent.Transform.Position;
        scene.Engine.RunFor(1f);
        // Compared exactly, since a disabled agent must not drift at all.
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        agent.Transform.Position = new Vector3(0, 3, 8); // lifted and carried by code
        agent.Enabled = true;
        // Checked before any engine step, so enabling the agent is what brings it down from y = 3.
        Assert.Equal(0f, agent.Transform.Position.Y, 0.06f); // back on the ground at once
        scene.RunUntil(() => Vector3.Distance(agent.Transform.Position, goal) < 0.05f, 15);

        NavMeshPathTests.AssertNear(goal, agent.Transform.Position, 0.06f);
    }

    /// <summary>
    /// The nudges point across the walking direction and would add up to 1.2 over the 120 frames if
    /// the agent did not steer back. It has to absorb them without a stop to replan.
    /// </summary>
    [Fact]
    public void SmallPushesEveryFrame_KeepThePathAndThePace()
    {
        var scene = new NavSceneFixture();
        scene.Ground("Field", Vector3.Zero, 40, 40).BuildNavMesh();
        var agent = scene.Agent(new Vector3(-12, 0, 0), a => { a.Speed = 4; a.Acceleration = 20; });
        var goal = new Vector3(12, 0, 0);
        agent.SetDestination(goal);
        // Reaching speed 4 at acceleration 20 takes 0.2 s, so the start-up is over before the
        // slowest speed is recorded.
        scene.Engine.RunFor(0.5f);
        float slowest = float.MaxValue;

        for (int frame = 0; frame < 120; frame++)
        {
            // The nudge comes before the step, so the agent meets it as a position it did not
            // choose itself.
            agent.Transform.Position += new Vector3(0, 0, 0.01f); // a physics nudge
            scene.Engine.Step(1 / 60f);
            slowest = MathF.Min(slowest, agent.Velocity.Length());
        }

        // The loop covers about 8 of the 24 to the goal, so braking at the end cannot explain a
        // drop below 3.9.
        Assert.True(slowest > 3.9f, $"slowed to {slowest:F2}");
        scene.RunUntil(() => Vector3.Distance(agent.Transform.Position, goal) < 0.05f, 10);
        NavMeshPathTests.AssertNear(goal, agent.Transform.Position, 0.06f);
    }

    /// <summary>
    /// The wall leaves an opening only between x = 12 and the field's edge at 15. The first goal is
    /// on the agent's own side, so the first plan needs no detour.
    /// </summary>
    [Fact]
    public void NewDestination_AndAPushOffThePath_AreEachFollowedByANewPlan()
    {
        var scene = new NavSceneFixture();
        scene.Wall(new Vector3(-15, 0, -0.5f), new Vector3(12, 2, 0.5f));
        scene.Ground("Field", Vector3.Zero, 30, 30).BuildNavMesh();
        var agent = scene.Agent(new Vector3(-5, 0, -5));
        agent.SetDestination(new Vector3(5, 0, -5));
        scene.Engine.RunFor(0.5f);

        agent.Destination = new Vector3(-5, 0, 5); // behind the wall now
        scene.Engine.Step(1 / 60f);
        // A detour has at least a start, one bend and an end; a straight path has two corners. One
        // step after the change is enough for the new plan.
        Assert.True(agent.Path.CornerCount >= 3, "the new plan goes round the wall");
        NavMeshPathTests.AssertNear(new Vector3(-5, 0, 5), agent.Path.EndPosition);

        agent.Transform.Position = new Vector3(5, 0, 8); // pushed over the wall, onto the goal's side
        scene.Engine.Step(1 / 60f);
        // The destination was not set again. Two corners show that the agent noticed the jump and
        // planned a straight path from its new place.
        Assert.Equal(2, agent.Path.CornerCount);
        scene.RunUntil(() => Vector3.Distance(agent.Transform.Position, new Vector3(-5, 0, 5)) < 0.05f, 10);
        NavMeshPathTests.AssertNear(new Vector3(-5, 0, 5), agent.Transform.Position, 0.06f);
    }

    /// <summary>
    /// The goal drifts 0.08 a frame, 4.8 per second against the agent's 3, and goes from x = -6 to
    /// 6 in 150 frames. The wall in the middle bends the way there, and the agent must keep walking
    /// on the plan it has while a new one is pending.
    /// </summary>
    [Fact]
    public void DestinationMovedEveryFrame_IsChasedWithoutPausing_ToWhereItStops()
    {
        var scene = new NavSceneFixture();
        scene.Wall(new Vector3(-3, 0, 4), new Vector3(3, 2, 5));
        // Pillars beside the goal's track cut the ground there into small rectangles, so the goal keeps leaving
        // the one its path ends in and each move needs a new plan.
        for (int i = 0; i < 10; i++) scene.Wall(new Vector3(-8 + 2 * i, 0, 11.5f), new Vector3(-7.5f + 2 * i, 2, 12));
        scene.Ground("Field", Vector3.Zero, 40, 40).BuildNavMesh();
        // With one path a frame for the whole world and six agents asking, a request can wait
        // several frames before it is planned.
        scene.World.MaxPathsPerFrame = 1;
        var others = Enumerable.Range(0, 5).Select(i => scene.Agent(new Vector3(-15 + i, 0, -15))).ToList();
        var agent = scene.Agent(new Vector3(0, 0, -8), a => a.Speed = 3);
        var goal = new Vector3(-6, 0, 10);
        float slowest = float.MaxValue;

        for (int frame = 0; frame < 150; frame++)
        {
            goal += new Vector3(0.08f, 0, 0); // drifts faster than the agent walks, so it never has to brake
            // Swapping between two far corners makes every request a different one, so it cannot
            // be met by the path the agent already has.
            foreach (var other in others) other.SetDestination(new Vector3(frame % 2 == 0 ? 15 : -15, 0, 15)); // compete for the budget
            agent.SetDestination(goal);
            scene.Engine.Step(1 / 60f);
            // Leaves out the first half second, when the agent is still gaining speed and waiting
            // for its first path.
            if (frame > 30) slowest = MathF.Min(slowest, agent.Velocity.Length());
        }
        // The goal no longer moves from here on, so standing still with a path means that the
        // agent has reached the end of its chase.
        scene.RunUntil(() => agent.Velocity == Vector3.Zero && agent.HasPath, 10);

        Assert.True(slowest > 2.5f, $"the chase slowed to {slowest:F2}");
        NavMeshPathTests.AssertNear(goal, agent.Transform.Position, 0.06f);
    }

    /// <summary>
    /// The near ground ends at x = 5 and the far one starts at x = 9 and lies 1 higher, so the link
    /// is the only way across. This agent does not cross by itself: it stands at the link's start
    /// until CompleteOffMeshLink is called.
    /// </summary>
    [Fact]
    public void AgentCrossingALink_StopsAtItsStart_ReportsItsPoints_UntilCompletedByCode()
    {
        var scene = new NavSceneFixture();
        scene.Ground("Near", new Vector3(0, 0, 0), 10, 10).BuildNavMesh();
        // Placed before the far ground is built, so that build cuts it out of the mesh.
        scene.Wall(new Vector3(12, 1, -5), new Vector3(13, 3, 3)); // beyond the link, the way on bends round this
        scene.Ground("Far", new Vector3(14, 0, 0), 10, 10, y: 1).BuildNavMesh();
        var link = scene.Link(new Vector3(4, 0, 1), new Vector3(10, 1, 1), l => l.Bidirectional = false);
        var agent = scene.Agent(new Vector3(-3, 0, -2));
        var goal = new Vector3(16, 1, 3);
        agent.SetDestination(goal);

        scene.RunUntil(() => agent.IsOnOffMeshLink, 10);
        scene.Engine.RunFor(2f); // it waits there

        Assert.True(agent.IsOnOffMeshLink);
        var data = agent.CurrentOffMeshLinkData;
        Assert.True(data.IsValid);
        Assert.Same(link, data.Link);
        NavMeshPathTests.AssertNear(new Vector3(4, 0, 1), data.StartPosition);
        NavMeshPathTests.AssertNear(new Vector3(10, 1, 1), data.EndPosition);
        NavMeshPathTests.AssertNear(new Vector3(4, 0, 1), agent.Transform.Position, 0.06f);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        // A new goal while waiting (states keep setting one every frame) does not end the wait.
        goal = new Vector3(15, 1, -3);
        for (int i = 0; i < 10; i++)
        {
            agent.SetDestination(goal);
            scene.Engine.Step(1 / 60f);
        }
        Assert.True(agent.IsOnOffMeshLink);
        NavMeshPathTests.AssertNear(new Vector3(4, 0, 1), agent.Transform.Position, 0.06f);

        // Puts the agent at the link's end at once; the checks below run without an engine step in
        // between.
        agent.CompleteOffMeshLink();
        Assert.False(agent.IsOnOffMeshLink);
        NavMeshPathTests.AssertNear(new Vector3(10, 1, 1), agent.Transform.Position, 0.06f);
        // It goes on from the link's end to the next corner of its path, the bend round the wall.
        var corners = agent.Path.Corners.ToArray();
        // Finds the link's end among the path corners. The goal lies beyond the wall, so at least
        // one more corner follows it.
        int landed = Array.FindIndex(corners, c => Vector3.Distance(c, new Vector3(10, 1, 1)) < 0.05f);
        // Compared exactly: the steering target has to be that very corner, not a point near it.
        Assert.Equal(corners[landed + 1], agent.SteeringTarget);
        scene.RunUntil(() => Vector3.Distance(agent.Transform.Position, goal) < 0.05f, 10);
        NavMeshPathTests.AssertNear(goal, agent.Transform.Position, 0.06f);
    }

    /// <summary>
    /// The other way to end a wait: no call completes the link, and the agent has to work out from
    /// its new position that it is across.
    /// </summary>
    [Fact]
    public void AgentWaitingAtALink_MovedByCodeToItsEnd_LeavesTheLink_AndGoesOn()
    {
        var scene = new NavSceneFixture();
        scene.Ground("Near", new Vector3(0, 0, 0), 10, 10).BuildNavMesh();
        scene.Ground("Far", new Vector3(14, 0, 0), 10, 10).BuildNavMesh();
        scene.Link(new Vector3(4, 0, 0), new Vector3(10, 0, 0));
        var agent = scene.Agent(new Vector3(-3, 0, 0));
        var goal = new Vector3(16, 0, 2);
        agent.SetDestination(goal);
        scene.RunUntil(() => agent.IsOnOffMeshLink, 10);

        // What a scripted jump does: switch the agent off, carry the body across, switch it on.
        agent.Enabled = false;
        // Half a unit past the link's end at x = 10, so the landing does not have to match the end
        // point exactly.
        agent.Transform.Position = new Vector3(10.5f, 0, 0);
        agent.Enabled = true;
        // One step is enough for the agent to give up the link, and the destination set before the
        // jump still holds.
        scene.Engine.Step(1 / 60f);

        Assert.False(agent.IsOnOffMeshLink);
        scene.RunUntil(() => Vector3.Distance(agent.Transform.Position, goal) < 0.05f, 10);
        NavMeshPathTests.AssertNear(goal, agent.Transform.Position, 0.06f);
    }

    /// <summary>
    /// The first ground ends at z = 10 and the goal is at z = 25, out of reach until the copied
    /// block has been built.
    /// </summary>
    [Fact]
    public void BlockCopiedInLater_AndBuilt_BecomesWalkable()
    {
        var scene = new NavSceneFixture();
        scene.Ground("Start", new Vector3(0, 0, 0), 20, 20).BuildNavMesh();
        var block = new ObjectTemplate("Block", root =>
        {
            var ground = root.Engine.ActiveScene.CreateObject("Ground", root.Transform);
            // The box is 1 high, so lowering its centre by 0.5 puts its top at the root's height,
            // level with the first ground.
            ground.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
            ground.AddComponent<Platform.Physics.BoxCollider>(b => b.Size = new Vector3(20, 1, 20));
            // The block has a collider but no drawn mesh, so the surface must read colliders to
            // find any ground.
            root.AddComponent<NavMeshSurface>(s => s.GeometrySource = NavMeshSurface.GeometrySourceKind.Colliders);
        });
        var agent = scene.Agent(new Vector3(0, 0, -5));
        var goal = new Vector3(0, 0, 25);
        var path = new NavMeshPath();
        // True is returned for a path that only gets part of the way, so the status has to be
        // checked to tell the two apart.
        Assert.True(agent.CalculatePath(goal, path));
        Assert.Equal(NavMeshPathStatus.Partial, path.Status);

        // At z = 20 the copy covers 10 to 30 and touches the first ground edge to edge. The meshes
        // have to join there, as no link is placed.
        var copy = scene.Scene.Instantiate(block, new Vector3(0, 0, 20), Quaternion.Identity);
        // The copy carries its own surface, and its ground becomes walkable through this build.
        copy.GetComponent<NavMeshSurface>()!.BuildNavMesh();
        agent.SetDestination(goal);
        scene.RunUntil(() => Vector3.Distance(agent.Transform.Position, goal) < 0.05f, 15);

        Assert.True(agent.CalculatePath(new Vector3(0, 0, 28), path));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        NavMeshPathTests.AssertNear(goal, agent.Transform.Position, 0.06f);
    }

    /// <summary>
    /// Forty agents walk to mirrored goals round a wall and get a new destination in every frame,
    /// so following and goal changes are both measured. The second of running beforehand lets paths
    /// and buffers reach their working size.
    /// </summary>
    [Fact]
    public void FollowingAgents_AfterWarmUp_AllocateNothingPerFrame()
    {
        var scene = new NavSceneFixture();
        scene.Wall(new Vector3(-10, 0, -0.5f), new Vector3(10, 2, 0.5f));
        scene.Ground("Field", Vector3.Zero, 60, 60).BuildNavMesh();
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 40; i++)
        {
            var agent = scene.Agent(new Vector3(-20 + i, 0, -20));
            agent.SetDestination(new Vector3(20 - i, 0, 20));
            agents.Add(agent);
        }
        scene.Engine.RunFor(1f);
        var world = scene.World;

        // A frame that allocates does so in every round; the runtime's own one-off work (tiering) shows in one at most.
        long fewest = long.MaxValue;
        for (int round = 0; round < 4; round++)
        {
            // Counts only what the calling thread allocates, so work on other threads does not
            // disturb the figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int frame = 0; frame < 30; frame++)
            {
                // The goal moves 0.5 forward on even frames and back on odd ones, so after 30
                // frames it is where it began and rounds stay alike. Walking a List with foreach
                // uses a struct enumerator, so the loop adds no allocation of its own.
                foreach (var agent in agents) agent.SetDestination(agent.Destination + new Vector3(0, 0, frame % 2 == 0 ? 0.5f : -0.5f));
                // Calls the navigation world directly and not through an engine step, so the rest
                // of the engine does not enter the count.
                world.AfterFrame();
            }
            // Round 0 is further warm-up and is left out; the result is the lowest of the other
            // three.
            if (round > 0) fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, fewest);
        // Guards against an empty success: agents that had stopped would allocate nothing either.
        Assert.All(agents, a => Assert.True(a.Velocity.Length() > 0.5f));
    }

    /// <summary>
    /// The two grounds are set up so that each mode selects exactly one: the near one is a child
    /// but not put on layer 5, the far one is on layer 5 but not a child.
    /// </summary>
    [Theory]
    [InlineData(NavMeshSurface.CollectMode.Children)]
    [InlineData(NavMeshSurface.CollectMode.Layers)]
    public void SurfaceBuiltFromDrawnMeshes_CollectsWhatItsModeSelects(NavMeshSurface.CollectMode mode)
    {
        var scene = new NavSceneFixture();
        var root = scene.Scene.CreateObject("Level");
        var near = scene.Scene.CreateObject("NearGround", root.Transform);
        near.AddComponent<Platform.Rendering.MeshRenderer>(r => r.Mesh = MeshFactory.Plane(10, 10));
        var far = scene.Scene.CreateObject("FarGround"); // not a child, on layer 5
        far.Layer = 5;
        far.Transform.Position = new Vector3(30, 0, 0);
        far.AddComponent<Platform.Rendering.MeshRenderer>(r => r.Mesh = MeshFactory.Plane(10, 10));
        // The layer mask is set in both cases. In Children mode the near ground must still be
        // collected, so the mask has no say there.
        var surface = root.AddComponent<NavMeshSurface>(s => { s.Collect = mode; s.IncludeLayers = 1 << 5; });

        surface.BuildNavMesh();

        // The search radius of 0.1 is far smaller than the 30 between the grounds, so one cannot
        // answer for the other.
        bool nearWalkable = scene.World.SamplePosition(Vector3.Zero, out _, 0.1f, NavMesh.AllAreas);
        bool farWalkable = scene.World.SamplePosition(new Vector3(30, 0, 0), out _, 0.1f, NavMesh.AllAreas);
        Assert.Equal(mode == NavMeshSurface.CollectMode.Children, nearWalkable);
        Assert.Equal(mode == NavMeshSurface.CollectMode.Layers, farWalkable);
    }

    [Fact]
    public void RebuildingASurface_ReplacesItsData_AndRemovingItLeavesNothingWalkable()
    {
        var scene = new NavSceneFixture();
        var surface = scene.Ground("Field", Vector3.Zero, 20, 20);
        surface.BuildNavMesh();
        var wall = scene.Wall(new Vector3(-2, 0, -2), new Vector3(2, 2, 2));
        // The wall already stands here, yet the point is still walkable: the scene change has no
        // effect until the next build.
        Assert.True(scene.World.SamplePosition(Vector3.Zero, out _, 0.1f, NavMesh.AllAreas));

        surface.BuildNavMesh();
        Assert.False(scene.World.SamplePosition(Vector3.Zero, out _, 0.1f, NavMesh.AllAreas));
        // Still one surface after two builds, so the second replaced the first; old data left
        // beside it would have kept the centre walkable.
        Assert.Equal(1, scene.World.Mesh.SurfaceCount);

        surface.RemoveData();
        // Samples a point well away from the wall, so the failure comes from the removed data and
        // not from the hole the wall left.
        Assert.False(scene.World.SamplePosition(new Vector3(6, 0, 6), out _, 0.5f, NavMesh.AllAreas));
        Assert.Equal(0, scene.World.Mesh.SurfaceCount);
        wall.Destroy();
    }

    /// <summary>
    /// The engine goes on running for a second with time stopped, and the position must match
    /// exactly. The goal is not set again, so the path has to outlast the pause.
    /// </summary>
    [Fact]
    public void AtTimeScaleZero_AgentsStandStill_AndWalkOnWhenTimeResumes()
    {
        var scene = new NavSceneFixture();
        scene.Ground("Field", Vector3.Zero, 20, 20).BuildNavMesh();
        var agent = scene.Agent(new Vector3(-5, 0, 0));
        agent.SetDestination(new Vector3(5, 0, 0));
        scene.Engine.RunFor(0.5f);
        var paused = agent.Transform.Position;

        scene.Engine.Time.TimeScale = 0;
        scene.Engine.RunFor(1f);
        Assert.Equal(paused, agent.Transform.Position);

        scene.Engine.Time.TimeScale = 1;
        scene.Engine.RunFor(0.5f);
        Assert.True(agent.Transform.Position.X > paused.X + 0.5f);
    }

    [Fact]
    public void DebugOverlay_DrawsTheBuiltMesh_TheLinks_AndTheAgentsPaths()
    {
        var scene = new NavSceneFixture();
        // Stands between the agent and its goal, so the path has a bend and gives at least two
        // lines.
        scene.Wall(new Vector3(-2, 0, -1), new Vector3(2, 2, 1));
        var surface = scene.Ground("Field", Vector3.Zero, 20, 20);
        surface.BuildNavMesh();
        var start = scene.Scene.CreateObject("A");
        var end = scene.Scene.CreateObject("B");
        end.Transform.Position = new Vector3(5, 0, 5);
        scene.Scene.CreateObject("Link").AddComponent<OffMeshLink>(l => { l.StartPoint = start.Transform; l.EndPoint = end.Transform; });
        var agent = scene.Agent(new Vector3(0, 0, -6));
        agent.SetDestination(new Vector3(0, 0, 6));
        // The path is planned during a step, so without this there would be no corners to draw or
        // count.
        scene.Engine.Step(1 / 60f);
        scene.Engine.DebugDraw.Enabled = true;

        var shapes = scene.Engine.CollectDebugDraw().Shapes;

        int lines = shapes.Count(s => s.Kind == DebugShapeKind.Line);
        // A rectangle's outline is four lines. The count comes from the built data because it
        // depends on how the wall divides the ground.
        int expectedMeshLines = surface.Data!.RectangleCount * 4;
        // Corners are joined in sequence, so three corners make two lines.
        int pathLines = agent.Path.CornerCount - 1;
        Assert.True(pathLines >= 2);
        Assert.Equal(expectedMeshLines + pathLines + 2, lines); // mesh outlines, the path, the link's arc
        Assert.Contains(shapes, s => s.Kind == DebugShapeKind.Sphere && Vector3.Distance(s.A, end.Transform.Position) < 0.01f);
    }

    [Fact]
    public void AgentWalkingUpARamp_KeepsItsFeetOnTheSlope()
    {
        var scene = new NavSceneFixture();
        // The rise per unit of z for a 20 degree ramp, about 0.364, so the ramp climbs about 3.64
        // over its length of 10.
        float slope = MathF.Tan(20 * MathF.PI / 180);
        var ramp = MeshFactory.FromTriangles(
            new[] { new Vector3(-3, 0, 0), new Vector3(-3, 10 * slope, 10), new Vector3(3, 10 * slope, 10), new Vector3(3, 0, 0) },
            QuadTriangles);
        var ground = scene.Scene.CreateObject("Ramp");
        ground.AddComponent<Platform.Rendering.MeshRenderer>(r => r.Mesh = ramp);
        ground.AddComponent<NavMeshSurface>().BuildNavMesh();
        var agent = scene.Agent(new Vector3(0, slope, 1));
        var goal = new Vector3(1, 9 * slope, 9);
        agent.SetDestination(goal);
        float worst = 0;

        // On the ramp y equals z times the slope, so the difference is the height of the feet
        // above or below it. At z = 9 the feet belong at about 3.28.
        scene.RunUntil(() => Vector3.Distance(agent.Transform.Position, goal) < 0.05f, 10,
            () => worst = MathF.Max(worst, MathF.Abs(agent.Transform.Position.Y - agent.Transform.Position.Z * slope)));

        NavMeshPathTests.AssertNear(goal, agent.Transform.Position, 0.06f);
        Assert.True(worst < 0.02f, $"feet were {worst:F3} off the slope");
    }

    /// <summary>
    /// The gap from x = 5 to 9 is bridged by the link, and with AutoTraverseOffMeshLink the agent
    /// walks over it without a call to CompleteOffMeshLink.
    /// </summary>
    [Fact]
    public void AgentThatTraversesLinksItself_CrossesAtItsSpeed_WithoutWaiting()
    {
        var scene = new NavSceneFixture();
        scene.Ground("Near", new Vector3(0, 0, 0), 10, 10).BuildNavMesh();
        scene.Ground("Far", new Vector3(14, 0, 0), 10, 10).BuildNavMesh();
        scene.Link(new Vector3(4, 0, 0), new Vector3(10, 0, 0));
        var agent = scene.Agent(new Vector3(0, 0, 0), a => { a.AutoTraverseOffMeshLink = true; a.Speed = 3; a.Acceleration = 100; });
        var goal = new Vector3(14, 0, 0);
        agent.SetDestination(goal);
        bool sawLink = false;

        // The flag is true only during the crossing, so it is latched with |= and still known when
        // the goal is reached.
        float seconds = scene.RunUntil(() => Vector3.Distance(agent.Transform.Position, goal) < 0.05f, 15,
            () => sawLink |= agent.IsOnOffMeshLink);

        Assert.True(sawLink, "the crossing is reported while it lasts");
        NavMeshPathTests.AssertNear(goal, agent.Transform.Position, 0.06f);
        // The whole way is 14 at speed 3, about 4.67 s with the link included. Only 0.5 s is left
        // over, so a halt at the link or a slower crossing would exceed it.
        Assert.InRange(seconds, 14f / 3, 14f / 3 + 0.5f);
    }
}

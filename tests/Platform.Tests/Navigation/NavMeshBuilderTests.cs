/*
 * Bakes small hand-made scenes with NavMeshBuilder and checks which ground comes out walkable. A
 * typical test fills a NavMeshBuildSources, passes it through Build and MeshOf, and then probes
 * the mesh with SamplePosition or CalculatePath, so it judges the bake by what a query sees. The
 * probe radii are kept small enough that a hit cannot come from some other surface nearby. The
 * reuse test at the end works differently: it compares the baked arrays themselves between two
 * builders.
 */
using System.Numerics;
using Platform.Navigation;
using static Platform.Tests.Navigation.NavTestGeometry;

namespace Platform.Tests.Navigation;

public class NavMeshBuilderTests
{
    [Theory]
    [InlineData(30f, true)]
    [InlineData(44f, true)]
    [InlineData(46f, false)]
    [InlineData(60f, false)]
    public void Ramp_IsWalkable_OnlyBelowTheSlopeLimit(float degrees, bool walkable)
    {
        // A ramp rising along +z from a flat landing; the landing is where the agent starts.
        var sources = new NavMeshBuildSources();
        sources.AddFloor(-3, -6, 3, 0);
        // The ramp runs 4 units along z, so its height is tan(angle) * 4: about 3.86 at 44 degrees
        // and 4.14 at 46, the two cases that close in on the limit of 45.
        float rise = MathF.Tan(degrees * MathF.PI / 180f) * 4f;
        // The corners go round in the same order as in AddFloor, which makes the ramp face upward.
        // Its lower edge lies on the landing's edge at z = 0, so a walkable ramp connects to it.
        var ramp = new[] { new Vector3(-3, 0, 0), new Vector3(-3, rise, 4), new Vector3(3, rise, 4), new Vector3(3, 0, 0) };
        sources.AddTriangles(ramp, QuadTriangles, Matrix4x4.Identity, 0);
        var mesh = MeshOf(Build(sources, new NavMeshBuildSettings { MaxSlope = 45, AgentRadius = 0.3f }));

        // This is the middle of the ramp, 2 units in from the landing. A search of 0.3 cannot
        // reach the landing from here, so a hit has to be on the ramp itself.
        var onRamp = new Vector3(0, rise * 0.5f, 2);
        bool found = mesh.SamplePosition(onRamp, out var hit, 0.3f, NavMesh.AllAreas);

        Assert.Equal(walkable, found);
        if (walkable) Assert.Equal(onRamp.Y, hit.Position.Y, 0.02f); // on the slope, not on top of its voxels
        var path = new NavMeshPath();
        // The start is on the landing in every case, so a ramp that is too steep gives Partial and
        // not Invalid.
        mesh.CalculatePath(new Vector3(0, 0, -4), new Vector3(0, rise * 0.75f, 3), NavMesh.AllAreas, path);
        Assert.Equal(walkable ? NavMeshPathStatus.Complete : NavMeshPathStatus.Partial, path.Status);
    }

    [Theory]
    [InlineData(0.3f, NavMeshPathStatus.Complete)] // within the climb of 0.4
    [InlineData(0.6f, NavMeshPathStatus.Partial)]  // a ledge
    public void Step_IsClimbed_OnlyWithinMaxClimb(float stepHeight, NavMeshPathStatus expected)
    {
        var sources = new NavMeshBuildSources();
        sources.AddFloor(-5, -5, 5, 0);
        // The raised floor begins at z = 0, exactly where the lower one ends, and nothing fills
        // the riser. The height difference alone decides whether the two connect.
        sources.AddFloor(-5, 0, 5, 5, y: stepHeight);
        var mesh = MeshOf(Build(sources, new NavMeshBuildSettings { MaxClimb = 0.4f }));
        var path = new NavMeshPath();

        mesh.CalculatePath(new Vector3(0, 0, -3), new Vector3(0, stepHeight, 3), NavMesh.AllAreas, path);

        Assert.Equal(expected, path.Status);
    }

    [Fact]
    public void LowCeiling_IsNotWalkable_ButFloorUnderAHighRoofIs()
    {
        var sources = new NavMeshBuildSources();
        sources.AddFloor(-10, -10, 10, 10);
        sources.AddBlock(new Vector3(-8, 1.0f, -2), new Vector3(-2, 1.5f, 2)); // 1 unit of headroom
        sources.AddBlock(new Vector3(2, 3.0f, -2), new Vector3(8, 3.5f, 2));   // 3 units of headroom
        var mesh = MeshOf(Build(sources, new NavMeshBuildSettings { AgentHeight = 2 }));

        // The block reaches at least 2 units to every side of this point and its top is 1.5 up, so
        // a search of 0.5 finds neither open floor nor the top of the block.
        Assert.False(mesh.SamplePosition(new Vector3(-5, 0, 0), out _, 0.5f, NavMesh.AllAreas));
        Assert.True(mesh.SamplePosition(new Vector3(5, 0, 0), out var hit, 0.5f, NavMesh.AllAreas));
        // A height near 0 shows that the hit is the floor and not the roof above it.
        Assert.Equal(0f, hit.Position.Y, 0.1f);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    public void Obstacle_IsErodedByTheAgentRadius_AtAnyCellSize(float cellSize)
    {
        // The radius is not a whole number of cells at either size (2.4 cells of 0.25, 1.2 cells
        // of 0.5), so an erosion rounded down to whole cells would leave too little clearance.
        var settings = new NavMeshBuildSettings { AgentRadius = 0.6f, CellSize = cellSize };
        var sources = new NavMeshBuildSources();
        sources.AddFloor(-10, -10, 10, 10);
        sources.AddBlock(new Vector3(-1, 0, -1), new Vector3(1, 2, 1));
        var mesh = MeshOf(Build(sources, settings));

        // Points just outside the radius stay walkable; points inside it snap out to at least the radius.
        Assert.True(mesh.SamplePosition(new Vector3(2.5f, 0, 0), out var far, 0.05f, NavMesh.AllAreas));
        // x = 1.2 is only 0.2 from the block's face at x = 1. The wide search of 2 lets the query
        // move out to valid ground, which straight along x means 1.6 or more.
        Assert.True(mesh.SamplePosition(new Vector3(1.2f, 0, 0), out var near, 2f, NavMesh.AllAreas));
        Assert.True(DistanceXZ(near.Position, new Vector3(-1, 0, -1), new Vector3(1, 2, 1)) >= 0.6f - 0.01f);
        Assert.True(DistanceXZ(far.Position, new Vector3(-1, 0, -1), new Vector3(1, 2, 1)) >= 0.6f);
        // The centre is 1 unit from the nearest side and 2 below the top, so a hit within 0.5
        // would mean mesh inside the block.
        Assert.False(mesh.SamplePosition(new Vector3(0, 0, 0), out _, 0.5f, NavMesh.AllAreas));
    }

    [Fact]
    public void RotatedBoxObstacle_BlocksAlongItsTurnedLength()
    {
        var sources = new NavMeshBuildSources();
        sources.AddFloor(-10, -10, 10, 10);
        // A 12 x 2 x 0.5 wall turned 90 degrees about y: it runs along z.
        sources.AddBoxObstacle(Matrix4x4.CreateRotationY(MathF.PI / 2), new Vector3(0, 1, 0), new Vector3(12, 2, 0.5f));
        var mesh = MeshOf(Build(sources));

        // Both answers depend on the turn. Unturned, the wall would cover x from -6 to 6, leaving
        // this point open and blocking the one at x = 5.
        Assert.False(mesh.SamplePosition(new Vector3(0, 0, 5), out _, 0.2f, NavMesh.AllAreas));
        Assert.True(mesh.SamplePosition(new Vector3(5, 0, 0), out _, 0.2f, NavMesh.AllAreas));
    }

    [Fact]
    public void SolidBoxGround_IsWalkableOnItsTopOnly()
    {
        var sources = new NavMeshBuildSources();
        // The centre is half the height below zero, which puts the top at y = 0. The taller box
        // next to it spans y from -6 to 0, so its top is level with this one, 10 units away.
        sources.AddSolidBox(Matrix4x4.Identity, new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), area: 0);
        sources.AddSolidBox(Matrix4x4.Identity, new Vector3(20, -3, 0), new Vector3(10, 6, 10), area: 0); // tall block: hollow inside?
        var mesh = MeshOf(Build(sources));

        Assert.True(mesh.SamplePosition(new Vector3(0, 0, 0), out var top, 0.2f, NavMesh.AllAreas));
        Assert.Equal(0f, top.Position.Y, 0.1f);
        Assert.False(mesh.SamplePosition(new Vector3(20, -4, 0), out _, 0.5f, NavMesh.AllAreas));
        Assert.True(mesh.SamplePosition(new Vector3(20, 0, 0), out _, 0.2f, NavMesh.AllAreas));
    }

    [Fact]
    public void EmptyInput_GivesEmptyData_ThatPathsTreatAsOffMesh()
    {
        // A build without any sources still returns data, and that data can be added to a mesh.
        // Queries on the mesh then return false, as they do for a start that is off the mesh.
        var data = Build(new NavMeshBuildSources());
        var mesh = MeshOf(data);

        Assert.True(data.IsEmpty);
        Assert.False(mesh.CalculatePath(Vector3.Zero, Vector3.One, NavMesh.AllAreas, new NavMeshPath()));
    }
}

/// <summary>
/// Compares the second build of a used builder with the first build of a new one. Anything carried
/// over from the earlier build would show as a different length, value or order in one of the
/// arrays.
/// </summary>
public class NavMeshBuilderReuseTests
{
    private static NavMeshBuildSources Cluttered(float size, int boxes, int seed)
    {
        // The seed makes the scene repeatable. The order of the NextDouble calls is part of that:
        // adding or moving one changes the boxes that follow.
        var random = new Random(seed);
        var sources = new NavMeshBuildSources();
        sources.AddFloor(0, 0, size, size);
        for (int i = 0; i < boxes; i++)
        {
            // Positions stop 2 short of the far edge because a box is 1 to 2 wide in x. With size
            // 12, x stays below 10 and the box ends before 12. Boxes may overlap one another.
            float x = (float)random.NextDouble() * (size - 2), z = (float)random.NextDouble() * (size - 2);
            float h = (float)random.NextDouble() * 1.5f;
            sources.AddBlock(new Vector3(x, 0, z), new Vector3(x + 1 + (float)random.NextDouble(), h, z + 1));
        }
        return sources;
    }

    [Fact]
    public void BuilderReused_AfterALargerBuild_GivesTheSameDataAsAFreshOne()
    {
        var settings = new NavMeshBuildSettings { CellSize = 0.25f, AgentRadius = 0.3f };
        // The same sources object goes into both builds, so the comparison also relies on Build
        // leaving its input unchanged.
        var small = Cluttered(12, 8, seed: 2);
        var expected = new NavMeshBuilder().Build(small, settings);

        var shared = new NavMeshBuilder();
        // The larger scene has to come first: leftovers from 60 boxes on a 30 by 30 floor would
        // reach past what the small scene fills. Its result is not needed.
        shared.Build(Cluttered(30, 60, seed: 5), settings);
        var actual = shared.Build(small, settings);

        // Makes sure the boxes really split the floor. With a single rectangle the comparisons
        // below would have little to tell apart.
        Assert.True(expected.RectangleCount > 1);
        Assert.Equal(expected.Rects, actual.Rects);
        Assert.Equal(expected.Heights, actual.Heights);
        Assert.Equal(expected.Links, actual.Links);
        Assert.Equal(expected.OpenEdges, actual.OpenEdges);
        Assert.Equal(expected.ColumnStart, actual.ColumnStart);
        Assert.Equal(expected.SpanHeight, actual.SpanHeight);
        Assert.Equal(expected.SpanRect, actual.SpanRect);
    }
}

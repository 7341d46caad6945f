/*
 * Checks meshes put together from separately baked pieces, and the links and raycasts that work on
 * them. Each piece is baked alone, so the mesh has to find the connections when data is added and
 * drop them when it is removed. AddData and AddOffMeshLink return handles, which later calls use
 * to remove, change or recognise what was added. Most tests compare Partial with Complete for a
 * goal on another piece, which tells whether the pieces are joined.
 */
using System.Numerics;
using Platform.Navigation;
using static Platform.Tests.Navigation.NavTestGeometry;

namespace Platform.Tests.Navigation;

public class NavMeshSurfacesTests
{
    /// <summary>
    /// Bakes one square floor from its lowest corner. Nothing in the result refers to any other
    /// block.
    /// </summary>
    private static NavMeshData Block(float minX, float minZ, float size, float y = 0, float cellSize = 0.25f)
    {
        var sources = new NavMeshBuildSources();
        sources.AddFloor(minX, minZ, minX + size, minZ + size, y);
        return Build(sources, new NavMeshBuildSettings { CellSize = cellSize });
    }

    [Theory]
    [InlineData(10f, 0f, 0.25f)]    // edge to edge, same grid
    [InlineData(9.5f, 0f, 0.25f)]   // overlapping by half a unit
    [InlineData(10f, 0.2f, 0.25f)]  // a small step up, within the climb
    [InlineData(10.1f, 0f, 0.5f)]   // off the grid by a fraction of a cell, coarser cells
    public void BlockPlacedLater_JoinsWhenItIsBuilt_AndLeavesWhenRemoved(float secondMinX, float secondY, float cellSize)
    {
        var mesh = MeshOf(Block(0, 0, 10, cellSize: cellSize));
        var path = new NavMeshPath();
        var from = new Vector3(2, 0, 5);
        // The goal is 8 units into the second block and at its height, so it is off the mesh until
        // that block is added.
        var to = new Vector3(secondMinX + 8, secondY, 5);

        mesh.CalculatePath(from, to, NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.Partial, path.Status);

        // The mesh has already answered a query by now, so this also shows that data added later
        // takes effect. The handle is what RemoveData needs below.
        int handle = mesh.AddData(Block(secondMinX, 0, 10, secondY, cellSize));
        mesh.CalculatePath(from, to, NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        // Two corners mean that the seam adds no turn, even where the blocks overlap or differ in
        // height.
        Assert.Equal(2, path.CornerCount);

        mesh.RemoveData(handle);
        mesh.CalculatePath(from, to, NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
    }

    [Fact]
    public void BlocksApartByMoreThanACell_DoNotJoin()
    {
        // The gap is 0.6, more than two cells of 0.25. The joining case at 10.1 has a gap of only
        // a fifth of its 0.5 cell.
        var mesh = MeshOf(Block(0, 0, 10), Block(10.6f, 0, 10));
        var path = new NavMeshPath();

        mesh.CalculatePath(new Vector3(2, 0, 5), new Vector3(18, 0, 5), NavMesh.AllAreas, path);

        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
    }

    [Fact]
    public void OffMeshLink_JoinsIslands_AndThePathStopsAtItsStartThenGoesOnFromItsEnd()
    {
        var mesh = MeshOf(Block(0, 0, 10), Block(14, 0, 10, y: 1));
        // Both ends lie half a unit inside their blocks, across a gap of 4 and a rise of 1, so the
        // link is the only way over.
        int link = mesh.AddOffMeshLink(new Vector3(9.5f, 0, 5), new Vector3(14.5f, 1, 5), bidirectional: false, area: 2);
        var path = new NavMeshPath();

        mesh.CalculatePath(new Vector3(2, 0, 2), new Vector3(22, 1, 8), NavMesh.AllAreas, path);

        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        var corners = path.Corners.ToArray();
        int at = Array.FindIndex(corners, c => Vector3.Distance(c, new Vector3(9.5f, 0, 5)) < 0.05f);
        // FindIndex gives -1 when no corner matches, and 0 would be the path's own start. Only a
        // later corner shows that the route was led to the link.
        Assert.True(at > 0, "the link's start is a corner");
        // The link's handle is stored against the corner where the crossing begins, and the next
        // corner is the link's far end.
        Assert.Equal(link, path.OffMeshLinkAt(at));
        NavMeshPathTests.AssertNear(new Vector3(14.5f, 1, 5), corners[at + 1]);

        // One way only.
        mesh.CalculatePath(new Vector3(22, 1, 8), new Vector3(2, 0, 2), NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
        // Its area can be masked out.
        mesh.CalculatePath(new Vector3(2, 0, 2), new Vector3(22, 1, 8), ~(1 << 2), path);
        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
    }

    [Fact]
    public void DeactivatedOffMeshLink_IsNotUsed()
    {
        var mesh = MeshOf(Block(0, 0, 10), Block(14, 0, 10));
        int link = mesh.AddOffMeshLink(new Vector3(9.5f, 0, 5), new Vector3(14.5f, 0, 5), bidirectional: true, area: 0);
        // The ends, direction and area repeat what the link was added with, so the test turns on
        // activated being false.
        mesh.UpdateOffMeshLink(link, new Vector3(9.5f, 0, 5), new Vector3(14.5f, 0, 5), true, 0, -1, activated: false);
        var path = new NavMeshPath();

        mesh.CalculatePath(new Vector3(2, 0, 2), new Vector3(22, 0, 8), NavMesh.AllAreas, path);

        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
    }

    [Fact]
    public void Raycast_StopsAtTheErodedEdgeOfAWall_AndPassesOpenFloor()
    {
        var sources = new NavMeshBuildSources();
        sources.AddFloor(-10, -10, 10, 10);
        // The wall spans the full width of the floor, so a ray towards z = 8 must meet it.
        sources.AddBlock(new Vector3(-10, 0, 2), new Vector3(10, 2, 3));
        var mesh = MeshOf(Build(sources, new NavMeshBuildSettings { AgentRadius = 0.5f }));

        // True means that the ray was stopped. The wall's face is at z = 2 and the radius takes
        // off 0.5, hence the hit at 1.5.
        Assert.True(mesh.Raycast(new Vector3(0, 0, -5), new Vector3(1, 0, 8), out var hit, NavMesh.AllAreas));
        Assert.Equal(1.5f, hit.Position.Z, 0.1f);
        // The normal belongs to the edge and points back towards the ray's side. It is straight
        // along -z although the ray itself slants.
        Assert.Equal(-1f, hit.Normal.Z, 0.01f);

        // False means nothing was in the way, and the hit then holds the ray's end point.
        Assert.False(mesh.Raycast(new Vector3(-8, 0, -5), new Vector3(8, 0, -1), out hit, NavMesh.AllAreas));
        NavMeshPathTests.AssertNear(new Vector3(8, 0, -1), hit.Position);
    }
}

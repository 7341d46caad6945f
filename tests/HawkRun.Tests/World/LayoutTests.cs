/*
 * Checks the start layout, in which SceneGenerator copies a block eleven times under a terrain
 * object, and the navigation mesh that NavMeshBaker builds over it. LaidOut wires surface, baker
 * and generator together and runs one step, so that their start-up code has finished before a test
 * looks. The order matters: the mesh is useful only if it is built after the copies are in place.
 * The last test leaves the generator out to see the baker work by itself.
 */
using System.Numerics;
using HawkRun.World;
using Platform;
using Platform.Navigation;
using Platform.Rendering;

namespace HawkRun.Tests.World;

public sealed class LayoutTests
{
    // A plate standing in the local x-y plane: the quarter turn lays it flat, so it is walkable only once turned.
    private static readonly ObjectTemplate Plate = new("Block", o =>
        o.AddComponent<MeshRenderer>(r => r.Mesh = MeshFactory.Box(new Vector3(4, 4, 0.2f))));

    private static (WorldScene World, SceneObject Terrain) LaidOut()
    {
        var world = new WorldScene();
        SceneObject terrain = world.Object("Terrain");
        SceneObject bakerObject = world.Object("Baker");
        // Cells of half a unit are fine enough for the 4-unit plates.
        NavMeshSurface surface = terrain.AddComponent<NavMeshSurface>(s => s.CellSize = 0.5f);
        NavMeshBaker baker = bakerObject.AddComponent<NavMeshBaker>(b => b.navMeshes.Add(surface));
        world.Object("Generator").AddComponent<SceneGenerator>(g => { g.baker = baker; g.sceneBlock = Plate; g.terrain = terrain; });
        world.Step();
        return (world, terrain);
    }

    /// <summary>
    /// Columns are child index, x, y, z and the turn about x in degrees. Two copies lean at 60
    /// degrees in front, six lie flat at height 2, and three more lean behind and above them.
    /// </summary>
    public static TheoryData<int, float, float, float, float> Table => new()
    {
        { 0, -10, 0.8f, 0, 60 },
        { 1, 10, 0.8f, 0, 60 },
        { 2, -10, 2, 4.5f, 90 },
        { 3, -6, 2, 4.5f, 90 },
        { 4, -2, 2, 4.5f, 90 },
        { 5, 2, 2, 4.5f, 90 },
        { 6, 6, 2, 4.5f, 90 },
        { 7, 10, 2, 4.5f, 90 },
        { 8, -2, 3.3f, 9.4f, 60 },
        { 9, 2, 3.3f, 9.4f, 60 },
        { 10, 0, 5.8f, 13.7f, 60 },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void StartLayout_PlacesEachCopy_AtItsPositionAndTurn_InTableOrder(int order, float x, float y, float z, float turnAboutX)
    {
        (_, SceneObject terrain) = LaidOut();

        // Checked in every case, so an extra or missing copy fails even where the indexed one is
        // right.
        Assert.Equal(11, terrain.Transform.ChildCount);
        Transform copy = terrain.Transform.GetChild(order);
        Assert.Equal("Block", copy.Owner.Name);
        Assert.True(Vector3.Distance(new Vector3(x, y, z), copy.Position) < 1e-4f, $"copy {order} at {copy.Position}");
        // Comparing the angle between the two rotations avoids comparing Euler angles, which can
        // differ for the same turn.
        Assert.True(Quat.Angle(Quat.Euler(turnAboutX, 0, 0), copy.Rotation) < 0.01f, $"copy {order} turned {Quat.ToEuler(copy.Rotation)}");
    }

    [Fact]
    public void StartLayout_BuildsTheNavigationMesh_AfterTheCopiesArePlaced()
    {
        (WorldScene world, _) = LaidOut();

        // The baker's own start-up may run first and find nothing; the generator's build must see the flat middle row.
        NavigationWorld navigation = world.Engine.GetSystem<NavigationWorld>();
        // Copies 2 to 7 lie flat at y = 2 and are 0.2 thick, so their top is at 2.1. Being 4 wide
        // and 4 apart, they join into one strip from x = -12 to 12.
        foreach (float x in new[] { -10f, -6, -2, 2, 6, 10 })
            Assert.True(navigation.SamplePosition(new Vector3(x, 2.1f, 4.5f), out _, 0.5f, NavMesh.AllAreas), $"no ground at x = {x}");
    }

    [Fact]
    public void StartLayout_HappensOnce_NotEveryFrame()
    {
        (WorldScene world, SceneObject terrain) = LaidOut();
        // A layout repeated each frame would add eleven more children per step.
        world.Step(30);
        Assert.Equal(11, terrain.Transform.ChildCount);
    }

    [Fact]
    public void Baker_BuildsEverySurface_AtItsOwnStart()
    {
        var world = new WorldScene();
        SceneObject ground = world.Object("Ground");
        world.Object("Slab", parent: ground.Transform).AddComponent<MeshRenderer>(r => r.Mesh = MeshFactory.Box(new Vector3(6, 0.2f, 6)));
        SceneObject far = world.Object("Far", new Vector3(50, 0, 0));
        world.Object("Slab", new Vector3(50, 0, 0), far.Transform).AddComponent<MeshRenderer>(r => r.Mesh = MeshFactory.Box(new Vector3(6, 0.2f, 6)));
        NavMeshSurface near = ground.AddComponent<NavMeshSurface>(s => s.CellSize = 0.5f);
        NavMeshSurface other = far.AddComponent<NavMeshSurface>(s => s.CellSize = 0.5f);
        // No generator is present, so only the baker's own start can have filled the data of both
        // surfaces.
        world.Object("Baker").AddComponent<NavMeshBaker>(b => { b.navMeshes.Add(near); b.navMeshes.Add(other); });

        world.Step();

        Assert.NotNull(near.Data);
        Assert.NotNull(other.Data);
        Assert.True(world.Engine.GetSystem<NavigationWorld>().SamplePosition(new Vector3(50, 0.1f, 0), out _, 0.5f, NavMesh.AllAreas));
    }
}

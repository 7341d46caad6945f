/*
 * Builds scenery and animals by hanging coloured mesh children on a scene object the caller
 * supplies. Each public method lays out its shape as calls to Part, which creates the child,
 * places it in the parent's frame and gives it a renderer. The meshes are static and shared by
 * every copy, so colour, position and scale are set per child and never on the mesh. Part returns
 * the child so a caller can stretch it or hang more children on it.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;

namespace HawkRun.World.Templates;

/// <summary>Flat-shaded low-poly models of the countryside's things, built from a few primitive meshes each.</summary>
public static class Models
{
    private static readonly Mesh TrunkMesh = MeshFactory.Cylinder(0.28f, 2.4f, 6);
    private static readonly Mesh CrownMesh = MeshFactory.Cone(1.6f, 3.2f, 7);
    private static readonly Mesh TopCrownMesh = MeshFactory.Cone(1.1f, 2.4f, 7);
    private static readonly Mesh StoneMesh = MeshFactory.Sphere(0.7f, 5);
    private static readonly Mesh BurrowMesh = MeshFactory.Cylinder(0.75f, 0.04f, 8);
    private static readonly Mesh MoundMesh = MeshFactory.Cylinder(1.05f, 0.12f, 8);
    private static readonly Mesh BushMesh = MeshFactory.Sphere(0.9f, 5);
    private static readonly Mesh TowerMesh = MeshFactory.Cylinder(1.2f, 7, 7);
    private static readonly Mesh CapMesh = MeshFactory.Cone(1.25f, 1.6f, 6);
    private static readonly Mesh BladeMesh = MeshFactory.Box(new Vector3(0.5f, 3.6f, 0.06f));
    private static readonly Mesh HubMesh = MeshFactory.Box(new Vector3(0.4f, 0.4f, 0.4f));
    private static readonly Mesh BodyMesh = MeshFactory.Box(new Vector3(0.5f, 0.42f, 0.7f));
    private static readonly Mesh HeadMesh = MeshFactory.Box(new Vector3(0.34f, 0.32f, 0.34f));
    private static readonly Mesh EarMesh = MeshFactory.Box(new Vector3(0.08f, 0.36f, 0.12f));
    private static readonly Mesh TailMesh = MeshFactory.Box(new Vector3(0.16f, 0.16f, 0.12f));

    /// <summary>
    /// For a tree of scale 1: the top crown's centre at 5.6 plus half its 2.4 height gives 6.8.
    /// Tree doesn't read this constant, so a change to its proportions must be carried over here by
    /// hand.
    /// </summary>
    public const float TreeHeight = 7;
    public const float WindmillHubHeight = 7.4f;

    public static void Tree(SceneObject tree, float scale)
    {
        // Offsets are multiplied by the same scale as the meshes, which keeps the parts joined. At
        // scale 2 the trunk is 4.8 high with its centre at 2.4, so its foot stays at y = 0.
        Part(tree, "Trunk", TrunkMesh, CountrysideColours.Trunk, new Vector3(0, 1.2f, 0) * scale, scale);
        Part(tree, "Crown", CrownMesh, CountrysideColours.Leaves, new Vector3(0, 3.6f, 0) * scale, scale);
        Part(tree, "TopCrown", TopCrownMesh, CountrysideColours.DarkLeaves, new Vector3(0, 5.6f, 0) * scale, scale);
    }

    public static void Stone(SceneObject stone) =>
        Part(stone, "Rock", StoneMesh, CountrysideColours.Stone, new Vector3(0, 0.25f, 0), 1).Transform.LocalScale = new Vector3(1.2f, 0.7f, 1);

    public static void Burrow(SceneObject hole)
    {
        Part(hole, "Mound", MoundMesh, CountrysideColours.Ploughed, new Vector3(0, 0.06f, 0), 1);
        // The opening spans 0.11 to 0.15 while the mound's top is at 0.12, so the dark disc shows
        // above it instead of being buried or flickering in the same plane.
        Part(hole, "Opening", BurrowMesh, CountrysideColours.Burrow, new Vector3(0, 0.13f, 0), 1);
    }

    public static void Bush(SceneObject bush, Color colour) =>
        Part(bush, "Leaves", BushMesh, colour, new Vector3(0, 0.5f, 0), 1).Transform.LocalScale = new Vector3(1.3f, 0.8f, 1.1f);

    /// <summary>The tower and cap of a windmill; returns the hub, which turns, with its four sails.</summary>
    public static SceneObject Windmill(SceneObject windmill)
    {
        Part(windmill, "Tower", TowerMesh, CountrysideColours.Wall, new Vector3(0, 3.5f, 0), 1);
        Part(windmill, "Cap", CapMesh, CountrysideColours.Roof, new Vector3(0, 7.8f, 0), 1);
        SceneObject hub = Part(windmill, "Rotor", HubMesh, CountrysideColours.Trunk, new Vector3(0, WindmillHubHeight, -1.2f), 1);
        for (int i = 0; i < 4; i++)
        {
            SceneObject blade = Part(hub, "Sail" + i, BladeMesh, CountrysideColours.Sail, Vector3.Zero, 1);
            blade.Transform.LocalRotation = Quat.Euler(0, 0, 45 + 90 * i);
            // Reads the rotation just set, so the order matters. Turning the offset with the blade
            // moves it out along its own length: a 3.6 blade centred at 1.9 reaches from 0.1 to
            // 3.7 from the hub's centre, its inner end hidden inside the hub box.
            blade.Transform.LocalPosition = Vector3.Transform(new Vector3(0, 1.9f, 0), blade.Transform.LocalRotation);
        }
        return hub;
    }

    /// <summary>A rabbit about 0.9 units long, facing +z, sitting on y = 0.</summary>
    public static void Rabbit(SceneObject animal, Color fur, Color ears)
    {
        Part(animal, "Body", BodyMesh, fur, new Vector3(0, 0.3f, 0), 1);
        Part(animal, "Head", HeadMesh, fur, new Vector3(0, 0.55f, 0.38f), 1);
        Part(animal, "EarLeft", EarMesh, ears, new Vector3(-0.09f, 0.86f, 0.32f), 1);
        Part(animal, "EarRight", EarMesh, ears, new Vector3(0.09f, 0.86f, 0.32f), 1);
        Part(animal, "Tail", TailMesh, CountrysideColours.Sail, new Vector3(0, 0.38f, -0.4f), 1);
    }

    /// <summary>Just the ears and the top of the head, poking out of a burrow.</summary>
    public static void RabbitInBurrow(SceneObject scenery, Color fur)
    {
        Part(scenery, "Head", HeadMesh, fur, new Vector3(0, 0.12f, 0), 1);
        Part(scenery, "EarLeft", EarMesh, fur, new Vector3(-0.09f, 0.42f, -0.04f), 1);
        Part(scenery, "EarRight", EarMesh, fur, new Vector3(0.09f, 0.42f, -0.04f), 1);
    }

    private static SceneObject Part(SceneObject parent, string name, Mesh mesh, Color colour, Vector3 localPosition, float scale)
    {
        SceneObject part = parent.Scene.CreateObject(name, parent.Transform);
        part.Transform.LocalPosition = localPosition;
        // One factor for all three axes; Stone and Bush pass 1 and set their uneven scale on the
        // returned part.
        if (scale != 1) part.Transform.LocalScale = new Vector3(scale);
        part.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Color = colour; });
        return part;
    }
}

using System.Numerics;
using Platform;

namespace HawkRun.Art;

/// <summary>
/// A windmill on its parent's origin: a white tower, a red cap, a door, and its sails on a separate child
/// "Propeller" at the front (the -z side, toward a hawk flying +z). The sails lie in the propeller's x-y plane, so
/// turning that child about its own z axis spins them in place.
/// </summary>
public static class WindmillModel
{
    public const string TowerName = "Tower";
    public const string RoofName = "Roof";
    public const string DoorName = "Door";
    public const string PropellerName = "Propeller";
    public const string HubName = "Hub";
    public const string SailsName = "Sails";

    public static readonly Vector3 Size = new(6.6f, 8.9f, 3.0f);
    public static readonly Vector3 PropellerPosition = new(0, 5.6f, -1.12f);
    public const float SailLength = 3.2f;

    public static SceneObject Build(SceneObject parent)
    {
        ArtMeshes meshes = ArtMeshes.Of(parent);
        SceneObject root = ModelParts.Child(parent, "Windmill");
        ModelParts.Part(root, TowerName, meshes.Get("WindmillTower", m => m.Frustum(Vector3.Zero, 1.3f, 0.85f, 6f, sides: 8, turnDegrees: 22.5f)), ArtPalette.WindmillWall);
        ModelParts.Part(root, RoofName, meshes.Get("WindmillRoof", m => m.Frustum(new Vector3(0, 6f, 0), 1.05f, 0f, 1.3f, sides: 8, turnDegrees: 22.5f)), ArtPalette.WindmillRoof);
        ModelParts.Part(root, DoorName, meshes.Get("WindmillDoor", BuildDoorAndWindow), ArtPalette.WindmillWood);

        SceneObject propeller = ModelParts.Child(root, PropellerName, PropellerPosition);
        ModelParts.Part(propeller, HubName, meshes.Get("WindmillHub", BuildHub), ArtPalette.WindmillWood);
        ModelParts.Part(propeller, SailsName, meshes.Get("WindmillSails", BuildSails), ArtPalette.WindmillSail);
        return root;
    }

    private static void BuildDoorAndWindow(LowPolyMesh m)
    {
        m.Box(new Vector3(0, 0.6f, -1.24f), new Vector3(0.62f, 1.2f, 0.16f));
        m.Box(new Vector3(0, 3.4f, -1.04f), new Vector3(0.42f, 0.5f, 0.14f));
    }

    // The axle along z and four spars, all in the propeller's own space.
    private static void BuildHub(LowPolyMesh m)
    {
        m.Placement = ModelParts.Turn(90, 0, 0);
        m.Frustum(new Vector3(0, -0.35f, 0), 0.22f, 0.16f, 0.55f, sides: 6);
        for (int blade = 0; blade < 4; blade++)
        {
            m.Placement = ModelParts.Turn(0, 0, blade * 90f);
            m.Box(new Vector3(0, SailLength / 2f, -0.12f), new Vector3(0.12f, SailLength, 0.08f));
        }
        m.Placement = Matrix4x4.Identity;
    }

    // A cloth panel beside each spar, on the same side every time so the sails read as turning one way.
    private static void BuildSails(LowPolyMesh m)
    {
        for (int blade = 0; blade < 4; blade++)
        {
            m.Placement = ModelParts.Turn(0, 0, blade * 90f);
            m.Box(new Vector3(0.42f, 0.55f + (SailLength - 0.6f) / 2f, -0.12f), new Vector3(0.66f, SailLength - 0.6f, 0.04f));
        }
        m.Placement = Matrix4x4.Identity;
    }
}

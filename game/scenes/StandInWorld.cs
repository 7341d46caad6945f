using System.Numerics;
using HawkRun.Art;
using HawkRun.Hawk;
using Platform;
using Platform.Physics;
using Platform.Rendering;

namespace HawkRun.Scenes;

/// <summary>
/// A flat countryside that travels with the rig, with rows of obstacles and prey stand-ins ahead of the hawk:
/// enough to play a run before the level's own layout and spawning are in.
/// </summary>
public static class StandInWorld
{
    public static readonly Vector3 GroundSize = new(600, 0.2f, 400);

    public static void Build(Scene scene, RunPieces pieces)
    {
        SceneObject ground = scene.CreateObject("Ground");
        ground.AddComponent<MeshRenderer>(r => { r.Mesh = MeshFactory.Box(GroundSize); r.Color = new Color(0.42f, 0.62f, 0.3f, 1); });
        // Centred ahead of the rig so the far edge stays beyond the camera's view.
        ground.AddComponent<FollowCam>(f => { f.followObject = pieces.Rig; f.objectOffset = new Vector3(0, -GroundSize.Y / 2, GroundSize.Z / 2 - 30); });

        scene.CreateObject("StandInSpawner").AddComponent<StandInSpawner>(s => { s.rig = pieces.Rig; s.playerMovement = pieces.Flight; });
    }

    /// <summary>A tall tree that reaches above cruise height; its collider is the trunk and the inner crown.</summary>
    public static readonly ObjectTemplate Obstacle = new("Obstacle", o =>
    {
        o.Tag = GameTags.Obstacle;
        TreeModel.Build(o, TreeKind.Poplar);
        Vector3 size = TreeModel.SizeOf(TreeKind.Poplar) * new Vector3(0.6f, 1, 0.6f);
        // A trigger, so that the hawk's solid collider makes a trigger contact with it.
        o.AddComponent<BoxCollider>(c => { c.Size = size; c.Center = new Vector3(0, size.Y / 2, 0); c.IsTrigger = true; });
    });

    public static ObjectTemplate Prey(string tag) => new(tag == GameTags.SpecialPrey ? "SpecialPrey" : "Prey", o =>
    {
        o.Tag = tag;
        RabbitModel.Build(o, tag == GameTags.SpecialPrey ? RabbitKind.Special : RabbitKind.Ordinary);
        Vector3 size = RabbitModel.Size;
        // A trigger too: a hawk whose dive started above the cruise floor is solid again, and must still catch.
        o.AddComponent<BoxCollider>(c => { c.Size = size; c.Center = new Vector3(0, size.Y / 2, 0); c.IsTrigger = true; });
        o.AddComponent<Rabbit>();
    });
}

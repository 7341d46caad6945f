using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;

namespace HawkRun.Art;

/// <summary>
/// What shows the dive's reach: a pale ring on the grass over the stretch a dive now would sweep (gold while prey is
/// in it), and for each prey animal in reach a gold ring at its feet with an arrow bobbing over its head. Unlit, so
/// they read the same in sun and rain.
/// </summary>
public static class ReachModels
{
    public const string ReticleName = "DiveReticle";
    public const string PreyMarkerName = "ReachMarker";
    public const string ArrowName = "Arrow";
    public const string BobClipName = "ReachArrowBob";

    public static readonly Color Reticle = new(1f, 0.98f, 0.9f, 0.55f);
    public static readonly Color ReticleOnPrey = new(1f, 0.84f, 0.12f, 0.85f);
    public static readonly Color Marker = new(1f, 0.84f, 0.12f, 1f);

    /// <summary>The arrow's tip sits this high over the animal's feet, above the tallest rabbit's ears.</summary>
    public const float ArrowTipHeight = 2.0f;

    /// <summary>A ring of radius 1 lying flat, to be stretched over the reach; its renderer, for the colour.</summary>
    public static MeshRenderer BuildReticle(SceneObject holder)
    {
        Mesh ring = ArtMeshes.Of(holder).Get("ReachRing", m => m.Ring(Vector3.Zero, 0.84f, 1f, sides: 28));
        return ModelParts.Show(holder, ring, Reticle, RenderLighting.Flat);
    }

    public static void BuildPreyMarker(SceneObject marker)
    {
        ArtMeshes meshes = ArtMeshes.Of(marker);
        ModelParts.Part(marker, "FeetRing", meshes.Get("ReachFeetRing", m => m.Ring(new Vector3(0, 0.06f, 0), 0.62f, 0.8f, sides: 20)),
            Marker, lighting: RenderLighting.Flat);
        SceneObject arrow = ModelParts.Child(marker, ArrowName, new Vector3(0, ArrowTipHeight, 0));
        ModelParts.Show(arrow, meshes.Get("ReachArrow", m => m.Frustum(Vector3.Zero, 0f, 0.32f, 0.5f, sides: 4)), Marker, RenderLighting.Flat);
        AnimationClip bob = marker.Engine.GetSystem<ArtClips>().Get(BobClipName, BuildBob);
        marker.AddComponent<ClipAnimation>(a =>
        {
            a.WrapMode = WrapMode.Loop;
            a.AddClip(bob);
        });
    }

    private static AnimationClip BuildBob() =>
        new AnimationClip(BobClipName, WrapMode.Loop).AddKeys(ArrowName, TrackProperty.LocalPosition, Interpolation.Smooth,
            (0f, new Vector3(0, ArrowTipHeight, 0)), (0.3f, new Vector3(0, ArrowTipHeight + 0.3f, 0)), (0.6f, new Vector3(0, ArrowTipHeight, 0)));
}

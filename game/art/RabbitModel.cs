using System.Numerics;
using Platform;
using Platform.Animation;

namespace HawkRun.Art;

/// <summary>What a rabbit is to the hawk, which is all its colour tells the player.</summary>
public enum RabbitKind
{
    Ordinary,
    /// <summary>Runs for stones and holes: a paler, sandy coat.</summary>
    Hideable,
    /// <summary>Worth more: a golden coat that shows from cruise height.</summary>
    Special,
    /// <summary>Cannot be caught: a dark coat.</summary>
    Uncatchable,
}

/// <summary>
/// A rabbit facing +z and standing on its parent's origin: body, head, two ears, a white tail and eyes. Its root
/// carries a <see cref="ClipAnimation"/> that hops, ears swept back at the top of each hop, as fast as the parent
/// moves over the ground (<see cref="HopWithPace"/>); a rabbit standing still sits.
/// </summary>
public static class RabbitModel
{
    public const string RootName = "RabbitModel";
    public const string BodyName = "Body";
    public const string HeadName = "Head";
    public const string LeftEarName = "EarLeft";
    public const string RightEarName = "EarRight";
    public const string TailName = "Tail";
    public const string HopClipName = "RabbitHop";

    /// <summary>The model is drawn this much larger than its parts are listed, to read well from cruise height.</summary>
    public const float ModelScale = 1.2f;

    /// <summary>Width, height (ears included) and length at rest.</summary>
    public static readonly Vector3 Size = new Vector3(0.65f, 1.15f, 1.1f) * ModelScale;

    public const float HopSeconds = 0.5f;
    public const float HopHeight = 0.3f;
    private const float EarRestPitch = -15f;
    private const float EarSweptPitch = -40f;

    public static Color FurOf(RabbitKind kind) => kind switch
    {
        RabbitKind.Hideable => ArtPalette.RabbitHideableFur,
        RabbitKind.Special => ArtPalette.RabbitSpecialFur,
        RabbitKind.Uncatchable => ArtPalette.RabbitUncatchableFur,
        _ => ArtPalette.RabbitFur,
    };

    /// <summary>Adds a hopping rabbit under <paramref name="parent"/> and returns its root, named <see cref="RootName"/>.</summary>
    public static SceneObject Build(SceneObject parent, RabbitKind kind = RabbitKind.Ordinary)
    {
        ArtMeshes meshes = ArtMeshes.Of(parent);
        Color fur = FurOf(kind);
        SceneObject root = ModelParts.Child(parent, RootName);
        root.Transform.LocalScale = new Vector3(ModelScale);

        ModelParts.Part(root, BodyName, meshes.Get("RabbitBody", m => m.Blob(new Vector3(0, 0.32f, -0.08f), new Vector3(0.3f, 0.29f, 0.4f), sides: 5, rings: 4, turnDegrees: 36)), fur);
        ModelParts.Part(root, HeadName, meshes.Get("RabbitHead", BuildHead), fur);
        ModelParts.Part(root, "Eyes", meshes.Get("RabbitEyes", BuildEyes), ArtPalette.Eye);
        ModelParts.Part(root, TailName, meshes.Get("RabbitTail", m => m.Blob(new Vector3(0, 0.4f, -0.5f), new Vector3(0.1f, 0.1f, 0.1f), sides: 4, rings: 2, turnDegrees: 45)), ArtPalette.RabbitTail);

        Mesh ear = meshes.Get("RabbitEar", BuildEar);
        AddEar(root, ear, fur, LeftEarName, -1f);
        AddEar(root, ear, fur, RightEarName, 1f);

        AnimationClip hop = HopClip(root.Engine);
        // The clip goes in before the player is first enabled, which is when it starts playing by itself.
        root.AddComponent<ClipAnimation>(a =>
        {
            a.WrapMode = WrapMode.Loop;
            a.AddClip(hop);
        });
        root.AddComponent<HopWithPace>();
        return root;
    }

    public const string PeekingRootName = "RabbitPeeking";

    /// <summary>Width, height and depth of a head and ears poking out of a hole.</summary>
    public static readonly Vector3 PeekingSize = new Vector3(0.4f, 0.74f, 0.36f) * ModelScale;

    /// <summary>
    /// Just the head and ears of a rabbit poking out of a hole on the parent's origin, for the scenery a hole shows once
    /// an animal has gone down it. The same meshes as the whole rabbit. Children: "Head", "Eyes", "EarLeft", "EarRight".
    /// </summary>
    public static SceneObject BuildPeeking(SceneObject parent, RabbitKind kind = RabbitKind.Ordinary)
    {
        ArtMeshes meshes = ArtMeshes.Of(parent);
        Color fur = FurOf(kind);
        SceneObject root = ModelParts.Child(parent, PeekingRootName);
        root.Transform.LocalScale = new Vector3(ModelScale);
        // The whole rabbit's head sits 0.55 up and 0.32 forward; sink it so only its top half shows.
        SceneObject head = ModelParts.Child(root, "Head", new Vector3(0, -0.45f, -0.32f));
        ModelParts.Show(head, meshes.Get("RabbitHead", BuildHead), fur);
        ModelParts.Part(head, "Eyes", meshes.Get("RabbitEyes", BuildEyes), ArtPalette.Eye);
        Mesh ear = meshes.Get("RabbitEar", BuildEar);
        AddEar(head, ear, fur, LeftEarName, -1f);
        AddEar(head, ear, fur, RightEarName, 1f);
        return root;
    }

    /// <summary>The hop, shared by every rabbit of the engine (clips keep no playback state).</summary>
    public static AnimationClip HopClip(Engine engine) => engine.GetSystem<ArtClips>().Get(HopClipName, BuildHopClip);

    private static AnimationClip BuildHopClip()
    {
        const float top = HopSeconds * 0.45f;
        return new AnimationClip(HopClipName, WrapMode.Loop)
            .AddKeys("", TrackProperty.LocalPosition, Interpolation.Smooth,
                (0f, Vector3.Zero), (top, new Vector3(0, HopHeight, 0)), (HopSeconds * 0.85f, Vector3.Zero), (HopSeconds, Vector3.Zero))
            .AddKeys("", TrackProperty.LocalRotation,
                (0f, Vector3.Zero), (HopSeconds * 0.2f, new Vector3(-14, 0, 0)), (HopSeconds * 0.7f, new Vector3(10, 0, 0)), (HopSeconds, Vector3.Zero))
            .AddKeys(LeftEarName, TrackProperty.LocalRotation,
                (0f, new Vector3(EarRestPitch, 0, 10)), (top, new Vector3(EarSweptPitch, 0, 14)), (HopSeconds, new Vector3(EarRestPitch, 0, 10)))
            .AddKeys(RightEarName, TrackProperty.LocalRotation,
                (0f, new Vector3(EarRestPitch, 0, -10)), (top, new Vector3(EarSweptPitch, 0, -14)), (HopSeconds, new Vector3(EarRestPitch, 0, -10)));
    }

    private static void AddEar(SceneObject root, Mesh mesh, Color fur, string name, float side)
    {
        SceneObject ear = ModelParts.Part(root, name, mesh, fur, new Vector3(0.08f * side, 0.68f, 0.28f));
        ear.Transform.LocalRotation = Quat.Euler(EarRestPitch, 0, -10f * side);
    }

    private static void BuildHead(LowPolyMesh m) => m.Blob(new Vector3(0, 0.55f, 0.32f), new Vector3(0.19f, 0.19f, 0.22f), sides: 5, rings: 3, turnDegrees: 36);

    private static void BuildEar(LowPolyMesh m) => m.Blob(new Vector3(0, 0.2f, 0), new Vector3(0.065f, 0.22f, 0.035f), sides: 4, rings: 2, turnDegrees: 45);

    private static void BuildEyes(LowPolyMesh m)
    {
        // One bar through the head, showing at either side.
        m.Box(new Vector3(0f, 0.6f, 0.42f), new Vector3(0.33f, 0.06f, 0.06f));
    }
}

using System.Numerics;
using Platform;
using Platform.Animation;

namespace HawkRun.Art;

/// <summary>
/// The hawk: a flat-shaded body, head, beak, fanned tail and two wings on shoulder pivots, facing +z. The wings beat
/// in the "Fly" state and fold back in the "Dive" state of <see cref="CreateController"/>, which follows the bool
/// "isAttacking". Put the controller's <see cref="Animator"/> on the object that <see cref="Build"/> was given.
/// </summary>
public static class HawkModel
{
    public const string RootName = "HawkModel";
    public const string BodyName = "Body";
    public const string HeadName = "Head";
    public const string BeakName = "Beak";
    public const string TailName = "Tail";
    public const string LeftWingName = "WingLeft";
    public const string RightWingName = "WingRight";
    public const string WingTipName = "WingTip";

    public const string FlyState = "Fly";
    public const string DiveState = "Dive";
    public const string AttackingParameter = "isAttacking";

    /// <summary>Span, height and length of the resting model, centred on the parent.</summary>
    public static readonly Vector3 Size = new(3.0f, 0.55f, 2.0f);

    /// <summary>Seconds of one wing beat; the flight loop is a few beats and a glide.</summary>
    public const float BeatSeconds = 0.6f;
    public const int BeatsBeforeGlide = 3;
    public const float GlideSeconds = 0.7f;
    public const float GlideDegrees = 6f;

    /// <summary>Seconds of one loop of the flight clip: the beats, the glide, and the lift of the wings back to the top.</summary>
    public const float FlySeconds = BeatsBeforeGlide * BeatSeconds + GlideSeconds + 0.2f;

    /// <summary>Wing roll at the top and bottom of a beat, and the sweep and roll of a folded wing (degrees, right wing).</summary>
    public const float WingUpDegrees = 30f;
    public const float WingDownDegrees = -24f;
    public const float FoldedSweepDegrees = 72f;
    public const float FoldedRollDegrees = 10f;

    /// <summary>Nose-down pitch of the whole model while diving.</summary>
    public const float DivePitchDegrees = 24f;

    private static readonly Vector3 ShoulderRight = new(0.2f, 0.06f, 0.08f);

    private static readonly Vector2[] WingOutline =
    {
        new(0f, 0.30f), new(0.50f, 0.32f), new(1.12f, 0.06f), new(1.04f, -0.18f), new(0.46f, -0.38f), new(0f, -0.28f),
    };

    private static readonly Vector2[] WingTipOutline =
    {
        new(0.78f, 0.20f), new(1.12f, 0.06f), new(1.28f, -0.10f), new(1.06f, -0.24f), new(0.74f, -0.26f),
    };

    private static readonly Vector2[] TailOutline =
    {
        new(-0.11f, -0.45f), new(0.11f, -0.45f), new(0.27f, -0.98f), new(0f, -1.04f), new(-0.27f, -0.98f),
    };

    /// <summary>Adds the model under <paramref name="parent"/> and returns its root, named <see cref="RootName"/>.</summary>
    public static SceneObject Build(SceneObject parent)
    {
        ArtMeshes meshes = ArtMeshes.Of(parent);
        SceneObject root = ModelParts.Child(parent, RootName);

        ModelParts.Part(root, BodyName, meshes.Get("HawkBody", m => m.Blob(new Vector3(0, 0, -0.05f), new Vector3(0.25f, 0.2f, 0.6f), sides: 6, rings: 4, turnDegrees: 30)), ArtPalette.HawkBrown);
        ModelParts.Part(root, HeadName, meshes.Get("HawkHead", BuildHead), ArtPalette.HawkHead);
        ModelParts.Part(root, "Eyes", meshes.Get("HawkEyes", BuildEyes), ArtPalette.Eye);
        ModelParts.Part(root, BeakName, meshes.Get("HawkBeak", BuildBeak), ArtPalette.Beak);
        ModelParts.Part(root, TailName, meshes.Get("HawkTail", m => m.Slab(TailOutline, 0.02f, 0.05f)), ArtPalette.HawkTail);

        AddWing(root, meshes, RightWingName, side: 1f);
        AddWing(root, meshes, LeftWingName, side: -1f);
        return root;
    }

    /// <summary>
    /// Fly and Dive states switched by "isAttacking". The clips animate the children of a model that sits directly
    /// under the animator's object, as <see cref="Build"/> places it.
    /// </summary>
    public static AnimatorController CreateController()
    {
        var controller = new AnimatorController("Hawk").AddBool(AttackingParameter);
        AnimatorLayer layer = controller.AddLayer();
        AnimatorState fly = layer.AddState(FlyState, FlyClip());
        AnimatorState dive = layer.AddState(DiveState, DiveClip());
        fly.AddTransition(dive.Name, 0.15f).When(AttackingParameter, AnimatorConditionMode.If);
        dive.AddTransition(fly.Name, 0.15f).When(AttackingParameter, AnimatorConditionMode.IfNot);
        return controller;
    }

    /// <summary>A few beats, then a short glide on slightly raised wings, as a hawk flies; loops.</summary>
    public static AnimationClip FlyClip()
    {
        var wing = new List<(float, Vector3)>();
        var bob = new List<(float, Vector3)>();
        const float half = BeatSeconds / 2f;
        for (int beat = 0; beat < BeatsBeforeGlide; beat++)
        {
            float start = beat * BeatSeconds;
            wing.Add((start, new Vector3(0, 0, WingUpDegrees)));
            wing.Add((start + half, new Vector3(0, 0, WingDownDegrees)));
            bob.Add((start, Vector3.Zero));
            bob.Add((start + half, new Vector3(0, 0.08f, 0)));
        }
        float glideStart = BeatsBeforeGlide * BeatSeconds;
        wing.Add((glideStart, new Vector3(0, 0, GlideDegrees)));
        wing.Add((glideStart + GlideSeconds, new Vector3(0, 0, GlideDegrees)));
        wing.Add((FlySeconds, new Vector3(0, 0, WingUpDegrees)));
        bob.Add((glideStart, Vector3.Zero));
        bob.Add((FlySeconds, Vector3.Zero));
        return new AnimationClip("HawkFly", WrapMode.Loop)
            .AddKeys(RootName, TrackProperty.LocalPosition, bob.ToArray())
            .AddKeys(RootName, TrackProperty.LocalRotation, (0f, Vector3.Zero), (FlySeconds, Vector3.Zero))
            .AddKeys(Path(TailName), TrackProperty.LocalScale, (0f, Vector3.One), (FlySeconds, Vector3.One))
            .AddKeys(Path(RightWingName), TrackProperty.LocalRotation, wing.ToArray())
            .AddKeys(Path(LeftWingName), TrackProperty.LocalRotation, wing.Select(k => (k.Item1, Mirror(k.Item2))).ToArray());
    }

    public static AnimationClip DiveClip()
    {
        const float length = 0.4f;
        var folded = new Vector3(0, FoldedSweepDegrees, FoldedRollDegrees);
        var flutter = new Vector3(0, FoldedSweepDegrees - 5f, FoldedRollDegrees - 4f);
        return new AnimationClip("HawkDive", WrapMode.Loop)
            .AddKeys(RootName, TrackProperty.LocalPosition, (0f, Vector3.Zero), (length, Vector3.Zero))
            .AddKeys(RootName, TrackProperty.LocalRotation, (0f, new Vector3(DivePitchDegrees, 0, 0)), (length, new Vector3(DivePitchDegrees, 0, 0)))
            .AddKeys(Path(TailName), TrackProperty.LocalScale, (0f, new Vector3(0.55f, 1, 1)), (length, new Vector3(0.55f, 1, 1)))
            .AddKeys(Path(RightWingName), TrackProperty.LocalRotation, (0f, folded), (length / 2f, flutter), (length, folded))
            .AddKeys(Path(LeftWingName), TrackProperty.LocalRotation, (0f, Mirror(folded)), (length / 2f, Mirror(flutter)), (length, Mirror(folded)));
    }

    private static string Path(string part) => RootName + "/" + part;

    private static Vector3 Mirror(Vector3 euler) => new(euler.X, -euler.Y, -euler.Z);

    private static void AddWing(SceneObject root, ArtMeshes meshes, string name, float side)
    {
        string suffix = side > 0 ? "Right" : "Left";
        SceneObject pivot = ModelParts.Child(root, name, new Vector3(ShoulderRight.X * side, ShoulderRight.Y, ShoulderRight.Z));
        // The left wing gets its own mirrored mesh: a negative scale would turn its faces inside out.
        ModelParts.Show(pivot, meshes.Get("HawkWing" + suffix, m => m.Slab(Mirrored(WingOutline, side), 0f, 0.05f)), ArtPalette.HawkBrown);
        ModelParts.Part(pivot, WingTipName, meshes.Get("HawkWingTip" + suffix, m => m.Slab(Mirrored(WingTipOutline, side), 0f, 0.07f)), ArtPalette.HawkDark);
    }

    private static Vector2[] Mirrored(Vector2[] outline, float side) => outline.Select(p => new Vector2(p.X * side, p.Y)).ToArray();

    private static void BuildHead(LowPolyMesh m)
    {
        m.Blob(new Vector3(0, 0.07f, 0.6f), new Vector3(0.17f, 0.16f, 0.2f), sides: 6, rings: 3, turnDegrees: 30);
    }

    // Either side of the head, just proud of it.
    private static void BuildEyes(LowPolyMesh m)
    {
        m.Box(new Vector3(0.13f, 0.11f, 0.66f), new Vector3(0.05f, 0.05f, 0.06f));
        m.Box(new Vector3(-0.13f, 0.11f, 0.66f), new Vector3(0.05f, 0.05f, 0.06f));
    }

    private static void BuildBeak(LowPolyMesh m)
    {
        // A cone laid forward: built standing on y, turned so its tip points along +z.
        m.Placement = ModelParts.Turn(90, 0, 0) * Matrix4x4.CreateTranslation(0, 0.04f, 0.74f);
        m.Frustum(Vector3.Zero, 0.07f, 0f, 0.2f, sides: 5);
    }
}

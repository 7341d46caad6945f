using System.Numerics;
using HawkRun.Art;
using HawkRun.Hawk;
using HawkRun.Save;
using Platform;
using Platform.Animation;
using Platform.Audio;
using Platform.Physics;
using Platform.Rendering;

namespace HawkRun.Scenes;

/// <summary>
/// Builds the pieces of a run in a scene: the save objects, the hawk, the camera rig with its flight box and
/// targets, the following camera, the dive-end trigger, the missed-prey line and the menus. The countryside
/// (ground, obstacles, prey) is built by others; tests use these pieces on their own.
/// </summary>
public sealed class RunPieces
{
    public const string RigName = "CameraRig";
    public const string CameraName = "MainCamera";
    public const string CameraTag = "MainCamera";

    /// <summary>The hawk starts this far ahead of the rig, at cruise height.</summary>
    public static readonly Vector3 HawkStart = new(0, PlayerMovementTest.CruiseFloor, 4);

    /// <summary>The hawk's collider: narrower than the wings, the body and the inner wings are what meet prey and obstacles.</summary>
    public static readonly Vector3 HawkColliderSize = new(1.4f, 0.5f, 1.0f);

    // The flight box: x is widened by the rig's side margin, and y reaches down to the ground so a dive is never held
    // up. Its top is the cruise floor itself: the first step of every dive then drops below it, which hides the attack
    // control (so a held drag cannot fight the dive) and keeps the diving collider a trigger.
    // Along the flight the box is short and ends in front where the hawk starts: the camera follows the rig, so where
    // the hawk sits in the box is where it shows on screen, and the ground its dive comes down on has to show ahead
    // of it. Held at the front, a dive cannot carry it forward of that place either.
    public static readonly Vector3 FlightBoxMin = new(-6, 0.3f, 0);
    public static readonly Vector3 FlightBoxMax = new(6, PlayerMovementTest.CruiseFloor, 0);
    public const float FlightBoxBack = 1;
    public const float FlightBoxFront = 4;

    /// <summary>The top of the rig's dive-end trigger: the flight box's floor, so a dive always reaches it.</summary>
    public static float DiveEndTop => FlightBoxMin.Y;

    /// <summary>
    /// Where the dive and the climb head, relative to the hawk: steeply down and forward, or straight up. The hawk
    /// "climbs" in every frame it sits on the cruise floor, so the climb must not carry it forward or sideways.
    /// </summary>
    public static readonly Vector3 DiveTargetOffset = new(0, -8, 4);
    public static readonly Vector3 CruiseTargetOffset = new(0, 4, 0);

    /// <summary>
    /// High and steep: a dive comes down a few units ahead of the hawk, and from here that ground shows above the hawk
    /// on screen rather than under its wings, with the countryside some fifty units ahead in view.
    /// </summary>
    public static readonly Vector3 CameraOffset = new(0, 19, -4);
    public const float CameraPitchDegrees = 46;
    public const float CameraFieldOfView = 60;

    /// <summary>The flight's whole width, and a wing more, stays in view in narrow windows.</summary>
    public static readonly float CameraKeepsHalfWidth = FlightBoxMax.X + ForceMove.SideMargin + 1.5f;

    /// <summary>
    /// The missed-prey line keeps abreast of the hawk and reaches a couple of wing spans to each side: prey that gets
    /// by right under it or beside it was the hawk's to catch, while prey that gets by further out never was, and
    /// charging for it would drain a new player's score whatever they do.
    /// </summary>
    public const float MissedPreyLineHalfWidth = 3;

    public required SceneObject Hawk { get; init; }
    public required PlayerMovementTest Flight { get; init; }
    public required PlayerManager Catches { get; init; }
    public required SceneObject Rig { get; init; }
    public required ForceMove RigMover { get; init; }
    public required Camera Camera { get; init; }
    public required SaveGame Saves { get; init; }
    public required LoseIndicatorPosition MissedPreyLine { get; init; }
    public required GameManager BestScore { get; init; }
    public required RunHud Hud { get; init; }
    public MenuManager Menu => Hud.Menu;

    public static RunPieces Build(Scene scene)
    {
        // The store is read from its file when the first object is created, before anyone's first frame reads it.
        scene.CreateObject("SaveSystem").AddComponent<SaveSystemSetup>();
        SaveGame saves = scene.CreateObject("SaveGame").AddComponent<SaveGame>();

        SkyLook.Apply(scene.Engine.GetSystem<RenderWorld>().Settings);
        SceneObject light = scene.CreateObject("DirectionalLight");
        SkyLook.Apply(light.AddComponent<DirectionalLight>());

        SceneObject rig = scene.CreateObject(RigName);
        Rigidbody rigBody = rig.AddComponent<Rigidbody>(b => b.UseGravity = false);
        ForceMove rigMover = rig.AddComponent<ForceMove>();

        SceneObject hawk = BuildHawk(scene);
        PlayerMovementTest flight = hawk.GetComponent<PlayerMovementTest>()!;

        rigMover.rb = rigBody;
        rigMover.player = hawk;
        rigMover.minimumBoundary = FlightBoxMin;
        rigMover.maximumBoundary = FlightBoxMax;
        rigMover.minimumZposBoundary = FlightBoxBack;
        rigMover.maximumZposBoundary = FlightBoxFront;

        // Placed where they will follow to, so that the very first frame already heads the right way.
        SceneObject diveTarget = scene.CreateObject("DiveTarget", rig.Transform);
        diveTarget.Transform.Position = HawkStart + DiveTargetOffset;
        diveTarget.AddComponent<FollowCam>(f => { f.followObject = hawk; f.objectOffset = DiveTargetOffset; });
        SceneObject cruiseTarget = scene.CreateObject("CruiseTarget", rig.Transform);
        cruiseTarget.Transform.Position = HawkStart + CruiseTargetOffset;
        cruiseTarget.AddComponent<FollowCam>(f => { f.followObject = hawk; f.objectOffset = CruiseTargetOffset; });
        flight.targetAttack = diveTarget;
        flight.targetNormal = cruiseTarget;
        flight.cameraMovement = rigMover;

        SceneObject cameraObject = scene.CreateObject(CameraName);
        cameraObject.Tag = CameraTag;
        cameraObject.Transform.Position = CameraOffset;
        cameraObject.Transform.Rotation = Quat.Euler(CameraPitchDegrees, 0, 0);
        // No clear colour of its own: the camera shows the scene's sky, which greys while it rains.
        Camera camera = cameraObject.AddComponent<Camera>(c => { c.FieldOfView = CameraFieldOfView; c.FarClip = 400; c.BackgroundColor = Color.Clear; });
        cameraObject.AddComponent<FollowCam>(f => { f.followObject = rig; f.objectOffset = CameraOffset; });
        Vector3 view = Vector3.Transform(Vector3.UnitZ, cameraObject.Transform.Rotation);
        cameraObject.AddComponent<CameraFraming>(f =>
        {
            f.fieldOfView = CameraFieldOfView;
            f.halfWidth = CameraKeepsHalfWidth;
            f.distance = Vector3.Dot(HawkStart - CameraOffset, view);
        });

        BuildDust(scene);
        BuildDiveEnd(scene, rig);
        BuildDiveReach(scene, hawk, flight);
        LoseIndicatorPosition line = BuildMissedPreyLine(scene, rig, flight, hawk.GetComponent<PlayerManager>()!);

        RunHud hud = RunHud.Build(scene, hawk, saves);
        PlayerManager catches = hawk.GetComponent<PlayerManager>()!;
        catches.preyScore = hud.PreyScoreText;
        catches.menuManager = hud.Menu;
        catches.pauseBtn = hud.Menu.pauseBtn;
        flight.attackButton = hud.AttackButton.Owner;
        flight.swipeLogPointer = hud.SwipeHint;
        flight.tapLogPointer = hud.TapHint;

        // On an object of its own: the best-score display it writes to is hidden while the game-over screen is up.
        GameManager best = scene.CreateObject("BestScoreKeeper").AddComponent<GameManager>(g =>
        {
            g.bestScore = hud.BestScoreText;
            g.saves = saves;
            g.playerManager = catches;
        });

        return new RunPieces
        {
            Hawk = hawk, Flight = flight, Catches = catches, Rig = rig, RigMover = rigMover, Camera = camera,
            Saves = saves, MissedPreyLine = line, BestScore = best, Hud = hud,
        };
    }

    private static SceneObject BuildHawk(Scene scene)
    {
        SceneObject hawk = scene.CreateObject(GameTags.Player);
        hawk.Tag = GameTags.Player;
        hawk.Transform.Position = HawkStart;

        HawkModel.Build(hawk);
        GameSounds sounds = GameSounds.Of(scene.Engine);

        BoxCollider collider = hawk.AddComponent<BoxCollider>(c => c.Size = HawkColliderSize);
        Rigidbody body = hawk.AddComponent<Rigidbody>(b => b.UseGravity = false);
        Animator animator = hawk.AddComponent<Animator>(a => a.Controller = HawkModel.CreateController());
        AudioSource dive = hawk.AddComponent<AudioSource>(s => s.Clip = sounds.Dive);
        AudioSource catchSound = hawk.AddComponent<AudioSource>(s => s.Clip = sounds.Catch);
        AudioSource crashSound = hawk.AddComponent<AudioSource>(s => s.Clip = sounds.Crash);

        SceneObject marker = BuildCatchMarker(scene, hawk, Rabbit.CatchMarkerName, "+2", new Color(1, 0.9f, 0.2f, 1));
        SceneObject specialMarker = BuildCatchMarker(scene, hawk, Rabbit.SpecialCatchMarkerName, "+4", new Color(1, 0.5f, 0.1f, 1));

        PlayerMovementTest flight = hawk.AddComponent<PlayerMovementTest>(m =>
        {
            m.smoothNormalRotation = 4;
            m.playerAnimator = animator;
            m.hawkAttack = dive;
            m.playerCol = collider;
            m.player = hawk;
            m.rb = body;
            m.tapHint = true;
        });
        hawk.AddComponent<PlayerManager>(p =>
        {
            p.catchPreyFX = catchSound;
            p.dieHawkFX = crashSound;
            p.playerMovement = flight;
            p.catchedIndicator = marker;
            p.catchedIndicatorSpecial = specialMarker;
        });
        hawk.AddComponent<FixForceMovementOnTouchOnly>(f => f.playerMovement = flight);
        AddBursts(scene, hawk);
        // Where the hawk is over the ground, so the player can judge where a dive will come down.
        ShadowModel.Build(hawk, radius: 0.9f);
        return hawk;
    }

    // The emitters stand in the world, not on the hawk: their particles stay where the catch or the crash happened.
    private static void AddBursts(Scene scene, SceneObject hawk)
    {
        SceneObject bursts = scene.CreateObject("Bursts");
        ParticleSystem Emitter(string name, Action<ParticleSystem> preset) =>
            scene.CreateObject(name, bursts.Transform).AddComponent<ParticleSystem>(preset);

        ParticleSystem sparkle = Emitter("CatchSparkle", p => ParticlePresets.CatchSparkle(p));
        ParticleSystem specialSparkle = Emitter("SpecialCatchSparkle", p => ParticlePresets.CatchSparkle(p, special: true));
        ParticleSystem feathers = Emitter("CrashFeathers", ParticlePresets.CrashFeathers);
        hawk.AddComponent<CatchSparkles>(c => { c.sparkle = sparkle; c.specialSparkle = specialSparkle; });
        hawk.AddComponent<CrashFeathers>(c => c.feathers = feathers);
    }

    private static SceneObject BuildCatchMarker(Scene scene, SceneObject hawk, string name, string text, Color color)
    {
        SceneObject marker = scene.CreateObject(name, hawk.Transform);
        marker.Transform.LocalPosition = new Vector3(0, 1.2f, 0.5f);
        marker.AddComponent<TextMesh3D>(t => { t.Text = text; t.Color = color; t.CharacterSize = 0.6f; });
        MarkerModels.AddCatchIcon(marker, special: name == Rabbit.SpecialCatchMarkerName);
        marker.SetActive(false);
        return marker;
    }

    private static void BuildDust(Scene scene)
    {
        SceneObject dust = scene.CreateObject(KestroControllerBehaviourVerticalController.DustObjectName);
        SceneObject particles = scene.CreateObject(KestroControllerBehaviourVerticalController.DustParticlesChildName, dust.Transform);
        particles.AddComponent<ParticleSystem>(ParticlePresets.DustBurst);
    }

    // The ring and the prey markers stand in the world, not on the hawk: they mark places on the ground.
    private static void BuildDiveReach(Scene scene, SceneObject hawk, PlayerMovementTest flight)
    {
        SceneObject reticle = scene.CreateObject(ReachModels.ReticleName);
        MeshRenderer ring = ReachModels.BuildReticle(reticle);
        reticle.SetActive(false);
        var markers = new List<SceneObject>();
        for (int i = 0; i < DiveReach.MarkerCount; i++)
        {
            SceneObject marker = scene.CreateObject(ReachModels.PreyMarkerName + i);
            ReachModels.BuildPreyMarker(marker);
            marker.SetActive(false);
            markers.Add(marker);
        }
        hawk.AddComponent<DiveReach>(r =>
        {
            r.flight = flight;
            r.diveEndHeight = DiveEndTop + HawkColliderSize.Y / 2;
            r.hawkHalfSize = HawkColliderSize / 2;
            r.typicalPreyHeight = RabbitModel.Size.Y;
            r.reticle = reticle;
            r.reticleRenderer = ring;
            r.reticleColour = ReachModels.Reticle;
            r.reticleInReachColour = ReachModels.ReticleOnPrey;
            r.markers = markers;
        });
    }

    // One wide trigger just above the ground under the whole flight box: every dive ends on it.
    private static void BuildDiveEnd(Scene scene, SceneObject rig)
    {
        SceneObject diveEnd = scene.CreateObject("DiveEnd", rig.Transform);
        diveEnd.Transform.LocalPosition = new Vector3(0, 0, (FlightBoxBack + FlightBoxFront) / 2);
        diveEnd.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(FlightBoxMax.X - FlightBoxMin.X + 2 * ForceMove.SideMargin + 4, 2 * DiveEndTop, FlightBoxFront - FlightBoxBack + 4);
        });
        diveEnd.AddComponent<KestroControllerBehaviourVerticalController>();
    }

    // Just behind the back of the flight box and abreast of the hawk, tall enough for the indicator to show on screen
    // where a rabbit slipped by.
    private static LoseIndicatorPosition BuildMissedPreyLine(Scene scene, SceneObject rig, PlayerMovementTest flight, PlayerManager catches)
    {
        SceneObject line = scene.CreateObject("MissedPreyLine", rig.Transform);
        line.Transform.LocalPosition = new Vector3(0, 4, FlightBoxBack - 1);
        line.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(2 * MissedPreyLineHalfWidth, 8, 0.5f); });
        line.AddComponent<KeepAbreast>(k => k.followObject = flight.player);

        SceneObject indicator = scene.CreateObject("MissedPreyIndicator");
        TextMesh3D text = indicator.AddComponent<TextMesh3D>(t => { t.Text = "-1"; t.Color = new Color(0.9f, 0.1f, 0.1f, 0); t.CharacterSize = 1f; });
        MeshRenderer mesh = indicator.AddComponent<MeshRenderer>(r => r.Enabled = false);
        MarkerModels.AddMissedIcon(indicator);

        return line.AddComponent<LoseIndicatorPosition>(l =>
        {
            l.indicatorMesh = mesh;
            l.indicatorText = text;
            l.playerManager = catches;
            l.playerMovement = flight;
            l.fadeSpeed = 1.5f;
        });
    }
}

using System.Numerics;
using HawkRun.Hawk;
using Platform;
using Platform.Ads;
using Platform.Navigation;
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;

namespace HawkRun.Play;

/// <summary>
/// Plays the game through its own controls, as a player would: clicks the start control, holds the pointer and drags
/// toward the prey ahead, dives with the attack key, and at game over takes or declines the continue offer and restarts.
/// It steers round most trees, but not all of them, so runs end now and then.
/// </summary>
public sealed class Autopilot : Component
{
    public const string CommandLineFlag = "--autopilot";

    /// <summary>Prey is looked for up to this far ahead of the hawk.</summary>
    public const float LookAhead = 45;

    /// <summary>Half the width of the hawk's reach: prey outside it is let go.</summary>
    public const float ReachHalfWidth = 9.5f;

    /// <summary>A tree this close to the hawk's line, within <see cref="TreeWarning"/> ahead, is steered round.</summary>
    public const float TreeClearance = 2.2f;
    public const float TreeWarning = 24;

    /// <summary>Seconds of real time between the decisions at the menus, so that each screen can be seen.</summary>
    public const float MenuPause = 1.2f;

    // The dive drops about 4.5 units a second while going 2.2 faster than the hawk flies; from cruise height it is at a
    // rabbit's back about three quarters of a second after it starts, so the hawk dives when its prey will be that far
    // ahead by then.
    private const float DiveSecondsToPrey = 0.72f;
    private const float DiveForwardSpeed = 2.24f;
    private const float DiveWindow = 1.2f;
    private const float DiveLineUp = 0.8f;

    public ScriptedInput input = null!;

    /// <summary>Share of game overs at which the continue offer is taken (once per scene, as the offer allows).</summary>
    public float continueChance = 0.6f;

    /// <summary>Share of stretches in which the autopilot does not look out for trees.</summary>
    public float carelessChance = 0.12f;

    private static readonly string[] PreyTags = [GameTags.Prey, GameTags.HideablePrey, GameTags.SpecialPrey];
    private readonly List<SceneObject> _found = [];
    private readonly List<SceneObject> _prey = [];
    private readonly List<SceneObject> _trees = [];
    private readonly List<float> _nearTrees = [];

    private MenuManager _menu = null!;
    private PlayerMovementTest _flight = null!;
    private SponsoredScreen _adScreen = null!;
    private SceneObject _playButton = null!;
    private SceneObject _resumeButton = null!;

    private bool _releaseNextFrame;
    private bool _releaseKeyNextFrame;
    private bool _steering;
    private float _nextMenuStep;
    private float _nextLook;
    private float _nextMoodChange;
    private bool _careless;
    private bool _offerAnswered;
    private SceneObject? _target;

    /// <summary>Has the host's engine played by the autopilot: its input replaces the window's, and every load of the
    /// game's scene gets an autopilot of its own.</summary>
    public static void Attach(Engine engine)
    {
        var input = new ScriptedInput();
        engine.Input.Source = input;
        engine.Scenes.SceneLoaded += scene =>
        {
            if (scene.Name == GameScenes.Level01) scene.CreateObject("Autopilot").AddComponent<Autopilot>(a => a.input = input);
        };
        engine.Log.Info("Autopilot: playing.", nameof(Autopilot));
    }

    protected override void OnBeforeFirstFrame()
    {
        // A reloaded scene starts with nothing pressed, whatever the last one was doing.
        input.ReleasePointer();
        input.ReleaseKey(Key.Space);
        _menu = Scene.FindObjectOfType<MenuManager>()!;
        _flight = Scene.Find(GameTags.Player)!.GetComponent<PlayerMovementTest>()!;
        _adScreen = Engine.GetSystem<AdNetwork>().Screen;
        _playButton = Scene.FindIncludingInactive("PlayButton")!;
        _resumeButton = Scene.FindIncludingInactive("ResumeButton")!;
        _nextMenuStep = Time.UnscaledTime + MenuPause;
    }

    protected override void OnFrame()
    {
        if (_releaseNextFrame)
        {
            _releaseNextFrame = false;
            input.ReleasePointer();
            return;
        }
        if (_releaseKeyNextFrame)
        {
            _releaseKeyNextFrame = false;
            input.ReleaseKey(Key.Space);
        }
        if (_adScreen.IsShowing) return;

        if (_menu.menuGameOver.ActiveInHierarchy) AtGameOver();
        else if (_menu.menu.ActiveInHierarchy) ClickWhenReady(_playButton, "starting a run");
        else if (_menu.pauseMenu.ActiveInHierarchy) ClickWhenReady(_resumeButton, "resuming");
        else if (_flight.GameStart) Fly();
    }

    private void AtGameOver()
    {
        StopSteering();
        if (_menu.gameOverMenus.ActiveInHierarchy)
        {
            ClickWhenReady(_menu.restarBtn, "restarting");
            return;
        }
        // The offer's controls shrink away once it is declined or runs out, but stay shown: look at their size.
        if (_offerAnswered || !IsOnScreen(_menu.watchAdbtn) || Time.UnscaledTime < _nextMenuStep) return;
        _offerAnswered = true;
        bool takeIt = Random.Value < continueChance;
        ClickWhenReady(takeIt ? _menu.watchAdbtn : _menu.noThanksBtn, takeIt ? "taking the continue offer" : "declining the continue offer");
    }

    private static bool IsOnScreen(SceneObject control)
    {
        Rect rect = control.GetComponent<UiRect>()!.ScreenRect;
        return control.ActiveInHierarchy && rect.Width > 20 && rect.Height > 20;
    }

    private void ClickWhenReady(SceneObject control, string what)
    {
        StopSteering();
        if (Time.UnscaledTime < _nextMenuStep) return;
        Rect rect = control.GetComponent<UiRect>()!.ScreenRect;
        input.PressPointer(new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2));
        _releaseNextFrame = true;
        _nextMenuStep = Time.UnscaledTime + MenuPause;
        Log.Info($"Autopilot: {what}.", nameof(Autopilot));
    }

    private void StopSteering()
    {
        if (!_steering) return;
        _steering = false;
        input.ReleasePointer();
    }

    private void Fly()
    {
        _nextMenuStep = Time.UnscaledTime + MenuPause;
        _offerAnswered = false;
        Vector3 hawk = _flight.Transform.Position;
        if (!_steering)
        {
            // A press away from every control: it has to be held for a while before drags steer.
            input.PressPointer(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.55f));
            _steering = true;
        }

        if (Time.Time >= _nextLook)
        {
            _nextLook = Time.Time + 0.2f;
            _target = ChoosePrey(hawk);
        }
        if (Time.Time >= _nextMoodChange)
        {
            _careless = Random.Value < carelessChance;
            _nextMoodChange = Time.Time + (_careless ? Random.Range(3f, 6f) : Random.Range(10f, 20f));
        }

        Vector3 prey = _target.IsSet() ? WhereItWillBe(_target) : new Vector3(hawk.X, 0, hawk.Z + LookAhead);
        float aimX = _careless ? prey.X : AroundTrees(hawk, prey.X);
        aimX = Math.Clamp(aimX, -ReachHalfWidth, ReachHalfWidth);
        if (_flight.TouchActive) input.MovePointer(ScreenPointSteeringTo(aimX));

        if (_target.IsSet() && _flight.attackButton.ActiveInHierarchy && ShouldDive(hawk, prey) && (_careless || !TreeInTheDive(hawk)))
        {
            input.PressKey(Key.Space);
            _releaseKeyNextFrame = true;
        }
    }

    // Fleeing prey keeps running while the hawk comes down.
    private static Vector3 WhereItWillBe(SceneObject prey)
    {
        NavMeshAgent? legs = prey.GetComponent<NavMeshAgent>();
        Vector3 velocity = legs.IsSet() ? legs.Velocity : Vector3.Zero;
        return prey.Transform.Position + velocity * DiveSecondsToPrey;
    }

    private bool TreeInTheDive(Vector3 hawk)
    {
        Scene.FindAllWithTag(GameTags.Obstacle, _trees);
        float reach = DiveLead() + 3;
        foreach (SceneObject tree in _trees)
        {
            Vector3 at = tree.Transform.Position;
            if (at.Z - hawk.Z > -1 && at.Z - hawk.Z < reach && MathF.Abs(at.X - hawk.X) < TreeClearance) return true;
        }
        return false;
    }

    private SceneObject? ChoosePrey(Vector3 hawk)
    {
        _prey.Clear();
        foreach (string tag in PreyTags)
        {
            Scene.FindAllWithTag(tag, _found);
            _prey.AddRange(_found);
        }
        SceneObject? best = null;
        float bestScore = float.MaxValue;
        float nearest = DiveLead() - DiveWindow;
        foreach (SceneObject prey in _prey)
        {
            Vector3 at = prey.Transform.Position;
            float ahead = at.Z - hawk.Z;
            if (ahead < nearest || ahead > LookAhead || MathF.Abs(at.X) > ReachHalfWidth) continue;
            Collider? body = prey.GetComponent<Collider>();
            if (body == null || !body.Enabled) continue;
            // Near and in line first; special prey is worth a longer reach.
            float score = ahead + 3 * MathF.Abs(at.X - hawk.X) - (prey.CompareTag(GameTags.SpecialPrey) ? 8 : 0);
            if (score < bestScore)
            {
                bestScore = score;
                best = prey;
            }
        }
        return best;
    }

    // Candidate lines: the prey's, and either side of every tree ahead. The nearest to the prey's whose way across from
    // the hawk's line stays clear of every tree wins; when none does, the one that passes the trees widest.
    private float AroundTrees(Vector3 hawk, float preyX)
    {
        Scene.FindAllWithTag(GameTags.Obstacle, _trees);
        _nearTrees.Clear();
        foreach (SceneObject tree in _trees)
        {
            Vector3 at = tree.Transform.Position;
            float ahead = at.Z - hawk.Z;
            if (ahead > -1.5f && ahead < TreeWarning && MathF.Abs(at.X) < ReachHalfWidth + TreeClearance) _nearTrees.Add(at.X);
        }
        if (_nearTrees.Count == 0) return preyX;

        float best = hawk.X, bestClearance = float.MinValue, bestDetour = float.MaxValue;
        for (int i = -1; i < 2 * _nearTrees.Count; i++)
        {
            float candidate = i < 0 ? preyX : _nearTrees[i / 2] + (i % 2 == 0 ? -1 : 1) * (TreeClearance + 0.4f);
            if (MathF.Abs(candidate) > ReachHalfWidth) continue;
            float from = MathF.Min(hawk.X, candidate), to = MathF.Max(hawk.X, candidate);
            float clearance = float.MaxValue;
            foreach (float treeX in _nearTrees)
                clearance = MathF.Min(clearance, treeX < from ? from - treeX : treeX > to ? treeX - to : 0);
            float detour = MathF.Abs(candidate - preyX);
            bool clear = clearance >= TreeClearance, bestClear = bestClearance >= TreeClearance;
            if ((clear && (!bestClear || detour < bestDetour)) || (!clear && !bestClear && clearance > bestClearance))
            {
                best = candidate;
                bestClearance = clearance;
                bestDetour = detour;
            }
        }
        return best;
    }

    private float DiveLead() => (_flight.speed + DiveForwardSpeed) * DiveSecondsToPrey;

    private bool ShouldDive(Vector3 hawk, Vector3 prey) =>
        MathF.Abs(prey.Z - hawk.Z - DiveLead()) < DiveWindow && MathF.Abs(prey.X - hawk.X) < DiveLineUp;

    // Steering pulls the hawk toward the point that the camera sees under the pointer ten units in; aim at the point of
    // that depth straight ahead of the camera, shifted sideways to the wanted x.
    private Vector2 ScreenPointSteeringTo(float x)
    {
        Camera camera = Engine.GetSystem<RenderWorld>().MainCamera!;
        Transform view = camera.Transform;
        Vector3 point = view.Position + view.Forward * PlayerMovementTest.SteeringDepth;
        point.X = x;
        Vector3 screen = camera.WorldToScreenPoint(point);
        return new Vector2(screen.X, screen.Y);
    }
}

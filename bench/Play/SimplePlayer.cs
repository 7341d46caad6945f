using System.Numerics;
using HawkRun;
using HawkRun.Art;
using HawkRun.Hawk;
using Platform;
using Platform.UI;

namespace Bench.Play;

/// <summary>
/// A player who goes only by what the screen shows and never steers: PLAY on the start menu, the attack key whenever
/// the dive control is up and a reach marker stands over a prey animal, NO THANKS and then RESTART at game over. With
/// <see cref="Dives"/> off it presses PLAY and nothing else. It waits <see cref="ReactionSeconds"/> before each menu
/// click, as a person would.
/// </summary>
public sealed class SimplePlayer : Component
{
    public const float ReactionSeconds = 0.5f;

    public ScriptedInput input = null!;
    public bool Dives = true;

    private readonly List<SceneObject> _markers = new();
    private MenuManager _menu = null!;
    private PlayerMovementTest _flight = null!;
    private SceneObject _play = null!;
    private float _nextClick;
    private bool _release;
    private bool _releaseKey;

    /// <summary>The menus of this player's scene, once its first frame has begun.</summary>
    public MenuManager? Menu => _menu;

    /// <summary>Seconds of unscaled time at which the last run started; NaN before the first.</summary>
    public double RunStartedAt { get; private set; } = double.NaN;

    /// <summary>Has every load of the game's scene played by a simple player of its own.</summary>
    public static void Attach(Engine engine, bool dives, Action<SimplePlayer>? created = null)
    {
        var input = new ScriptedInput();
        engine.Input.Source = input;
        engine.Scenes.SceneLoaded += scene =>
        {
            if (scene.Name != GameScenes.Level01) return;
            SimplePlayer player = scene.CreateObject("SimplePlayer").AddComponent<SimplePlayer>(p => { p.input = input; p.Dives = dives; });
            created?.Invoke(player);
        };
    }

    protected internal override void OnBeforeFirstFrame()
    {
        input.ReleasePointer();
        input.ReleaseKey(Key.Space);
        _menu = Scene.FindObjectOfType<MenuManager>()!;
        _flight = Scene.Find(GameTags.Player)!.GetComponent<PlayerMovementTest>()!;
        _play = Scene.FindIncludingInactive("PlayButton")!;
        for (int i = 0; i < DiveReach.MarkerCount; i++) _markers.Add(Scene.FindIncludingInactive(ReachModels.PreyMarkerName + i)!);
        _nextClick = Time.UnscaledTime + ReactionSeconds;
    }

    protected internal override void OnFrame()
    {
        if (_release)
        {
            _release = false;
            input.ReleasePointer();
        }
        if (_releaseKey)
        {
            _releaseKey = false;
            input.ReleaseKey(Key.Space);
        }

        if (_menu.menuGameOver.ActiveInHierarchy)
        {
            if (_menu.gameOverMenus.ActiveInHierarchy) Click(_menu.restarBtn);
            else if (_menu.noThanksBtn.ActiveInHierarchy) Click(_menu.noThanksBtn);
            return;
        }
        if (_menu.menu.ActiveInHierarchy)
        {
            Click(_play);
            return;
        }
        if (!_flight.GameStart) return;
        if (double.IsNaN(RunStartedAt)) RunStartedAt = Time.UnscaledTime;
        if (Dives && _flight.attackButton.ActiveInHierarchy && _markers.Any(m => m.ActiveInHierarchy))
        {
            input.PressKey(Key.Space);
            _releaseKey = true;
        }
    }

    private void Click(SceneObject control)
    {
        if (_release || Time.UnscaledTime < _nextClick) return;
        Rect rect = control.GetComponent<UiRect>()!.ScreenRect;
        input.PressPointer(new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2));
        _release = true;
        _nextClick = Time.UnscaledTime + ReactionSeconds;
    }
}

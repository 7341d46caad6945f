using System.Collections;
using System.Globalization;
using System.Numerics;
using HawkRun;
using HawkRun.Hawk;
using HawkRun.Scenes;
using Platform;
using Platform.Physics;
using Platform.UI;

namespace Desktop.Tests;

/// <summary>
/// The game's own screens without the countryside, for looking at the layout at any window size: the start menu,
/// the game-over screen with its continue offer, and the game-over choices. <see cref="ScreenTour"/> walks through
/// them when C is pressed; <see cref="ShowScreens"/> puts a headless copy in the same state.
/// </summary>
public static class GameScreens
{
    public const string SceneName = "GameScreens";

    public enum Which { Menu, Offer, Choices }

    public static readonly Which[] All = [Which.Menu, Which.Offer, Which.Choices];

    /// <summary>The controls of each screen, by their path of names from the screen's root.</summary>
    public static IReadOnlyList<string[]> Buttons(Which screen) => screen switch
    {
        Which.Menu =>
        [
            ["StartMenu", "PlayButton"], ["StartMenu", "SettingsButton"], ["StartMenu", "RateButton"], ["StartMenu", "QuitButton"],
        ],
        Which.Offer => [["GameOver", "Panel", "WatchAdButton"], ["GameOver", "Panel", "NoThanksButton"]],
        _ =>
        [
            ["GameOver", "Panel", "GameOverChoices", "QuitButton"], ["GameOver", "Panel", "GameOverChoices", "RestartButton"],
            ["GameOver", "Panel", "GameOverChoices", "SettingsButton"],
        ],
    };

    public static string ShotName(Which screen, int width, int height) =>
        string.Create(CultureInfo.InvariantCulture, $"{screen}-{width}x{height}.png");

    public static string DoneName(int width, int height) => string.Create(CultureInfo.InvariantCulture, $"done-{width}x{height}");

    public static void Register(SceneManager scenes) => scenes.Register(SceneName, scene =>
    {
        RunPieces pieces = RunPieces.Build(scene);
        // The offer waits as long as the tour needs it.
        pieces.Hud.Countdown.timeAmt = 1000;
        scene.CreateObject("Tour").AddComponent<ScreenTour>(t => t.pieces = pieces);
    });

    /// <summary>Brings a scene built by <see cref="Register"/> to each of its screens in turn, a step at a time.</summary>
    public static IEnumerable<Which> ShowScreens(RunPieces pieces)
    {
        yield return Which.Menu;
        pieces.Menu.StartGame();
        SceneObject rock = pieces.Hawk.Scene.CreateObject("Rock");
        rock.Tag = GameTags.Obstacle;
        // Around the hawk's cruise line rather than where the hawk is this moment: after a slow frame (saving a large
        // screenshot) the climb may have lifted it well above cruise height until the flight box holds it down again.
        Vector3 hawk = pieces.Hawk.Transform.Position;
        rock.Transform.Position = new Vector3(hawk.X, PlayerMovementTest.CruiseFloor, hawk.Z + 1);
        rock.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(4); });
        yield return Which.Offer;
        pieces.Menu.NoThanksTrigger();
        yield return Which.Choices;
    }

    /// <summary>
    /// Rect of the control at <paramref name="path"/> in pixels, origin top-left, in a window
    /// <paramref name="height"/> pixels tall.
    /// </summary>
    public static (float Left, float Top, float Width, float Height) BoxOf(Scene scene, string[] path, int height)
    {
        Transform at = scene.FindIncludingInactive(path[0])!.Transform;
        foreach (string name in path.Skip(1)) at = at.Find(name) ?? throw new InvalidOperationException($"no {name} under {at.Owner.Name}");
        Rect rect = at.Owner.GetComponent<UiRect>()!.ScreenRect;
        return (rect.X, height - rect.Y - rect.Height, rect.Width, rect.Height);
    }

    /// <summary>On C, saves each screen in turn into the data folder, named by the window size it was drawn at.</summary>
    private sealed class ScreenTour : Component
    {
        public RunPieces pieces = null!;
        private bool _touring;

        protected override void OnFrame()
        {
            if (_touring || !Input.GetKeyDown(Key.C)) return;
            _touring = true;
            StartRoutine(Tour());
        }

        // Each file is named by the size the window had when it was drawn, so a resize that lands in the middle of a
        // tour shows in the names.
        private IEnumerator Tour()
        {
            string folder = Engine.Application.PersistentDataPath;
            foreach (Which screen in ShowScreens(pieces))
            {
                // Long enough, in real time, for the crash to land and the offer's controls to shrink away.
                yield return new WaitRealSeconds(0.8f);
                Engine.Application.CaptureScreenshot(Path.Combine(folder, ShotName(screen, Screen.Width, Screen.Height)));
                yield return null;
                yield return null;
            }
            File.WriteAllText(Path.Combine(folder, DoneName(Screen.Width, Screen.Height)), "");
            Time.TimeScale = 1;
            Engine.Scenes.Load(SceneName);
        }
    }
}

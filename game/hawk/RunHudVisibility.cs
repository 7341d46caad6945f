using Platform;

namespace HawkRun.Hawk;

/// <summary>
/// Shows the in-run display (score, pause and attack controls) only while a run is played or paused, so that the start
/// menu and the game-over screen have the screen to themselves and no control shows through them; the best score is
/// taken down while the game-over screen, which shows it beside the run's, is up.
/// </summary>
/// <remarks>It sits on an object that is always shown: a component on the display itself would stop with it.</remarks>
public sealed class RunHudVisibility : Component
{
    public SceneObject inRunDisplay = null!;
    public SceneObject bestDisplay = null!;
    public PlayerMovementTest playerMovement = null!;
    public MenuManager menuManager = null!;

    // Late, after the handlers and the flight of this frame have had their say.
    protected override void OnLateFrame()
    {
        bool inRun = playerMovement.GameStart || menuManager.pauseMenu.ActiveInHierarchy;
        if (inRunDisplay.ActiveSelf != inRun) inRunDisplay.SetActive(inRun);
        bool bestShown = !menuManager.menuGameOver.ActiveInHierarchy;
        if (bestDisplay.ActiveSelf != bestShown) bestDisplay.SetActive(bestShown);
    }
}

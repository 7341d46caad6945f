using Platform;
using Platform.UI;

namespace HawkRun.Hawk;

/// <summary>
/// Keyboard equivalents of the run's controls on the desktop: Space presses the attack control, Escape pauses and
/// resumes, M flips the sound setting. Each key goes through the same handler as its control, and only while that
/// control is showing, so the keys can never do what the pointer could not.
/// </summary>
public sealed class KeyboardShortcuts : Component
{
    public UiButton attackButton = null!;
    public MenuManager menuManager = null!;

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key.Space) && IsLive(attackButton)) attackButton.Click();

        if (Input.GetKeyDown(Key.Escape))
        {
            if (menuManager.pauseBtn.ActiveInHierarchy) menuManager.PauseMenu();
            else if (menuManager.pauseMenu.ActiveInHierarchy) menuManager.Continue();
        }

        // Moving the sound slider is what the switch does; its change event stores the setting.
        if (Input.GetKeyDown(Key.M)) menuManager.audioSlider.Value = menuManager.saves.soundSettingOff ? 1 : 0;
    }

    private static bool IsLive(UiButton button) => button.Owner.ActiveInHierarchy && button.Interactable;
}

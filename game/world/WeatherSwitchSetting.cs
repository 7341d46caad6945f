using HawkRun.Save;
using Platform;
using Platform.UI;

namespace HawkRun.World;

/// <summary>
/// Keeps the weather switch as a saved setting: the switch starts as the player last left it, and every change goes
/// into the saved values, which reach the file with the sound setting.
/// </summary>
public sealed class WeatherSwitchSetting : Component
{
    public UiToggle toggle = null!;
    public SaveGame saves = null!;

    // Read from the store itself when created, before any frame: the weather control follows the switch from the
    // first frame on, before the saved values' own start-up read may have run.
    protected override void OnCreated()
    {
        toggle.SetIsOnWithoutNotify(!SaveSystem.GetBool(SaveGame.WeatherSettingOffKey));
        toggle.ValueChanged += on => saves.weatherSettingOff = !on;
    }
}

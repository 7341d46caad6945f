using HawkRun.Save;
using Platform;
using Platform.UI;

namespace HawkRun.Hawk;

/// <summary>The sound switch: it drives the sound slider, whose change event stores the setting.</summary>
public sealed class ToggleButtonController : Component
{
    public UiSlider volumeSlider = null!;
    public UiToggle thisToggle = null!;
    public SaveGame saves = null!;

    // Reads the saved setting, so it must be created after the saved values are loaded: it sits in the settings
    // panel, which stays hidden until it is first opened.
    protected override void OnCreated() => thisToggle.IsOn = !saves.soundSettingOff;

    protected override void OnFrame() => volumeSlider.Value = thisToggle.IsOn ? 1 : 0;
}

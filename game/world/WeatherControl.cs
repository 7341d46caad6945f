using Platform;
using Platform.UI;

namespace HawkRun.World;

/// <summary>Ties the weather to a settings switch: with the switch off the weather handler, and the rain within it, are hidden.</summary>
public sealed class WeatherControl : Component
{
    public SceneObject weatherHandler = null!;
    public UiToggle toggle = null!;

    protected override void OnFrame() => weatherHandler.SetActive(toggle.IsOn);
}

using System.Globalization;
using Platform;
using Platform.UI;

namespace HawkRun.Hawk;

/// <summary>Debug slider that sets the hawk's and the rig's speed every frame, overriding the timed speed steps.</summary>
public sealed class SpeedTest : Component
{
    public UiSlider slider = null!;
    public ForceMove hawkMovement = null!;
    public PlayerMovementTest playerMovement = null!;
    public UiText speedValue = null!;

    protected override void OnFrame()
    {
        float value = slider.Value;
        hawkMovement.speed = value;
        playerMovement.speed = value;
        speedValue.Text = "SPEED VALUE IS = " + value.ToString(CultureInfo.CurrentCulture);
    }
}

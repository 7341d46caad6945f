using System.Collections;
using Platform;

namespace HawkRun.World;

/// <summary>Turns the rain switch object on and off at random intervals of game time, for as long as its own object is shown.</summary>
public sealed class WeatherHandler : Component
{
    public const string ObjectName = "WeatherHandler";
    public const string RainSwitchName = "rainHandlerObject";

    public SceneObject rain = null!;
    public float MinTime;
    public float MaxTime;
    public bool letItRain;

    // Started once: hiding this object ends the routine for good, and showing it again does not restart it.
    protected override void OnBeforeFirstFrame() => StartRoutine(SwitchRain(rain));

    private IEnumerator SwitchRain(SceneObject rainSwitch)
    {
        if (rainSwitch == null) yield break;
        letItRain = true;
        while (true)
        {
            rainSwitch.SetActive(!rainSwitch.ActiveInHierarchy);
            yield return new WaitSeconds(Random.Range(MinTime, MaxTime));
        }
    }
}

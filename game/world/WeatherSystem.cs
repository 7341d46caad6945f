using Platform;
using Platform.Animation;
using Platform.Audio;

namespace HawkRun.World;

/// <summary>Gives the light its rain look while the rain switch object is shown, and keeps the rain area with this object.</summary>
public sealed class WeatherSystem : Component
{
    public const string RainAreaName = "RainArea";
    public const string LightName = "DirectionalLight";
    public const string CameraName = "MainCamera";
    public const string RainSoundName = "RainFX";
    public const string LightRainParameter = "lightRain";

    public SceneObject rainHandlerObject = null!;
    public SceneObject rain = null!;
    public Animator lightAnimator = null!;
    public AudioSource rainFX = null!;

    protected override void OnCreated()
    {
        rainHandlerObject = Scene.Find(WeatherHandler.ObjectName)!.Transform.Find(WeatherHandler.RainSwitchName)!.Owner;
        rain = Scene.Find(RainAreaName)!;
        lightAnimator = Scene.Find(LightName)!.GetComponent<Animator>()!;
        rainFX = Scene.Find(CameraName)!.Transform.Find(RainSoundName)!.Owner.GetComponent<AudioSource>()!;
    }

    // Late in the frame, so that a switch made this frame by the weather routine or the settings switch shows at once.
    protected override void OnLateFrame()
    {
        if (!rainHandlerObject.ActiveInHierarchy)
        {
            lightAnimator.SetBool(LightRainParameter, false);
            return;
        }
        lightAnimator.SetBool(LightRainParameter, true);
        rain.Transform.Position = Transform.Position;
        Log.Info("let it rain!");
    }
}

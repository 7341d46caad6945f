using Platform;
using Platform.Animation;
using Platform.Rendering;

namespace HawkRun.World;

/// <summary>The directional light's two looks: bright and warm when dry, dim and grey while "lightRain" is set.</summary>
public static class WeatherLook
{
    public static readonly Color DryColour = new(1, 0.96f, 0.88f, 1);
    public static readonly Color RainColour = new(0.62f, 0.68f, 0.78f, 1);
    public const float DryIntensity = 1.1f;
    public const float RainIntensity = 0.55f;

    private static readonly TrackProperty Intensity =
        TrackProperty.Float<DirectionalLight>("DirectionalLight.Intensity", l => l.Intensity, (l, v) => l.Intensity = v);

    private static readonly TrackProperty Tint =
        TrackProperty.Color<DirectionalLight>("DirectionalLight.Color", l => l.Color, (l, c) => l.Color = c);

    /// <summary>Cross-fades between the looks over about two seconds, so a shower rolls in rather than switching on.</summary>
    public static AnimatorController LightController()
    {
        var controller = new AnimatorController("WeatherLight").AddBool(WeatherSystem.LightRainParameter);
        AnimatorLayer layer = controller.AddLayer();
        AnimatorState dry = layer.AddState("Dry", Look("Dry", DryIntensity, DryColour));
        AnimatorState rain = layer.AddState("Rain", Look("Rain", RainIntensity, RainColour));
        dry.AddTransition(rain.Name, 2).When(WeatherSystem.LightRainParameter, AnimatorConditionMode.If);
        rain.AddTransition(dry.Name, 2).When(WeatherSystem.LightRainParameter, AnimatorConditionMode.IfNot);
        return controller;
    }

    private static AnimationClip Look(string name, float intensity, Color colour) =>
        new AnimationClip(name, WrapMode.Loop)
            .AddKeys("", Intensity, (0f, intensity), (1f, intensity))
            .AddKeys("", Tint, (0f, colour), (1f, colour));
}

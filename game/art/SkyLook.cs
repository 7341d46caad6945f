using Platform;
using Platform.Animation;
using Platform.Rendering;

namespace HawkRun.Art;

/// <summary>
/// Sky, fog and sunlight. Fog starts well past the hawk and hides the far end of the strip, where new copies of the
/// level appear. The light's animator dims it to a grey rain light while its bool "lightRain" is set, and with a
/// <see cref="SkyTint"/> beside it greys the sky and pulls in the fog too (<see cref="AddSunlight"/> sets up all three).
/// </summary>
public static class SkyLook
{
    public const string RainParameter = "lightRain";
    public const string DryState = "Dry";
    public const string RainState = "Rain";
    public const float SunIntensity = 0.85f;
    public const float RainIntensity = 0.5f;
    public const float FogStart = 45f;
    public const float FogEnd = 170f;

    private static readonly TrackProperty LightIntensity =
        TrackProperty.Float<DirectionalLight>("DirectionalLight.Intensity", l => l.Intensity, (l, v) => l.Intensity = v);

    private static readonly TrackProperty LightColor =
        TrackProperty.Color<DirectionalLight>("DirectionalLight.Color", l => l.Color, (l, c) => l.Color = c);

    private static readonly TrackProperty SkyRain =
        TrackProperty.Float<SkyTint>("SkyTint.Rain", t => t.Rain, (t, v) => t.Rain = v);

    /// <summary>The clear-day sky, fog and ambient light of a scene.</summary>
    public static void Apply(RenderSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.SkyColor = ArtPalette.Sky;
        settings.AmbientColor = ArtPalette.Ambient;
        settings.FogEnabled = true;
        settings.FogColor = ArtPalette.Fog;
        settings.FogStart = FogStart;
        settings.FogEnd = FogEnd;
    }

    /// <summary>A warm sun from above, behind and to the left of a hawk flying +z.</summary>
    public static void Apply(DirectionalLight light)
    {
        ArgumentNullException.ThrowIfNull(light);
        light.Color = ArtPalette.Sunlight;
        light.Intensity = SunIntensity;
        light.Transform.Rotation = Quat.Euler(55f, 25f, 0f);
    }

    /// <summary>
    /// Makes <paramref name="lightObject"/> the sun: a <see cref="DirectionalLight"/>, a <see cref="SkyTint"/> and an
    /// animator running <see cref="CreateLightController"/>, whose "lightRain" the weather sets. Also applies the dry sky.
    /// </summary>
    public static Animator AddSunlight(SceneObject lightObject)
    {
        ArgumentNullException.ThrowIfNull(lightObject);
        Apply(lightObject.Engine.GetSystem<RenderWorld>().Settings);
        Apply(lightObject.AddComponent<DirectionalLight>());
        lightObject.AddComponent<SkyTint>();
        return lightObject.AddComponent<Animator>(a => a.Controller = CreateLightController(tintsSky: true));
    }

    /// <summary>The directional light's controller: "Dry" and "Rain" states switched by "lightRain", cross-fading over about a second.</summary>
    /// <param name="tintsSky">Also animate a <see cref="SkyTint"/> on the light's object; leave off where there is none.</param>
    public static AnimatorController CreateLightController(bool tintsSky = false)
    {
        var controller = new AnimatorController("Sunlight").AddBool(RainParameter);
        AnimatorLayer layer = controller.AddLayer();
        AnimatorState dry = layer.AddState(DryState, LightClip("SunDry", ArtPalette.Sunlight, SunIntensity, tintsSky ? 0f : null));
        AnimatorState rain = layer.AddState(RainState, LightClip("SunRain", ArtPalette.RainLight, RainIntensity, tintsSky ? 1f : null));
        dry.AddTransition(rain.Name, 1.2f).When(RainParameter, AnimatorConditionMode.If).FixedDuration = true;
        rain.AddTransition(dry.Name, 1.2f).When(RainParameter, AnimatorConditionMode.IfNot).FixedDuration = true;
        return controller;
    }

    private static AnimationClip LightClip(string name, Color color, float intensity, float? rain)
    {
        var clip = new AnimationClip(name, WrapMode.Loop)
            .AddKeys("", LightIntensity, (0f, intensity), (1f, intensity))
            .AddKeys("", LightColor, (0f, color), (1f, color));
        return rain is { } amount ? clip.AddKeys("", SkyRain, (0f, amount), (1f, amount)) : clip;
    }
}

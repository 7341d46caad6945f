using HawkRun.Art;
using HawkRun.World;
using Platform;
using Platform.Rendering;

namespace HawkRun.Tests.World;

public sealed class LevelLookTests
{
    [Fact]
    public void LevelRain_GreysTheSkyAndDimsTheSun_AndDryWeatherBringsBothBack()
    {
        using var level = new LevelFixture();
        RenderSettings sky = level.Engine.GetSystem<RenderWorld>().Settings;
        DirectionalLight sun = level.Scene.Find(WeatherSystem.LightName)!.GetComponent<DirectionalLight>()!;
        SceneObject rainSwitch = level.Scene.FindIncludingInactive(WeatherHandler.RainSwitchName)!;
        level.RunFor(1);
        // The camera clears to the sky rather than to a colour of its own, or the grey sky would never show.
        Assert.Equal(0, level.Pieces.Camera.BackgroundColor.A);
        Assert.Equal(ArtPalette.Sky, sky.SkyColor);
        Assert.Equal(SkyLook.SunIntensity, sun.Intensity, 3);

        ParticleSystem drops = level.Scene.FindIncludingInactive(WeatherSystem.RainAreaName)!.GetComponent<ParticleSystem>()!;
        rainSwitch.SetActive(true);
        level.RunFor(3);
        // Not only the first shower: the start hid the rain once already.
        Assert.True(drops.ParticleCount > 100);
        Assert.Equal(ArtPalette.RainSky, sky.SkyColor);
        Assert.Equal(SkyLook.RainIntensity, sun.Intensity, 3);
        Assert.Equal(SkyTint.RainFogEnd, sky.FogEnd, 2);

        rainSwitch.SetActive(false);
        level.RunFor(3);
        Assert.Equal(0, drops.ParticleCount);
        Assert.Equal(ArtPalette.Sky, sky.SkyColor);
        Assert.Equal(SkyLook.SunIntensity, sun.Intensity, 3);
    }
}

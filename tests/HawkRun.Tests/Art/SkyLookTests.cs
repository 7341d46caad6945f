/*
 * Follows the sunlight and sky as the rain parameter on the light's Animator is switched on and
 * off. The tests only set that parameter and let time run, then read the light and the render
 * settings, so the whole path from controller to scene is covered. Logged warnings count as
 * failures too.
 */
using HawkRun.Art;
using Platform;
using Platform.Animation;
using Platform.Rendering;

namespace HawkRun.Tests.Art;

public sealed class SkyLookTests
{
    [Fact]
    public void TheSunAndSky_TurnGreyWhileItRains_AndComeBackAfter()
    {
        var art = new ArtScene();
        Animator animator = SkyLook.AddSunlight(art.Holder("DirectionalLight"));
        DirectionalLight light = animator.GetComponent<DirectionalLight>()!;
        RenderSettings sky = art.Engine.GetSystem<RenderWorld>().Settings;
        // Lets the clear look settle first, so the later checks start from a known state.
        art.RunFor(0.5f);
        Assert.Equal(SkyLook.SunIntensity, light.Intensity, 3);
        AssertClose(ArtPalette.Sky, sky.SkyColor);

        animator.SetBool(SkyLook.RainParameter, true);
        art.RunFor(0.3f);
        // Part way through, the intensity must lie strictly between both ends, which proves a
        // gradual blend; an instant switch would fail here.
        Assert.InRange(light.Intensity, SkyLook.RainIntensity + 0.01f, SkyLook.SunIntensity - 0.01f);
        art.RunFor(2f);
        Assert.Equal(SkyLook.RainIntensity, light.Intensity, 3);
        AssertClose(ArtPalette.RainLight, light.Color);
        AssertClose(ArtPalette.RainSky, sky.SkyColor);
        AssertClose(ArtPalette.RainFog, sky.FogColor);
        Assert.True(sky.FogEnd < SkyLook.FogEnd, "the fog closes in while it rains");

        animator.SetBool(SkyLook.RainParameter, false);
        // Runs long enough for the blend back to finish, since the values below are compared with
        // the clear look almost exactly.
        art.RunFor(2.5f);
        Assert.Equal(SkyLook.SunIntensity, light.Intensity, 3);
        AssertClose(ArtPalette.Sunlight, light.Color);
        AssertClose(ArtPalette.Sky, sky.SkyColor);
        Assert.Equal(SkyLook.FogEnd, sky.FogEnd, 3);
        Assert.Equal(0, art.Engine.Log.Memory.Count(LogLevel.Warning));
    }

    [Fact]
    public void TheLightController_OnALightWithoutASkyTint_RunsWithoutWarnings()
    {
        var art = new ArtScene();
        SceneObject sun = art.Holder("DirectionalLight");
        DirectionalLight light = sun.AddComponent<DirectionalLight>();
        // Adds the controller directly to a plain light instead of going through AddSunlight; the
        // light must still be dimmed and the log must stay clean.
        Animator animator = sun.AddComponent<Animator>(a => a.Controller = SkyLook.CreateLightController());

        animator.SetBool(SkyLook.RainParameter, true);
        art.RunFor(2f);

        Assert.Equal(SkyLook.RainIntensity, light.Intensity, 3);
        Assert.Equal(0, art.Engine.Log.Memory.Count(LogLevel.Warning) + art.Engine.Log.Memory.Count(LogLevel.Error));
    }

    /// <summary>
    /// Adds up the red, green and blue differences and leaves alpha out, so a change in
    /// transparency alone would pass.
    /// </summary>
    private static void AssertClose(Color expected, Color actual) =>
        Assert.True(MathF.Abs(expected.R - actual.R) + MathF.Abs(expected.G - actual.G) + MathF.Abs(expected.B - actual.B) < 1e-3f, $"expected {expected}, got {actual}");
}

using HawkRun.Art;
using Platform;
using Platform.Animation;
using Platform.Rendering;

namespace HawkRun.Tests.Art;

public sealed class SkyLookTests
{
    [Fact]
    public void TheSunlight_DimsToGreyWhileItRains_AndComesBackAfter()
    {
        var art = new ArtScene();
        SceneObject sun = art.Holder("DirectionalLight");
        DirectionalLight light = sun.AddComponent<DirectionalLight>();
        SkyLook.Apply(light);
        Animator animator = sun.AddComponent<Animator>(a => a.Controller = SkyLook.CreateLightController());
        art.RunFor(0.5f);
        Assert.Equal(SkyLook.SunIntensity, light.Intensity, 3);

        animator.SetBool(SkyLook.RainParameter, true);
        art.RunFor(0.3f);
        Assert.InRange(light.Intensity, SkyLook.RainIntensity + 0.01f, SkyLook.SunIntensity - 0.01f);
        art.RunFor(2f);
        Assert.Equal(SkyLook.RainIntensity, light.Intensity, 3);
        AssertClose(ArtPalette.RainLight, light.Color);

        animator.SetBool(SkyLook.RainParameter, false);
        art.RunFor(2.5f);
        Assert.Equal(SkyLook.SunIntensity, light.Intensity, 3);
        AssertClose(ArtPalette.Sunlight, light.Color);
    }

    private static void AssertClose(Color expected, Color actual) =>
        Assert.True(MathF.Abs(expected.R - actual.R) + MathF.Abs(expected.G - actual.G) + MathF.Abs(expected.B - actual.B) < 1e-3f, $"expected {expected}, got {actual}");
}

/*
 * Checks that marker icons follow the objects they are attached to. The missed icon copies the
 * fade of the indicator's text, the catch icon appears and disappears with its marker, and the
 * catch star swings without turning its edge to the viewer. Each test changes the owner or lets
 * time pass, runs the scene, and then reads the icon's renderer or transform.
 */
using HawkRun.Art;
using Platform;
using Platform.Rendering;

namespace HawkRun.Tests.Art;

public sealed class MarkerModelTests
{
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.01f, false)]
    [InlineData(0.4f, true)]
    [InlineData(1f, true)]
    public void TheMissedIcon_FollowsTheIndicatorTextsFade(float textAlpha, bool drawn)
    {
        var art = new ArtScene();
        SceneObject indicator = art.Holder("MissedPreyIndicator");
        TextMesh3D text = indicator.AddComponent<TextMesh3D>(t => t.Color = ArtPalette.MissedPrey.WithAlpha(1f));
        MeshRenderer icon = MarkerModels.AddMissedIcon(indicator).GetComponent<MeshRenderer>()!;
        // The text starts opaque, so in the faint cases the icon has to react to the change rather
        // than merely start hidden.
        art.RunFor(0.1f);

        text.Color = text.Color.WithAlpha(textAlpha);
        // About one frame is allowed for the icon to catch up with the text.
        art.RunFor(1 / 60f);

        // An alpha of 0.01 already counts as hidden, while 0.4 must be drawn; the alpha itself is
        // compared only when the icon is drawn.
        Assert.Equal(drawn, icon.Enabled);
        if (drawn) Assert.Equal(textAlpha, icon.Color.A, 3);
    }

    [Fact]
    public void TheMissedIcon_ShowsAgain_WhenTheIndicatorFadesBackIn()
    {
        var art = new ArtScene();
        SceneObject indicator = art.Holder("MissedPreyIndicator");
        TextMesh3D text = indicator.AddComponent<TextMesh3D>(t => t.Color = ArtPalette.MissedPrey.WithAlpha(0f));
        MeshRenderer icon = MarkerModels.AddMissedIcon(indicator).GetComponent<MeshRenderer>()!;
        art.RunFor(0.1f);
        // Confirms the icon is really off first; its renderer being disabled must not stop it from
        // following the text later.
        Assert.False(icon.Enabled);

        text.Color = text.Color.WithAlpha(0.7f);
        art.RunFor(1 / 60f);

        Assert.True(icon.Enabled);
        Assert.Equal(0.7f, icon.Color.A, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACatchIcon_ShowsAndHidesWithItsMarker_AndIsDrawnUnlit(bool special)
    {
        var art = new ArtScene();
        SceneObject marker = art.Holder(special ? "rabbitIndicatorSpecial" : "rabbitIndicator");
        // The renderers are collected while the marker is still active, and the same ones are
        // checked in both states.
        MeshRenderer[] renderers = MarkerModels.AddCatchIcon(marker, special).GetComponentsInChildren<MeshRenderer>();

        marker.SetActive(false);
        art.RunFor(0.1f);
        Assert.All(renderers, r => Assert.False(r.IsActiveAndEnabled));

        marker.SetActive(true);
        art.RunFor(0.1f);
        Assert.All(renderers, r => Assert.True(r.IsActiveAndEnabled && r.Lighting == RenderLighting.Flat));
    }

    [Fact]
    public void ACatchStar_WobblesButNeverTurnsEdgeOn()
    {
        var art = new ArtScene();
        Transform star = MarkerModels.AddCatchIcon(art.Holder("rabbitIndicator"), special: false).Transform.Find(MarkerModels.StarName)!;
        float least = float.MaxValue, most = float.MinValue;

        for (int i = 0; i < 60; i++)
        {
            art.RunFor(1 / 30f);
            // Folds the yaw into -180 to 180, so a small swing to the left reads as -10 and not
            // 350, which would spoil the minimum and maximum.
            float yaw = MathX.DeltaAngle(0f, Quat.ToEuler(star.LocalRotation).Y);
            least = MathF.Min(least, yaw);
            most = MathF.Max(most, yaw);
        }

        Assert.True(most - least > 40f, $"the star should wobble, it turned only between {least:0} and {most:0} degrees");
        // Edge-on would be 90 degrees, so staying under 60 either way keeps the star's face
        // visible.
        Assert.True(MathF.Abs(least) < 60f && MathF.Abs(most) < 60f, $"the star turned to {least:0}..{most:0} degrees, close to edge-on");
    }
}

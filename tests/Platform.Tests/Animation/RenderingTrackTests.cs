/*
 * Runs animation clips through a whole engine to check that tracks built from getter and setter
 * pairs reach the properties of live components. One test fades a light between two animator
 * states by a bool; the other plays a clip on a panel and reads the alpha of its child's text. The
 * clips hold constant or linear keys, so each expected value can be worked out from the time
 * stepped.
 */
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Tests.Animation;

/// <summary>Tracks bound to rendering and widget types through the generic component properties.</summary>
public class RenderingTrackTests
{
    private static readonly TrackProperty LightIntensity =
        TrackProperty.Float<DirectionalLight>("DirectionalLight.Intensity", l => l.Intensity, (l, v) => l.Intensity = v);
    private static readonly TrackProperty LightColor =
        TrackProperty.Color<DirectionalLight>("DirectionalLight.Color", l => l.Color, (l, c) => l.Color = c);
    private static readonly TrackProperty TextColor =
        TrackProperty.Color<UiText>("UiText.Color", t => t.Color, (t, c) => t.Color = c);

    [Fact]
    public void LightAnimator_DimsAndTintsWhileItsBoolIsSet_AndReturnsWhenCleared()
    {
        var grey = new Color(0.5f, 0.55f, 0.6f);
        var dry = new AnimationClip("dry", WrapMode.Loop)
            .AddKeys("", LightIntensity, (0f, 1f), (1f, 1f))
            .AddKeys("", LightColor, (0f, Color.White), (1f, Color.White));
        var rain = new AnimationClip("rain", WrapMode.Loop)
            .AddKeys("", LightIntensity, (0f, 0.4f), (1f, 0.4f))
            .AddKeys("", LightColor, (0f, grey), (1f, grey));
        var controller = new AnimatorController("Light").AddBool("lightRain");
        var layer = controller.AddLayer();
        // Each state has its own way back, with opposite conditions on the same bool, so the bool
        // alone decides where the layer settles. Both fades last 1 s.
        layer.AddState("Dry", dry).AddTransition("Rain", 1f).When(AnimatorCondition.IsTrue("lightRain"));
        layer.AddState("Rain", rain).AddTransition("Dry", 1f).When(AnimatorCondition.IsFalse("lightRain"));
        var engine = new Engine();
        var lightObject = engine.ActiveScene.CreateObject("DirectionalLight");
        var light = lightObject.AddComponent<DirectionalLight>();
        var animator = lightObject.AddComponent<Animator>(a => a.Controller = controller);

        animator.SetBool("lightRain", true);
        engine.RunFor(0.5f, 0.25f); // one step to start the 1 s fade, one step into it
        // With 0.25 s of the 1 s fade done, the weights are 0.75 and 0.25: 0.75 * 1 + 0.25 * 0.4 =
        // 0.85.
        Assert.Equal(0.85f, light.Intensity, 3);

        engine.RunFor(1f, 0.25f);
        Assert.Equal(0.4f, light.Intensity, 3);
        Assert.Equal(grey, light.Color);

        animator.SetBool("lightRain", false);
        // Longer than the fade itself, because the first step only starts it.
        engine.RunFor(1.5f, 0.25f);
        Assert.Equal(1f, light.Intensity, 3);
    }

    [Fact]
    public void TextFade_RunsOnUnscaledTime_WhileTheGameIsPaused()
    {
        var fade = new AnimationClip("fade", WrapMode.ClampForever).AddKeys("Label", TextColor, (0f, Color.White), (1f, Color.White.WithAlpha(0f)));
        var engine = new Engine();
        var panel = engine.ActiveScene.CreateObject("Panel");
        var label = engine.ActiveScene.CreateObject("Label", panel.Transform);
        label.AddComponent<UiRect>();
        var text = label.AddComponent<UiText>();
        panel.AddComponent<ClipAnimation>(a => { a.AddClip(fade); a.UpdateMode = AnimatorUpdateMode.UnscaledTime; });

        engine.Time.TimeScale = 0f;
        engine.RunFor(0.5f, 0.25f);

        // Alpha runs from 1 to 0 over one second, so half a second of unscaled time leaves 0.5; on
        // game time it would still be 1.
        Assert.Equal(0.5f, text.Color.A, 3);
    }
}

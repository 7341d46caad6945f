using Platform;
using Platform.Rendering;

namespace HawkRun.Art;

/// <summary>
/// Greys the sky, the fog and the ambient light as the light's animator fades <see cref="Rain"/> from 0 (dry) to 1
/// (rain), and pulls the fog in. Sits on the directional light's object beside its animator.
/// </summary>
public sealed class SkyTint : Component
{
    public const float RainFogStart = 25f;
    public const float RainFogEnd = 120f;

    /// <summary>0 for the dry look, 1 for the full rain look; animated by the light's clips.</summary>
    public float Rain { get; set; }

    private float _applied = float.NaN;

    protected override void OnCreated() => Apply();

    // After the animators, which set this frame's value.
    protected override void OnLateFrame() => Apply();

    private void Apply()
    {
        float rain = Math.Clamp(Rain, 0f, 1f);
        if (rain == _applied) return;
        _applied = rain;
        RenderSettings settings = Engine.GetSystem<RenderWorld>().Settings;
        settings.SkyColor = Color.Lerp(ArtPalette.Sky, ArtPalette.RainSky, rain);
        settings.FogColor = Color.Lerp(ArtPalette.Fog, ArtPalette.RainFog, rain);
        settings.AmbientColor = Color.Lerp(ArtPalette.Ambient, ArtPalette.RainAmbient, rain);
        settings.FogStart = SkyLook.FogStart + (RainFogStart - SkyLook.FogStart) * rain;
        settings.FogEnd = SkyLook.FogEnd + (RainFogEnd - SkyLook.FogEnd) * rain;
    }
}

/*
 * Runs the particle presets in a live scene and judges them by their particle counts over time.
 * Emitter attaches a preset to a fresh holder; the bursts must stay empty until Play and empty
 * again after their lifetime, while the rain must run unprompted at a steady level.
 */
using System.Numerics;
using HawkRun.Art;
using Platform;
using Platform.Rendering;

namespace HawkRun.Tests.Art;

public sealed class ParticlePresetTests
{
    private static ParticleSystem Emitter(ArtScene art, Action<ParticleSystem> preset, Vector3 position = default)
    {
        SceneObject holder = art.Holder("Effect", position);
        return holder.AddComponent(preset);
    }

    public static TheoryData<string> Bursts() => new() { "Dust", "Sparkle", "SpecialSparkle", "Feathers" };

    /// <summary>
    /// The sparkles need lambdas because a method with an optional parameter does not convert to
    /// Action&lt;ParticleSystem&gt; as a method group.
    /// </summary>
    private static Action<ParticleSystem> Burst(string name) => name switch
    {
        "Dust" => ParticlePresets.DustBurst,
        "Sparkle" => p => ParticlePresets.CatchSparkle(p),
        "SpecialSparkle" => p => ParticlePresets.CatchSparkle(p, special: true),
        "Feathers" => ParticlePresets.CrashFeathers,
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "No such burst."),
    };

    [Theory]
    [MemberData(nameof(Bursts))]
    public void ABurst_WaitsForPlay_ThenPuffsOnceAndIsGoneAfterItsLifetime(string burst)
    {
        var art = new ArtScene();
        ParticleSystem particles = Emitter(art, Burst(burst));
        art.RunFor(0.5f);
        // Half a second without Play must give no particles, which catches a preset that starts by
        // itself.
        Assert.Equal(0, particles.ParticleCount);

        particles.Play();
        art.RunFor(1 / 60f);
        Assert.True(particles.ParticleCount >= 10, $"{burst} threw only {particles.ParticleCount} particles");

        // Waits one lifetime plus 0.1 seconds of slack. A looping preset would still have
        // particles in the air at this point.
        art.RunFor(particles.Lifetime + 0.1f);
        Assert.Equal(0, particles.ParticleCount);
    }

    [Fact]
    public void TheRain_FallsSteadilyOutOfItsArea_FromTheStart()
    {
        var art = new ArtScene();
        var area = new Vector3(20, 2, 20);
        ParticleSystem rain = Emitter(art, p => ParticlePresets.Rain(p, area, dropsPerSecond: 300f), new Vector3(0, 12, 0));

        art.RunFor(1f);
        int settled = rain.ParticleCount;
        art.RunFor(1f);

        Assert.True(rain.IsPlaying);
        Assert.True(settled > 100, $"only {settled} drops in the air");
        // A steady count means drops end about as fast as new ones start. With 300 settled drops,
        // 240 to 360 pass a second later.
        Assert.InRange(rain.ParticleCount, settled * 0.8f, settled * 1.2f);
        Assert.True(Vector3.Dot(Vector3.Normalize(rain.Direction), -Vector3.UnitY) > 0.95f, "rain falls nearly straight down");
    }
}

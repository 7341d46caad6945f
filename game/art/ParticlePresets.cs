using System.Numerics;
using Platform.Rendering;

namespace HawkRun.Art;

/// <summary>Settings for the game's two particle effects, applied to an emitter the scene already holds.</summary>
public static class ParticlePresets
{
    /// <summary>The box rain falls from, centred on the rain area: wide enough to cover the view from the rig.</summary>
    public static readonly Vector3 RainArea = new(40f, 4f, 50f);

    /// <summary>Steady rain for the rain area: pale streaks falling a little slanted out of <paramref name="area"/>.</summary>
    public static void Rain(ParticleSystem particles, Vector3? area = null, float dropsPerSecond = 700f)
    {
        ArgumentNullException.ThrowIfNull(particles);
        particles.ConfigureAsRain(area ?? RainArea, dropsPerSecond, fallSpeed: 22f);
        particles.Direction = Vector3.Normalize(new Vector3(0.12f, -1f, -0.08f));
        particles.Color = ArtPalette.RainDrop;
        particles.Size = 0.8f;
        particles.PlayOnCreated = true;
    }

    /// <summary>A puff of dust where a dive meets the ground, played once per dive end.</summary>
    public static void DustBurst(ParticleSystem particles)
    {
        ArgumentNullException.ThrowIfNull(particles);
        particles.ConfigureAsBurst(count: 28, speed: 3f);
        particles.Color = ArtPalette.Dust;
        particles.Size = 0.24f;
        particles.Lifetime = 0.9f;
        // Dust hangs and drifts up a little rather than dropping straight back.
        particles.Gravity = new Vector3(0f, 0.8f, 0f);
        particles.PlayOnCreated = false;
    }

    /// <summary>A bright puff of gold where prey is caught, on top of the catch marker.</summary>
    public static void CatchSparkle(ParticleSystem particles, bool special = false)
    {
        ArgumentNullException.ThrowIfNull(particles);
        particles.ConfigureAsBurst(count: special ? 30 : 18, speed: 3.5f);
        particles.Color = special ? ArtPalette.SpecialCatchMarker : ArtPalette.CatchMarker;
        particles.Size = 0.16f;
        particles.Lifetime = 0.6f;
        particles.Gravity = new Vector3(0f, -4f, 0f);
        particles.PlayOnCreated = false;
    }

    /// <summary>Brown feathers knocked loose in a crash, drifting down.</summary>
    public static void CrashFeathers(ParticleSystem particles)
    {
        ArgumentNullException.ThrowIfNull(particles);
        particles.ConfigureAsBurst(count: 24, speed: 2.5f);
        particles.Color = ArtPalette.HawkBrown.WithAlpha(0.95f);
        particles.Size = 0.14f;
        particles.Lifetime = 1.6f;
        particles.Gravity = new Vector3(0f, -1.2f, 0f);
        particles.PlayOnCreated = false;
    }
}

using System.Numerics;
using Platform;
using Platform.Rendering;

namespace HawkRun.Scenes;

/// <summary>Particle settings of the run's effects.</summary>
public static class Particles
{
    /// <summary>A short puff of dust where a dive meets the ground.</summary>
    public static void DustBurst(ParticleSystem particles)
    {
        particles.ConfigureAsBurst(count: 24, speed: 2.5f);
        particles.Color = new Color(0.72f, 0.64f, 0.5f, 0.9f);
        particles.Size = 0.25f;
        particles.Lifetime = 0.8f;
        particles.Gravity = new Vector3(0, 1.5f, 0);
        particles.ShapeSize = new Vector3(1.5f, 0.2f, 1.5f);
    }
}

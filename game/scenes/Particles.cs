#if ENGINE_CORE_LANDED // TEMPORARY: kept out of the build until the engine core lands.
using Platform.Rendering;

namespace HawkRun.Scenes;

/// <summary>Particle settings of the run's effects.</summary>
public static class Particles
{
    /// <summary>A short puff of dust where a dive meets the ground.</summary>
    public static void DustBurst(ParticleSystem particles)
    {
    }
}
#endif

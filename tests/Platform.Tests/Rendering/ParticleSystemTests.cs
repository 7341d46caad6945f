/*
 * Runs particle systems through a headless Engine and checks how many particles live, where they
 * are and when they vanish. Emitter puts a configured system on an object 10 units up; the tests
 * then call Play and advance the engine's clock with RunFor. Durations are taken from the system's
 * own Lifetime, so the burst and pause tests hold for whatever lifetime the preset chooses.
 */
using System.Numerics;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class ParticleSystemTests
{
    private static ParticleSystem Emitter(Engine engine, Action<ParticleSystem> configure)
    {
        var owner = engine.ActiveScene.CreateObject("Emitter");
        owner.Transform.Position = new Vector3(0f, 10f, 0f);
        return owner.AddComponent(configure);
    }

    [Fact]
    public void Burst_EmitsItsCountAtOnce_AndTheParticlesDieAfterTheirLifetime()
    {
        var engine = new Engine(new EngineOptions { Seed = 1 });
        var burst = Emitter(engine, p => p.ConfigureAsBurst(count: 25));

        // The count is checked before the engine runs at all, so Play itself must emit the burst.
        // The two runs then reach 0.5 and 1.5 lifetimes, one on each side of the moment the
        // particles die.
        burst.Play();
        Assert.Equal(25, burst.ParticleCount);
        engine.RunFor(burst.Lifetime * 0.5f);
        Assert.Equal(25, burst.ParticleCount);
        engine.RunFor(burst.Lifetime);
        Assert.Equal(0, burst.ParticleCount);
    }

    [Fact]
    public void Rain_EmitsAtItsRate_InsideItsBox_AndStopLetsTheDropsFinish()
    {
        var engine = new Engine(new EngineOptions { Seed = 2 });
        var area = new Vector3(20f, 2f, 20f);
        var rain = Emitter(engine, p => p.ConfigureAsRain(area, dropsPerSecond: 100f, fallSpeed: 10f));
        rain.Play();

        engine.RunFor(0.5f);
        // Half a second at 100 drops per second gives about 50; the margin of 5 allows for how
        // emission falls on frame boundaries. It also needs drops that live longer than that half
        // second.
        Assert.InRange(rain.ParticleCount, 45, 55);
        foreach (var drop in rain.Particles.ToArray())
        {
            // The box is 20 wide and centred on the emitter at x = 0 and z = 0, hence 10 to each
            // side.
            Assert.InRange(drop.Position.X, -10f, 10f);
            Assert.InRange(drop.Position.Z, -10f, 10f);
            Assert.True(drop.Velocity.Y < 0f, "rain falls");
        }

        rain.Stop();
        int flying = rain.ParticleCount;
        engine.RunFor(0.1f);
        Assert.False(rain.IsPlaying);
        // After Stop the count may only fall, but it must not drop to zero at once: drops in
        // flight live out their time.
        Assert.InRange(rain.ParticleCount, 1, flying);
        engine.RunFor(rain.Lifetime + 0.1f);
        Assert.Equal(0, rain.ParticleCount);
    }

    [Fact]
    public void Particles_Freeze_WhileTheGameIsPaused()
    {
        var engine = new Engine(new EngineOptions { Seed = 3 });
        var burst = Emitter(engine, p => p.ConfigureAsBurst(count: 5));
        burst.Play();
        engine.Time.TimeScale = 0f;
        var before = burst.Particles[0].Position;

        // Three lifetimes would kill the burst if particles aged by unscaled time; with a
        // TimeScale of 0 neither age nor position may advance.
        engine.RunFor(burst.Lifetime * 3f);

        Assert.Equal(5, burst.ParticleCount);
        Assert.Equal(before, burst.Particles[0].Position);
    }

    [Fact]
    public void HidingTheEmitter_RemovesItsParticles()
    {
        var engine = new Engine(new EngineOptions { Seed = 4 });
        var burst = Emitter(engine, p => p.ConfigureAsBurst(count: 10));
        burst.Play();
        // No step follows, so hiding must clear the particles and take the system off the
        // RenderWorld list immediately.
        burst.Owner.SetActive(false);
        Assert.Equal(0, burst.ParticleCount);
        Assert.Empty(engine.GetSystem<RenderWorld>().ParticleSystems);
    }
}

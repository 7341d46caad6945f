using System.Numerics;

namespace Platform.Rendering;

public enum ParticleShape
{
    /// <summary>Particles start anywhere in a box of <see cref="ParticleSystem.ShapeSize"/> around the emitter (rain).</summary>
    Box,
    /// <summary>Particles start at the emitter and fly outward in random directions (a burst of dust).</summary>
    Sphere,
}

public enum ParticleLook
{
    /// <summary>Small cubes, good for dust and debris.</summary>
    Cube,
    /// <summary>Short lines along the velocity, good for rain.</summary>
    Streak,
}

/// <summary>
/// A simple world-space particle emitter: a steady rate and/or a burst on <see cref="Play"/>, straight-line
/// motion under gravity, fixed lifetime. Runs on game time (a paused game freezes its particles).
/// Particle storage is allocated once, at <see cref="MaxParticles"/>.
/// </summary>
public sealed class ParticleSystem : Component
{
    private Particle[] _particles = Array.Empty<Particle>();
    private float _emitDebt;

    public ParticleShape Shape { get; set; } = ParticleShape.Sphere;
    public ParticleLook Look { get; set; } = ParticleLook.Cube;
    /// <summary>Size of the emitting box (Box shape), in world units.</summary>
    public Vector3 ShapeSize { get; set; } = new(10f, 0f, 10f);
    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; }
    /// <summary>Particles emitted at once by each <see cref="Play"/>.</summary>
    public int BurstCount { get; set; }
    public float Lifetime { get; set; } = 1f;
    /// <summary>Start speed; along <see cref="Direction"/> for the Box shape, outward for Sphere.</summary>
    public float StartSpeed { get; set; } = 2f;
    /// <summary>World direction of Box-shape particles.</summary>
    public Vector3 Direction { get; set; } = -Vector3.UnitY;
    /// <summary>Acceleration in world units per second squared.</summary>
    public Vector3 Gravity { get; set; } = Vector3.Zero;
    public float Size { get; set; } = 0.1f;
    public Color Color { get; set; } = Color.White;
    /// <summary>Fade the colour's alpha to 0 over each particle's life.</summary>
    public bool FadeOut { get; set; } = true;
    public int MaxParticles { get; set; } = 1000;
    public bool PlayOnCreated { get; set; }

    public bool IsPlaying { get; private set; }
    public int ParticleCount { get; private set; }

    /// <summary>The live particles, for the drawing host; valid until the next frame step.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, ParticleCount);

    /// <summary>A rain emitter: streaks falling out of a box of <paramref name="area"/> size.</summary>
    public void ConfigureAsRain(Vector3 area, float dropsPerSecond = 400f, float fallSpeed = 18f)
    {
        Shape = ParticleShape.Box;
        Look = ParticleLook.Streak;
        ShapeSize = area;
        EmissionRate = dropsPerSecond;
        BurstCount = 0;
        StartSpeed = fallSpeed;
        Direction = -Vector3.UnitY;
        Gravity = Vector3.Zero;
        Lifetime = MathF.Max(0.1f, (area.Y + 10f) / fallSpeed);
        Size = 0.5f;
        Color = new Color(0.75f, 0.8f, 0.9f, 0.7f);
        FadeOut = false;
        MaxParticles = Math.Max(MaxParticles, (int)MathF.Ceiling(dropsPerSecond * Lifetime) + 16);
    }

    /// <summary>A one-off puff: <paramref name="count"/> cubes thrown outward that settle and fade.</summary>
    public void ConfigureAsBurst(int count = 30, float speed = 3f)
    {
        Shape = ParticleShape.Sphere;
        Look = ParticleLook.Cube;
        EmissionRate = 0f;
        BurstCount = count;
        StartSpeed = speed;
        Gravity = new Vector3(0f, -2f, 0f);
        Lifetime = 1.2f;
        Size = 0.15f;
        Color = new Color(0.6f, 0.5f, 0.4f, 0.9f);
        FadeOut = true;
        MaxParticles = Math.Max(MaxParticles, count * 4);
    }

    public void Play()
    {
        EnsureStorage();
        IsPlaying = true;
        for (int i = 0; i < BurstCount; i++) Emit();
    }

    /// <summary>Stops emitting; particles already flying live out their lifetime.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Stops and removes every particle at once.</summary>
    public void Clear()
    {
        IsPlaying = false;
        ParticleCount = 0;
        _emitDebt = 0f;
    }

    internal void Advance(float dt)
    {
        if (dt <= 0f) return;
        for (int i = 0; i < ParticleCount; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--ParticleCount];
                i--;
                continue;
            }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
        }
        if (!IsPlaying || EmissionRate <= 0f) return;
        _emitDebt += EmissionRate * dt;
        while (_emitDebt >= 1f)
        {
            _emitDebt -= 1f;
            Emit();
        }
    }

    /// <summary>The colour of a particle now, with its alpha faded by age when <see cref="FadeOut"/> is set.</summary>
    public Color ColorOf(in Particle particle) =>
        FadeOut ? Color.WithAlpha(Color.A * (1f - particle.Age / particle.Lifetime)) : Color;

    private void Emit()
    {
        EnsureStorage();
        if (ParticleCount >= _particles.Length) return;
        var origin = Transform.Position;
        Vector3 position, velocity;
        if (Shape == ParticleShape.Box)
        {
            var half = ShapeSize * 0.5f;
            position = origin + new Vector3(Random.Range(-half.X, half.X), Random.Range(-half.Y, half.Y), Random.Range(-half.Z, half.Z));
            var direction = Direction.LengthSquared() > 0f ? Vector3.Normalize(Direction) : -Vector3.UnitY;
            velocity = direction * StartSpeed;
        }
        else
        {
            position = origin;
            velocity = Random.OnUnitSphere * StartSpeed * Random.Range(0.5f, 1f);
        }
        _particles[ParticleCount++] = new Particle { Position = position, Velocity = velocity, Lifetime = MathF.Max(0.01f, Lifetime) };
    }

    private void EnsureStorage()
    {
        int capacity = Math.Max(1, MaxParticles);
        if (_particles.Length == capacity) return;
        var resized = new Particle[capacity];
        ParticleCount = Math.Min(ParticleCount, capacity);
        Array.Copy(_particles, resized, ParticleCount);
        _particles = resized;
    }

    protected internal override void OnCreated()
    {
        if (PlayOnCreated) Play();
    }

    protected internal override void OnEnabled() => Engine.GetSystem<RenderWorld>().AddParticles(this);

    protected internal override void OnDisabled()
    {
        Engine.GetSystem<RenderWorld>().RemoveParticles(this);
        Clear();
    }
}

using System.Numerics;

namespace Platform.Rendering;

/// <summary>One live particle of a <see cref="ParticleSystem"/>: where it is, how it moves, and how old it is, in seconds.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
}
